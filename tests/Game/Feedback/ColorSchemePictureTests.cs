/*
 * Checks that pictures follow the current colour scheme through two components, one for colours
 * and one for sprites, each with its own system. Start brings up the fixture, the scheme manager
 * and both systems, and Picture spawns an entity with the parts a test needs. ChangeTo loads
 * another level and steps a frame, after which the tests read the image and renderer. They cover a
 * normal change, a missing entry and an object with nothing to paint.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.Ecs;
using Pallakit.Core.ECS;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;
using Tandelo.Systems;
using S = Tandelo.Configs.ColorSchemes;

namespace Nomlings.Tests.Game.Feedback;

public sealed class ColorSchemePictureTests : IDisposable
{
    private static readonly Color Pink = new(1f, 0.5f, 0.7f);
    private const string Leaf = "Leaf";
    private const string Star = "Star";

    private readonly FeedbackFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Schemes by level (one level each), starting at <paramref name="level"/>, with both picture systems running.</summary>
    private MColorSchemes Start(int level = 0)
    {
        _f.Start();
        // Set before the manager is added, because the manager picks its first scheme from the
        // stored level: level 1 gives ColorScheme2.
        _f.Data.Level.Value = level;
        var schemes = _f.Add<MColorSchemes>(m => m.WithConfig(new ColorSchemesConfig { ChangeLogic = ColorSchemeChangeLogic.ChangeWithLevelProgression }));
        EcsScene.AddSystem<CSColorSchemePictureColor>();
        EcsScene.AddSystem<CSColorSchemePictureSprite>();
        _f.T.Step();
        return schemes;
    }

    /// <summary>
    /// The Entity goes on first, and compose adds the rest within the same Spawn call.
    /// </summary>
    private static GameObject Picture(string name, Action<GameObject> compose) =>
        EcsScene.Spawn(name, g =>
        {
            g.AddComponent<Entity>();
            compose(g);
        });

    /// <summary>
    /// Level 0 selects ColorScheme1 and level 1 selects ColorScheme2. The extra frame gives the
    /// systems a chance to act on the change.
    /// </summary>
    private void ChangeTo(int level)
    {
        _f.W.Load(level);
        _f.T.Step();
    }

    [Fact]
    public void A_picture_registered_after_the_scheme_was_set_gets_it_at_once_and_follows_changes_while_enabled()
    {
        Start(level: 1);
        // ColorScheme2 is already current here, so the picture must get Pink and Star without
        // another level load.
        var go = Picture("Badge", g =>
        {
            g.AddComponent<Image>();
            g.AddComponent<SpriteRenderer>();
            var color = g.AddComponent<CColorSchemePictureColor>();
            color.SchemesColors.Add(S.ColorScheme1, Color.Red);
            color.SchemesColors.Add(S.ColorScheme2, Pink);
            var sprite = g.AddComponent<CColorSchemePictureSprite>();
            sprite.SchemesSprites.Add(S.ColorScheme1, Leaf);
            sprite.SchemesSprites.Add(S.ColorScheme2, Star);
        });
        var (image, renderer) = (go.GetComponent<Image>()!, go.GetComponent<SpriteRenderer>()!);
        _f.T.Step();

        // Image and SpriteRenderer sit on one object, and both are painted from the same entry.
        Assert.Equal((Pink, Pink, "Star", Star), (image.Color, renderer.Color, image.Sprite, renderer.Sprite));

        ChangeTo(0);
        Assert.Equal((Color.Red, Color.Red, "Leaf", Leaf), (image.Color, renderer.Color, image.Sprite, renderer.Sprite));

        // With the colour component disabled the colour stays Red, while the sprite component is
        // still enabled and moves on to Star.
        go.GetComponent<CColorSchemePictureColor>()!.Disable();
        ChangeTo(1);
        Assert.Equal((Color.Red, "Star"), (image.Color, image.Sprite));
        _f.T.AssertNoErrors();
    }

    [Fact]
    public void A_scheme_without_an_entry_logs_and_leaves_the_picture_as_it_was()
    {
        Start(level: 0);
        var go = Picture("Sun", g =>
        {
            g.AddComponent<SpriteRenderer>();
            g.AddComponent<CColorSchemePictureColor>().SchemesColors.Add(S.ColorScheme1, Pink);
            g.AddComponent<CColorSchemePictureSprite>().SchemesSprites.Add(S.ColorScheme1, Leaf);
        });
        _f.T.Step();

        // Neither component has a ColorScheme2 entry, so the picture keeps its ColorScheme1 values
        // and each system logs one error.
        ChangeTo(1);

        var renderer = go.GetComponent<SpriteRenderer>()!;
        Assert.Equal((Pink, Leaf), (renderer.Color, renderer.Sprite));
        Assert.Equal(
            [
                "[CSColorSchemePictureColor]: Sun doesn't have color entry for 'ColorScheme2' color scheme.",
                "[CSColorSchemePictureSprite]: Sun doesn't have sprite entry for 'ColorScheme2' color scheme.",
            ],
            _f.T.Errors);
    }

    [Fact]
    public void A_picture_without_an_image_or_sprite_renderer_loses_its_scheme_components()
    {
        Start();
        var go = Picture("Plain", g =>
        {
            g.AddComponent<CColorSchemePictureColor>();
            g.AddComponent<CColorSchemePictureSprite>();
        });

        // The error list below is compared whole, so after two frames each component must have
        // logged once, not once per frame.
        _f.T.Step(2);

        Assert.Null(go.GetComponent<CColorSchemePictureColor>());
        Assert.Null(go.GetComponent<CColorSchemePictureSprite>());
        Assert.Equal(
            [
                "[CColorSchemePictureColor]: Plain doesn't contain either Image nor SpriteRenderer component!",
                "[CColorSchemePictureSprite]: Plain doesn't contain either Image nor SpriteRenderer component!",
            ],
            _f.T.Errors);
    }
}
