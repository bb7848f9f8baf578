/*
 * Checks how MWorld turns the level counter into a level, adjusts that level by difficulty and
 * replaces the one before it. The tests change the fixture's configs first, then start it and load
 * through _w.Load, which takes the counter and difficulty and returns the load's record. Tests
 * that expect a failing load set the counter in _w.Data and call LoadLevel themselves to inspect
 * its task. The fixture begins with five levels, so counters 0 to 4 name a level directly and the
 * configured mode decides from 5 on.
 */
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Utilities;
using R3;
using Tandelo.Components;
using Tandelo.Configs;
using Mode = Tandelo.Configs.LevelsConfig.OnAllCompletedChoose;

namespace Nomlings.Tests.Game.World;

public sealed class MWorldTests : IDisposable
{
    private readonly WorldFixture _w = new(levelCount: 5);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets the mode and the interval before the world starts. The interval holds zero-based level
    /// indices and includes both ends.
    /// </summary>
    private WorldFixture Start(Mode mode, int x = 0, int y = 0)
    {
        _w.Levels.WhenAllLevelsCompletedChoose = mode;
        _w.Levels.Interval = new Int2(x, y);
        return _w.Start();
    }

    /// <summary>
    /// Counter 3 gives level 3 in each of the four modes, as it is still inside the list. Past it,
    /// LoopAll takes the remainder, 12 % 5 = 2, while LoopInterval counts from the first counter
    /// past the list: for 2 to 4 and counter 9 that is 2 + (9 - 5) % 3 = 3.
    /// </summary>
    [Theory]
    [InlineData(Mode.RandomFromAll, 0, 0, 3, 3)]
    [InlineData(Mode.LoopAll, 0, 0, 3, 3)]
    [InlineData(Mode.RandomFromInterval, 1, 2, 3, 3)]
    [InlineData(Mode.LoopInterval, 1, 2, 3, 3)]
    [InlineData(Mode.LoopAll, 0, 0, 5, 0)]
    [InlineData(Mode.LoopAll, 0, 0, 6, 1)]
    [InlineData(Mode.LoopAll, 0, 0, 12, 2)]
    [InlineData(Mode.LoopInterval, 2, 4, 5, 2)]
    [InlineData(Mode.LoopInterval, 2, 4, 6, 3)]
    [InlineData(Mode.LoopInterval, 2, 4, 7, 4)]
    [InlineData(Mode.LoopInterval, 2, 4, 8, 2)]
    [InlineData(Mode.LoopInterval, 2, 4, 9, 3)]
    [InlineData(Mode.LoopInterval, 4, 4, 5, 4)]
    [InlineData(Mode.LoopInterval, 4, 4, 23, 4)]
    [InlineData(Mode.LoopInterval, 3, 1, 5, 1)] // a reversed interval runs from its lower end
    [InlineData(Mode.LoopInterval, 3, 1, 7, 3)]
    public void Counter_chooses_the_level_in_order(Mode mode, int x, int y, int counter, int index)
    {
        Start(mode, x, y);

        var record = _w.Load(counter);

        // LevelNumber is one-based, while LevelLoop holds the raw counter and not the index it led
        // to.
        Assert.Equal(($"L{index}", index + 1, counter, false), (record.LevelName, record.LevelNumber, record.LevelLoop, record.IsRandom));
        Assert.Equal($"L{index}", _w.World.CurrentLevel.Value!.GameObject.Name);
    }

