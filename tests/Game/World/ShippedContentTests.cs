using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Tandelo.Components;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.World;

/// <summary>
/// The rules the shipped levels keep. The camera they are made for is orthographic, size 10 on the
/// 1080 × 1920 reference screen, looking down at the ground plane y = 0 at 60°: it shows x within
/// ±5.625 and z within ±10 / sin 60° ≈ ±11.5; the paths stay inside ±5 and ±9.5, leaving room for
/// the Nomlings' bodies and the HUD.
/// </summary>
public sealed class ShippedContentTests : IDisposable
{
    private const float MAX_X = 5f;
    private const float MAX_Z = 9.5f;

    private readonly TestHost _t = new();
    private readonly LevelsConfig _levels = ConfigFiles.LoadLevels(ContentFolder.Shipped);
    private readonly DynamicDifficultyConfig _difficulty =
        ConfigFiles.ReadDifficulty(ContentReader.Load(Path.Combine(ContentFolder.Shipped, "configs", ConfigFiles.DIFFICULTY)));

    public void Dispose() => _t.Dispose();

    private SplinePath Build(LevelTemplate level) => _t.Engine.Templates.Instantiate(level.Template).GetComponent<LevelData>()!.LevelSpline!;

    [Fact]
    public void There_are_at_least_twelve_different_levels()
    {
        Assert.True(_levels.Levels.Count >= 12, $"only {_levels.Levels.Count} levels");
        Assert.Equal(_levels.Levels.Count, _levels.Levels.Select(l => l.Name).Distinct().Count());
        Assert.Equal(_levels.Levels.Count, _levels.Levels.Select(l => string.Join(";", l.PathPoints)).Distinct().Count());
    }

    [Fact]
    public void Every_path_stays_on_the_ground_inside_the_portrait_view()
    {
        foreach (var level in _levels.Levels)
        {
            var path = Build(level);
            for (var d = 0f; d <= path.Length; d += 0.05f)
            {
                var p = path.EvaluatePosition(d);
                Assert.True(Math.Abs(p.X) <= MAX_X && Math.Abs(p.Z) <= MAX_Z && Math.Abs(p.Y) < 1e-4f, $"{level.Source} leaves the view at {d:0.00}: {p}");
            }
        }
    }

    [Fact]
    public void No_Nomling_reaches_the_end_within_two_seconds_even_at_top_speed()
    {
        // So an idle player loses every level: the first Nomling walks off the end, and only after
        // the end watch has armed.
        var minimum = LevelPaths.MIN_SECONDS_TO_END * _difficulty.MaxNomlingsSpeed;
        foreach (var level in _levels.Levels)
        {
            var length = Build(level).Length;
            Assert.True(float.IsFinite(length) && length > minimum, $"{level.Source} is {length} long, needs more than {minimum}");
        }
    }

    /// <remarks>
    /// Speed alone is no measure: a short winding path plays harder at a lower speed than a long
    /// open one at a higher speed, so speeds follow the balance simulator's casual curve instead.
    /// </remarks>
    [Fact]
    public void Levels_go_from_gentle_to_hard()
    {
        for (var i = 1; i < _levels.Levels.Count; i++)
        {
            var (a, b) = (_levels.Levels[i - 1], _levels.Levels[i]);
            Assert.True(b.NomlingPairsCount >= a.NomlingPairsCount, $"{b.Source} has fewer pairs than {a.Source}");
            Assert.True(b.ColorsAmount >= a.ColorsAmount, $"{b.Source} has fewer colours than {a.Source}");
            Assert.True(
                b.NomlingPairsCount > a.NomlingPairsCount || b.NomlingsVelocity > a.NomlingsVelocity || b.ColorsAmount > a.ColorsAmount,
                $"{b.Source} is no harder than {a.Source}");
        }
    }

    [Fact]
    public void Shipped_records_are_already_normalised_and_the_validator_passes()
    {
        Assert.Empty(_levels.Normalize());
        Assert.Empty(_difficulty.Normalize());

        var report = ContentValidator.Validate(ContentFolder.Shipped, fix: false);
        Assert.False(report.HasErrors, string.Join("\n", report.Lines));
        Assert.False(report.HasPendingChanges, string.Join("\n", report.Lines));
    }
}
