using System.Globalization;
using System.Numerics;
using Nomlings.Engine;
using Tandelo.Components;

namespace Tandelo.Configs;

/// <summary>Measures level paths the way the game walks them: as the built spline, not the control polygon.</summary>
public static class LevelPaths
{
    /// <summary>No Nomling may reach the end this soon after a round starts (the end watch arms then).</summary>
    public const float MIN_SECONDS_TO_END = 2f;

    /// <summary>
    /// A Nomling at the top speed must not reach the end within the first seconds of a round: the
    /// end-of-path watch only arms then, and a round lost earlier would never wind down. The spline
    /// runs through every control point, so it is at least as long as their polygon; only a level
    /// whose polygon is too short is built to measure the spline itself.
    /// </summary>
    public static IEnumerable<ContentProblem> CheckLengths(GameEngine engine, IEnumerable<LevelTemplate> levels, float topSpeed)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var minimum = MIN_SECONDS_TO_END * topSpeed;
        foreach (var level in levels.Distinct())
        {
            if (PolygonLength(level.PathPoints) > minimum)
                continue;
            var length = Length(engine, level);
            if (length > minimum && float.IsFinite(length))
                continue;
            yield return new ContentProblem(level.Source, "Path.Points", string.Create(
                CultureInfo.InvariantCulture,
                $"the path is {length:0.##} long; at the top speed {topSpeed} it must be longer than {minimum:0.##}"));
        }
    }

    public static float PolygonLength(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
            length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    /// <summary>The world length of the level's spline, built in <paramref name="engine"/> and torn down again.</summary>
    public static float Length(GameEngine engine, LevelTemplate level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(level);
        var instance = engine.Templates.Instantiate(level.Template);
        try
        {
            return instance.GetComponent<LevelData>()?.LevelSpline?.Length ?? 0f;
        }
        finally
        {
            EngineObject.Destroy(instance);
        }
    }
}
