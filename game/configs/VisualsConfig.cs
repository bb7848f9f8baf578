using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>The designers' timing of the drop bounce and the merge pop.</summary>
public sealed class VisualsConfig
{
    /// <summary>Seconds of the body's bounce after a drop.</summary>
    public float ReturnBounceTime = 0.35f;

    /// <summary>Scale factor of the body over the bounce, t from 0 to 1; ends at 1, since the last value stays.</summary>
    public AnimationCurve ReturnBounceCurve = DefaultReturnBounceCurve();

    /// <summary>Seconds of the merge target's pop before it is removed.</summary>
    public float MergePopAnimationTime = 0.5f;

    /// <summary>Scale factor of the merge target over the pop, t from 0 to 1.</summary>
    public AnimationCurve MergePopAnimationCurve = DefaultMergePopCurve();

    // The same keys as content/configs/visuals.json, so code-built scenes look like the shipped game.

    /// <summary>Squashed on landing, overshoots, settles at full size.</summary>
    public static AnimationCurve DefaultReturnBounceCurve() =>
        AnimationCurve.FromKeys([new CurveKey(0f, 0.75f), new CurveKey(0.4f, 1.15f), new CurveKey(0.7f, 0.95f), new CurveKey(1f, 1f)]);

    /// <summary>Swells, then shrinks away to nothing.</summary>
    public static AnimationCurve DefaultMergePopCurve() =>
        AnimationCurve.FromKeys([new CurveKey(0f, 1f), new CurveKey(0.35f, 1.35f), new CurveKey(1f, 0f)]);
}