    [Theory]
    [InlineData(Mode.RandomFromInterval, 1, 3, 5, new[] { 1, 2, 3 })]
    [InlineData(Mode.RandomFromAll, 0, 0, 5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(Mode.RandomFromAll, 0, 0, 1, new[] { 0 })]
    public void Random_modes_draw_anew_at_every_load_from_their_range(Mode mode, int x, int y, int levels, int[] expected)
    {
        // Cuts the list down to the row's number of levels; with 5 nothing is removed.
        _w.Levels.Levels.RemoveRange(levels, _w.Levels.Levels.Count - levels);
        Start(mode, x, y);

        var seen = new HashSet<int>();
        // The counters run from levels to levels + 2, so each load is past the list and has to
        // draw. With even draws, 60 loads miss one of five levels only about 8 times in a million.
        for (var load = 0; load < 60; load++)
        {
            var record = _w.Load(levels + (load % 3));
            Assert.True(record.IsRandom);
            Assert.Equal(levels + (load % 3), record.LevelLoop);
            seen.Add(record.LevelNumber - 1);
        }

        // Equality checks both sides: each index of the range was drawn, and none outside it.
        Assert.Equal(expected, seen.Order());
    }

    /// <summary>
    /// Each whole step of two difficulties adds 0.2 to the speed and 1 to the pairs, and the result
    /// is then clamped. Difficulty 5 gives two steps: 2.0 + 0.4 = 2.4 and 8 + 2 = 10. Difficulty 40
    /// gives 20 steps, so 6.0 and 28 are cut to 5.0 and 20.
    /// </summary>
    [Theory]
    [InlineData(5, 2.0f, 8, 2.4f, 10)]
    [InlineData(4, 2.0f, 8, 2.4f, 10)]
    [InlineData(-3, 2.0f, 8, 1.8f, 7)] // half of -3 is -1: truncated toward zero
    [InlineData(-1, 0.5f, 25, 1.0f, 20)] // no step, yet clamped into the bounds
    [InlineData(1, 9.0f, 2, 5.0f, 6)]
    [InlineData(40, 2.0f, 8, 5.0f, 20)]
    [InlineData(-40, 2.0f, 8, 1.0f, 6)]
    public void Difficulty_moves_the_instance_by_half_its_steps_within_the_bounds(int difficulty, float speed, int pairs, float expectedSpeed, int expectedPairs)
    {
        _w.Levels.Levels[0] = WorldFixture.Level("L0", pairs, speed);
        (_w.Difficulty.MinNomlingsSpeed, _w.Difficulty.MaxNomlingsSpeed) = (1f, 5f);
        (_w.Difficulty.MinNomlingsPairsCount, _w.Difficulty.MaxNomlingsPairsCount) = (6, 20);
        _w.Start();

        var record = _w.Load(0, difficulty);

        var level = _w.World.CurrentLevel.Value!;
        Assert.Equal(expectedSpeed, level.NomlingsVelocity, 5);
        Assert.Equal(expectedPairs, level.NomlingPairsCount);
        Assert.Equal(difficulty, record.LevelDifficulty);

        // The template keeps its designed numbers, so the next load starts from them again.
        Assert.Equal((speed, pairs), (_w.Levels.Levels[0].NomlingsVelocity, _w.Levels.Levels[0].NomlingPairsCount));
        // Difficulty 0 adds no step, so only the clamp is left: a designed speed of 9.0 comes back
        // as 5.
        _w.Load(0, 0);
        Assert.Equal(Math.Clamp(speed, 1f, 5f), _w.World.CurrentLevel.Value!.NomlingsVelocity);
    }

    /// <summary>The pool is filled to this bound, so it has to be the largest round some load gives, no less.</summary>
    [Theory]
    [InlineData(-4f, 4f, 1)]
    [InlineData(-3.5f, 2.2f, 1)] // the steps reach the bounds rounded outwards: -4 and 3
    [InlineData(-4f, 4f, -2)] // fewer pairs as it gets harder: the most are at the easy end
    [InlineData(0f, 0f, 3)]
    [InlineData(-40f, 40f, 1)] // clamped at the top
    public void The_most_pairs_in_any_round_is_what_the_largest_load_gives(float low, float high, int change)
    {
        // The two levels differ so that the bound must be sought across the list and not just in
        // the first level. In the first row L3 reaches 14 + 2 = 16; with a change of -2,
        // difficulty -4 gives it 14 + 4 = 18.
        _w.Levels.Levels[0] = WorldFixture.Level("L0", pairs: 9);
        _w.Levels.Levels[3] = WorldFixture.Level("L3", pairs: 14);
        _w.Difficulty.MinMaxDifficulties = new Vector2(low, high);
        _w.Difficulty.NomlingsPairsCountChangePerLevel = change;
        (_w.Difficulty.MinNomlingsPairsCount, _w.Difficulty.MaxNomlingsPairsCount) = (6, 20);
        _w.Start();

        var largest = 0;
        for (var level = 0; level < _w.Levels.Levels.Count; level++)
        {
            // Tries each whole difficulty between the bounds rounded outwards, so -3.5 to 2.2 runs
            // from -4 to 3. The expected value thus comes from real loads and not from a second
            // copy of the formula.
            for (var difficulty = (int)MathF.Floor(low); difficulty <= (int)MathF.Ceiling(high); difficulty++)
            {
                _w.Load(level, difficulty);
                largest = Math.Max(largest, _w.World.CurrentLevel.Value!.NomlingPairsCount);
            }
        }

        Assert.Equal(largest, _w.World.MostPairsInAnyRound());
    }

    [Fact]
    public void Load_clears_announces_places_applies_reclaims_and_marks_the_level_loaded_in_that_order()
    {
        _w.Levels.LevelSpawnPosition = new Vector3(1, 0, -2);
        _w.Start();
        var world = _w.World;
        var events = new List<string>();
        world.LevelLoaded.Subscribe(v => events.Add($"loaded {v}"));
        // During this event CurrentLevel still refers to the old level, whose destruction has been
        // requested by then. Before the first load there is none, which counts as gone.
        world.LevelReloading.Subscribe(_ => events.Add($"reloading, old level gone: {world.CurrentLevel.Value?.GameObject.IsDestroyRequested ?? true}, reclaims {_w.Ports.Memory.Count}"));
        world.CurrentLevel.Subscribe(l => events.Add(l is null ? "no level" : $"level {l.GameObject.Name} at speed {l.NomlingsVelocity}"));
        // LevelLoaded and CurrentLevel hand their present value to a new subscriber, so those
        // entries are dropped before the loads begin.
        events.Clear();

        _w.Load(1, difficulty: 2);
        var first = world.CurrentLevel.Value!;
        _w.Load(2, difficulty: 2);

        // The first load adds no "loaded False", because the value was already false and an
        // unchanged value is not published. The reclaim counts, 0 and then 1, show that each
        // reclaim comes after the reloading event of its own load.
        Assert.Equal(
            [
                "reloading, old level gone: True, reclaims 0",
                "level L1 at speed 2", // announced before the difficulty adds its 0.2
                "loaded True",
                "loaded False",
                "reloading, old level gone: True, reclaims 1",
                "level L2 at speed 2",
                "loaded True",
            ],
            events);
        Assert.Equal(2, _w.Ports.Memory.Count);
        var level = world.CurrentLevel.Value!;
        Assert.Equal(2.2f, level.NomlingsVelocity, 5);
        Assert.Equal((new Vector3(1, 0, -2), Quaternion.Identity), (level.Transform.Position, level.Transform.Rotation));
        // The fixture's path starts at (0, 0, 15), so a level placed at (1, 0, -2) starts at (1,
        // 0, 13).
        Assert.Equal(new Vector3(1, 0, 13), level.LevelSpline!.EvaluatePosition(0));

        // Destruction is requested during the load and carried out by the next step; checked any
        // earlier, the old level would still be found.
        _w.T.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal([level], EngineObject.FindObjectsByType<LevelData>());
        _w.T.AssertNoErrors();
    }

    [Fact]
    public void Every_load_makes_a_new_analytics_record_and_a_clear_keeps_the_current_level()
    {
        _w.Start();
        var first = _w.Load(0);
        var second = _w.Load(0);
        Assert.NotSame(first, second);

        var level = _w.World.CurrentLevel.Value!;
        _w.World.ClearLevel();
        _w.T.Step();

        Assert.False(_w.World.LevelLoaded.Value);
        Assert.True(level.IsDestroyed);
        // After a clear, CurrentLevel still holds the destroyed level, so LevelLoaded and not a
        // null check tells whether a level is there.
        Assert.Same(level, _w.World.CurrentLevel.Value);
        Assert.Empty(EngineObject.FindObjectsByType<LevelData>());
    }

    [Fact]
    public void Negative_counter_logs_and_fails_the_load_after_the_old_level_is_gone()
    {
        _w.Start();
        _w.Load(0);
        var reloads = 0;
        _w.World.LevelReloading.Subscribe(_ => reloads++);
        _w.Data.Level.Value = -1;

        var load = _w.World.LoadLevel();

        // The task wraps its failure in an AggregateException, so the real exception is the inner
        // one.
        Assert.IsType<ArgumentOutOfRangeException>(load.Exception!.InnerException);
        Assert.Equal(["[LevelsConfig]: level index is less than 0!"], _w.T.Errors);
        // The reloading event was still raised: clearing and announcing come before the level is
        // chosen, so a failed choice leaves the world without a level.
        Assert.Equal(1, reloads);
        Assert.False(_w.World.LevelLoaded.Value);
        _w.T.Step();
        Assert.Empty(EngineObject.FindObjectsByType<LevelData>());
    }

    [Fact]
    public void Unknown_mode_past_the_list_fails_without_a_message()
    {
        Start((Mode)7);

        // 5 is the first counter past the five levels, and so the first for which the mode is
        // consulted at all.
        _w.Data.Level.Value = 5;
        var load = _w.World.LoadLevel();

        Assert.IsType<ArgumentOutOfRangeException>(load.Exception!.InnerException);
        _w.T.AssertNoErrors();
        Assert.False(_w.World.LevelLoaded.Value);
    }
}
