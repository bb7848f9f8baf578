/*
 * Checks how MColorSchemes picks a scheme and paints materials with it. Start stores the level,
 * adds the manager with a given config and records the published schemes in _seen; Load raises a
 * level load and returns the scheme that is then current. The selection tests cover progression by
 * level, random changes after wins or at each load, and a forced scheme. The painting tests watch
 * two materials, which must return to their default colours when the current scheme does not
 * colour them.
 */
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Configs;
using Logic = Tandelo.Configs.ColorSchemeChangeLogic;
using S = Tandelo.Configs.ColorSchemes;

namespace Nomlings.Tests.Game.Feedback;

public sealed class ColorSchemesTests : IDisposable
{
    private static readonly Color GroundDefault = new(0.1f, 0.2f, 0.3f);
    private static readonly Color TrackDefault = new(0.4f, 0.5f, 0.6f);

    private readonly FeedbackFixture _f = new();
    /// <summary>
    /// Built anew for each test case along with the class, so a colour left by one test can't reach
    /// the next.
    /// </summary>
    private readonly Material _ground = new("Ground", GroundDefault);
    private readonly Material _track = new("Track", TrackDefault);
    private readonly List<S> _seen = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Puts each material in both the material list and the colour entries, so the two agree; a
    /// test that needs them to differ adds an entry by hand.
    /// </summary>
    private static ColorScheme Scheme(params (Material Material, Color Color)[] colors)
    {
        var scheme = new ColorScheme();
        foreach (var (material, color) in colors)
        {
            scheme.ColoredMaterialsList.Add(material);
            var entry = new MaterialColor { TargetMaterial = material, MaterialName = material.Name };
            entry.ShemeColor.Value = color;
            scheme.SchemeColors.Add(entry);
        }

        return scheme;
    }

    private MColorSchemes Start(ColorSchemesConfig? config, int level = 0)
    {
        _f.Start();
        // Set before the manager exists, as its first scheme is derived from this value.
        _f.Data.Level.Value = level;
        var manager = _f.Add<MColorSchemes>(m => m.WithConfig(config));
        // Subscribing delivers the current scheme at once, so _seen begins with the one chosen at
        // start-up.
        manager.CurrentColorScheme.Subscribe(_seen.Add);
        return manager;
    }

    /// <summary>A real level load for that counter, or only the reload signal when none is given.</summary>
    private S Load(MColorSchemes schemes, int? level = null)
    {
        if (level is { } l)
            _f.W.Load(l);
        else
            _f.LevelReloading();
        return schemes.CurrentColorScheme.CurrentValue;
    }

    [Fact]
    public void Progression_gives_each_scheme_interval_levels_in_order_and_wraps()
    {
        var schemes = Start(new ColorSchemesConfig { ChangeLogic = Logic.ChangeWithLevelProgression, Interval = 2 }, level: 0);
        Assert.Equal(S.ColorScheme1, schemes.CurrentColorScheme.CurrentValue);

        // The index is level / 2 in whole numbers, wrapped at three schemes: level 3 gives 1,
        // which is ColorScheme2, and level 6 gives 3, which wraps to ColorScheme1.
        var sequence = Enumerable.Range(0, 7).Select(level => Load(schemes, level)).ToList();

        Assert.Equal([S.ColorScheme1, S.ColorScheme1, S.ColorScheme2, S.ColorScheme2, S.ColorScheme3, S.ColorScheme3, S.ColorScheme1], sequence);
    }

    /// <summary>
    /// By the same sum, 3 / 2 = 1, 7 / 2 = 3 wraps to 0, and 5 / 1 = 5 wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2, S.ColorScheme2)]
    [InlineData(7, 2, S.ColorScheme1)]
    [InlineData(5, 1, S.ColorScheme3)]
    public void Progression_starts_from_the_stored_level(int level, int interval, S expected) =>
        Assert.Equal(expected, Start(new ColorSchemesConfig { ChangeLogic = Logic.ChangeWithLevelProgression, Interval = interval }, level).CurrentColorScheme.CurrentValue);

