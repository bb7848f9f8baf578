/*
 * Checks the ragdoll legs that hang under a carried Nomling, driven by real pointer gestures in a
 * PlayScene. PressAndBeginDrag starts a drag and leaves the pointer down, so a test moves the
 * pointer on from there and calls Release when it needs the drop. The scene has one ragdoll for
 * all Nomlings: it is shown at the follow point of the held one, and its Anchor is compared with
 * that point while the links are checked below it.
 */
using System.Numerics;
using Nomlings.Engine;
using Tandelo.Components;
using Tandelo.Templates;

namespace Nomlings.Tests.Game.Play;

public sealed class DraggableRagdollTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    private Transform Anchor => NomlingRagdollTemplate.Anchor(_s.Ragdoll);

    private static Transform FollowPoint(Nomling n) => n.Root.GetComponent<CNomlingRagdoll>()!.RagdollMovementFollowT;

    /// <summary>
    /// Presses on the character's centre and gives the press a frame of its own, then moves 30
    /// pixels so the next frame begins the drag. The pointer is still down on return.
    /// </summary>
    private void PressAndBeginDrag(Nomling n)
    {
        var at = _s.ScreenOf(n.Drag.CharacterCenter.Position);
        _s.Pointer.Press(at);
        _s.T.Step();
        _s.Pointer.Move(at + new Vector2(30, 0));
        _s.T.Step();
    }

    // The tutorial stops game time while the player drags the pair: nothing is simulated then.
    [Fact]
    public void With_game_time_stopped_the_legs_hang_still_under_the_carried_body()
    {
        var n = _s.At(1, new Vector3(2, 0, 3));
        // Time is stopped before the pick-up, so the legs have to be posed without a single
        // simulated step.
        _s.T.Engine.Clock.TimeScale = 0f;
        PressAndBeginDrag(n);
        for (var i = 0; i < 20; i++)
        {
            // Each move starts from the last pointer position, so the body travels steadily, 240
            // by 100 pixels over the loop.
            _s.Pointer.Move(_s.Pointer.LastPosition + new Vector2(12, 5));
            _s.T.Step();
        }

        var rig = _s.Ragdoll.GetComponent<NomlingRagdollRig>()!;
        Assert.Equal(FollowPoint(n).Position, Anchor.Position);
        Assert.All(rig.Links, link =>
        {
            Assert.True(link.Transform.Position.Y < Anchor.Position.Y, $"{link.Name} hangs below the anchor");
            // The distance ignores height: a link may hang at any depth but no more than 0.3 to
            // the side of the anchor.
            Assert.InRange(Vector2.Distance(new Vector2(link.Transform.Position.X, link.Transform.Position.Z), new Vector2(Anchor.Position.X, Anchor.Position.Z)), 0f, 0.3f);
        });
    }

    [Fact]
    public void The_ragdoll_shows_at_the_follow_point_of_the_held_nomling_hangs_from_it_in_its_colour_and_hides_on_the_drop()
    {
        Assert.False(_s.Ragdoll.ActiveSelf, "hidden until a Nomling is held");
        var n = _s.At(2, new Vector3(2, 0, 3));

        PressAndBeginDrag(n);
        Assert.True(_s.Ragdoll.ActiveSelf);
        Assert.Equal(FollowPoint(n).Position, Anchor.Position);
        var rig = _s.Ragdoll.GetComponent<NomlingRagdollRig>()!;
        Assert.Equal(_s.Colors.Config.NomlingMaterials[2].Regular.Color, rig.Material.Color);
        // Rules out that entries 0 and 2 share a colour, in which case the check above could pass
        // on a rig that was never tinted.
        Assert.NotEqual(_s.Colors.Config.NomlingMaterials[0].Regular.Color, rig.Material.Color);

        // The finger carries the body sideways; the anchor keeps up and the legs swing and settle below it.
        for (var i = 0; i < 20; i++)
        {
            _s.Pointer.Move(_s.Pointer.LastPosition + new Vector2(9, 0));
            _s.T.Step();
        }

        // The swing needs time to die down; the bounds below describe legs at rest, not in motion.
        _s.T.StepSeconds(3);
        Assert.Equal(FollowPoint(n).Position, Anchor.Position);
        Assert.All(rig.Links, link =>
        {
            Assert.True(link.Transform.Position.Y < Anchor.Position.Y - 0.1f, $"{link.Name} hangs below the anchor");
            Assert.InRange(Vector2.Distance(new Vector2(link.Transform.Position.X, link.Transform.Position.Z), new Vector2(Anchor.Position.X, Anchor.Position.Z)), 0f, 0.3f);
        });

        _s.Release();
        Assert.False(_s.Ragdoll.ActiveSelf);
        _s.T.AssertNoErrors();
    }

    [Fact]
    public void A_nomling_despawned_while_held_hides_the_ragdoll_and_the_next_one_picked_up_takes_it()
    {
        var first = _s.At(0, new Vector3(-2, 0, 0));
        var second = _s.At(1, new Vector3(2, 0, 0));
        PressAndBeginDrag(first);
        Assert.True(_s.Ragdoll.ActiveSelf);

        // The pointer is still down here, so the ragdoll has to hide and the body return to its
        // root because of the despawn, not a drop.
        _s.Pool.Despawn(first.Root);
        Assert.False(_s.Ragdoll.ActiveSelf);
        Assert.Same(first.Root.Transform, first.Body.Parent);
        // Ends the first gesture, whose Nomling is gone, so that the next press starts a new one.
        _s.Release();

        PressAndBeginDrag(second);
        Assert.True(_s.Ragdoll.ActiveSelf);
        Assert.Equal(FollowPoint(second).Position, Anchor.Position);
        _s.Release();
        Assert.False(_s.Ragdoll.ActiveSelf);
    }
}
