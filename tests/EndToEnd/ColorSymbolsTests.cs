/*
 * Follows one booted session through the colour marks' life: absent at first, put on the regular
 * and outlined material of each Nomling colour when the setting goes on, and gone once it goes
 * off. In between, a round is played to check that the ghost's material carries a mark while a
 * Nomling is held. The bot drives the dragging, and Held finds the dragged entity by its
 * BeingDragged flag.
 */
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.Configs;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The marks the "Symbols" setting puts on the Nomlings' materials, where the renderer draws them.</summary>
public sealed class ColorSymbolsTests
{
    [Fact]
    public void Marks_go_on_every_colour_the_held_nomling_and_the_ghost_and_come_off_again()
    {
        using var s = new GameSession(preferences: p => p.SetInt("TutorCompleted", 1));
        s.WaitForWindow<UIWMain>(15);
        var colors = Managers.Resolve<MNomlingColorConfigs>()!.Config;
        // Single throws unless exactly one renderer matches. The material is kept and read again
        // at each later step, so the checks look at one object.
        var ghost = EngineObject.FindObjectsByType<SkinnedMeshRenderer>(includeInactive: true).Single(r => r.SharedMaterial?.Name == "Ghost" && r.GameObject.Name == "Mesh").SharedMaterial!;

        // Off on a fresh install: no material carries a mark, so nothing is drawn.
        Assert.All(colors.NomlingMaterials, m => Assert.Equal((null, null), (NomlingMarks.Of(m.Regular), NomlingMarks.Of(m.Outlined))));

        s.Data.ColorSymbolsEnabled.Value = true;
        for (var id = 0; id < colors.NomlingMaterials.Length; id++)
        {
            var mark = colors.MarkOf(id);
            Assert.NotNull(mark);
            Assert.Equal((mark, mark), (NomlingMarks.Of(colors.NomlingMaterials[id].Regular), NomlingMarks.Of(colors.NomlingMaterials[id].Outlined)));
        }

        // The ghost shows the held Nomling's mark while it is held, and none after.
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay && EntityComponent<CSplineFollower>.GetAllEntities().Count >= 4, 30));
        // The bot is still idle, so nothing is held and the ghost stays bare although the setting
        // is on.
        Assert.Null(NomlingMarks.Of(ghost));
        s.Bot.Mode = BotMode.Merge;
        Entity? held = null;
        // The condition stores the entity it finds, so held is set once PlayUntil returns true.
        Assert.True(s.PlayUntil(() => (held = Held()) is not null, 30));
        Assert.Equal(colors.MarkOf(held!.EComponent<CNomlingID>()!.ColorID.Value), NomlingMarks.Of(ghost));
        // No frame is stepped between these switches and the reads after them, so the ghost must
        // follow the setting at once, even in mid-drag.
        s.Data.ColorSymbolsEnabled.Value = false;
        Assert.Null(NomlingMarks.Of(ghost));
        s.Data.ColorSymbolsEnabled.Value = true;
        Assert.NotNull(NomlingMarks.Of(ghost));
        Assert.True(s.PlayUntil(() => Held() is null, 30));
        Assert.Null(NomlingMarks.Of(ghost));

        s.Data.ColorSymbolsEnabled.Value = false;
        Assert.All(colors.NomlingMaterials, m => Assert.Equal((null, null), (NomlingMarks.Of(m.Regular), NomlingMarks.Of(m.Outlined))));
    }

    private static Entity? Held() =>
        EntityComponent<CDraggableCharacter>.GetAllEntities().FirstOrDefault(e => e.EComponent<CDraggableCharacter>()!.BeingDragged.Value);
}