    [Fact]
    public void Every_third_win_changes_the_scheme_at_the_next_load_and_losses_do_not_count()
    {
        var schemes = Start(new ColorSchemesConfig { ChangeLogic = Logic.RandomEveryXCompletedLevels, Interval = 3 });
        var first = schemes.CurrentColorScheme.CurrentValue;

        // Two wins and a loss: counting rounds instead of wins would reach 3 here and change the
        // scheme.
        foreach (var won in new[] { true, false, true })
        {
            _f.RoundFinished(won);
            Assert.Equal(first, Load(schemes));
        }

        _f.RoundFinished(true);
        Assert.Equal(first, schemes.CurrentColorScheme.CurrentValue); // only a load changes it
        var second = Load(schemes);
        Assert.NotEqual(first, second);

        // The count starts again after the change.
        _f.RoundFinished(true);
        _f.RoundFinished(true);
        Assert.Equal(second, Load(schemes));
    }

    [Fact]
    public void Random_every_level_never_keeps_the_scheme_and_reaches_every_other()
    {
        var schemes = Start(new ColorSchemesConfig { ChangeLogic = Logic.RandomEveryLevel });

        for (var i = 0; i < 30; i++)
            Load(schemes);

        // One value from subscribing and one for each of the 30 loads. The neighbouring pairs then
        // show that each load moved to a different scheme.
        Assert.Equal(31, _seen.Count);
        Assert.All(_seen.Zip(_seen.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(Enum.GetValues<S>().Length, _seen.Distinct().Count());
    }

    [Fact]
    public void Switching_schemes_puts_back_what_the_new_one_does_not_recolour()
    {
        var config = new ColorSchemesConfig { ChangeLogic = Logic.ChangeWithLevelProgression, Interval = 1 };
        config.MaterialsSchemes.Add(S.ColorScheme1, Scheme((_ground, Color.Red)));
        config.MaterialsSchemes.Add(S.ColorScheme2, Scheme((_track, Color.Blue)));
        var schemes = Start(config, level: 0);
        Assert.Equal((Color.Red, TrackDefault), (_ground.Color, _track.Color));

        // ColorScheme2 colours only Track, so Ground has to be put back although the new scheme
        // doesn't mention it.
        Load(schemes, 1);
        Assert.Equal((GroundDefault, Color.Blue), (_ground.Color, _track.Color));

        Load(schemes, 2); // ColorScheme3 has no entry: everything at its default
        Assert.Equal((GroundDefault, TrackDefault), (_ground.Color, _track.Color));

        // Level 3 wraps to ColorScheme1 and paints Ground red again, so switching the manager off
        // has something to undo.
        Load(schemes, 3);
        schemes.Enabled = false;
        Assert.Equal((GroundDefault, TrackDefault), (_ground.Color, _track.Color));
        _f.T.AssertNoErrors();
    }

    [Fact]
    public void A_colour_entry_outside_the_material_list_is_still_put_back()
    {
        var config = new ColorSchemesConfig { ChangeLogic = Logic.ChangeWithLevelProgression, Interval = 1 };
        var scheme = Scheme((_ground, Color.Red));
        scheme.SchemeColors.Add(Scheme((_track, Color.Green)).SchemeColors[0]); // not normalised: Track is not listed
        config.MaterialsSchemes.Add(S.ColorScheme1, scheme);
        var schemes = Start(config, level: 0);
        Assert.Equal(Color.Green, _track.Color);

        // ColorScheme2 has no entry in this config, so the load must restore both materials,
        // including Track, which has a colour entry but is absent from the material list.
        Load(schemes, 1);

        Assert.Equal((GroundDefault, TrackDefault), (_ground.Color, _track.Color));
    }

    [Fact]
    public void A_forced_scheme_holds_through_loads_and_rounds()
    {
        // The random rule is configured as well, so the test also shows that a forced scheme takes
        // precedence over it.
        var config = new ColorSchemesConfig { ForceSpecificScheme = true, ForcedScheme = S.ColorScheme3, ChangeLogic = Logic.RandomEveryLevel };
        config.MaterialsSchemes.Add(S.ColorScheme3, Scheme((_ground, Color.Green)));
        var schemes = Start(config);

        for (var i = 0; i < 5; i++)
        {
            _f.RoundFinished(true);
            Load(schemes, i + 1);
        }

        Assert.Equal(S.ColorScheme3, schemes.CurrentColorScheme.CurrentValue);
        Assert.Equal(Color.Green, _ground.Color);
        Assert.Same(schemes, Managers.Resolve<MColorSchemes>());
    }

    [Fact]
    public void Without_a_config_the_manager_withdraws_with_its_message()
    {
        // With a null config the manager logs one error and is no longer registered, so resolving
        // it gives null.
        Start(config: null);

        Assert.Equal(["[ColorSchemesManager]: color schemes config is not stated"], _f.T.Errors);
        Assert.Null(Managers.Resolve<MColorSchemes>());
    }
}
