using Nomlings.Engine;
using Tandelo.Components;

namespace Tandelo.Configs;

/// <summary>Measures level paths the way the game walks them: as the built spline, not the control polygon.</summary>
public static class LevelPaths
{
    /// <summary>No Nomling may reach the end this soon after a round starts (the end watch arms then).</summary>
    public const float MIN_SECONDS_TO_END = 2f;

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
