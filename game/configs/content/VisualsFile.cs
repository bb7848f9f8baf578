using System.Text.Json;
using System.Text.Json.Serialization;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>Reads visuals.json: the drop bounce and the merge pop, each a time in seconds and a scale curve.</summary>
public static class VisualsFile
{
    public const string FILE = "visuals.json";

    /// <summary>
    /// The win check runs about one second after a merge and needs the target gone by then;
    /// the pop ends a frame after its time, so keep a margin.
    /// </summary>
    public const float MAX_MERGE_POP_TIME = 0.9f;

    public static VisualsConfig Load(string configsFolder) => Read(ContentReader.Load(Path.Combine(configsFolder, FILE)));

    public static VisualsConfig Read(ContentReader r)
    {
        var c = new VisualsConfig();
        ContentFields.RejectUnknown(r, r.Root, "",
            nameof(c.ReturnBounceTime), nameof(c.ReturnBounceCurve), nameof(c.MergePopAnimationTime), nameof(c.MergePopAnimationCurve));

        c.ReturnBounceTime = Seconds(r, nameof(c.ReturnBounceTime));
        c.ReturnBounceCurve = Curve(r, nameof(c.ReturnBounceCurve));
        // The bounce has no end action: its last value stays as the body's scale.
        var keys = c.ReturnBounceCurve.Keys;
        if (keys[^1].Time > 1f || MathF.Abs(keys[^1].Value - 1f) > 1e-3f)
            throw r.Error(nameof(c.ReturnBounceCurve), "must end with a key of value 1 at time 1 or earlier, or the body keeps the wrong size");

        c.MergePopAnimationTime = Seconds(r, nameof(c.MergePopAnimationTime));
        if (c.MergePopAnimationTime >= MAX_MERGE_POP_TIME)
            throw r.Error(nameof(c.MergePopAnimationTime), $"must be below {MAX_MERGE_POP_TIME} s, or the merged Nomling is still on the path when the win is checked");
        c.MergePopAnimationCurve = Curve(r, nameof(c.MergePopAnimationCurve));
        return c;
    }

    private static float Seconds(ContentReader r, string field)
    {
        var s = r.Float(field);
        return s >= 0f ? s : throw r.Error(field, "must not be negative");
    }

    private static AnimationCurve Curve(ContentReader r, string field)
    {
        var element = r.Require(field, JsonValueKind.Array);
        AnimationCurve? curve;
        try
        {
            curve = element.Deserialize(CurveJsonContext.Default.AnimationCurve);
        }
        catch (JsonException e)
        {
            throw r.Error(field, e.Message);
        }

        return curve is { Length: > 0 } ? curve : throw r.Error(field, "must hold at least one key");
    }
}

/// <summary>The curve's contract, generated at build time so trimmed builds read curves too.</summary>
[JsonSerializable(typeof(AnimationCurve))]
internal sealed partial class CurveJsonContext : JsonSerializerContext;
