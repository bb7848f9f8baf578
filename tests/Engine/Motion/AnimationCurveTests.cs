/*
 * Checks the curve type that turns a time into a value: the factory shapes, Hermite interpolation
 * between keys, the filling in of missing tangents, and the JSON form. Curves come either from
 * complete Keyframes or, through FromKeys and JSON, from keys whose tangents may be absent and are
 * then computed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine.Motion;

public sealed class AnimationCurveTests
{
    private const float TOLERANCE = 1e-5f;

    [Theory]
    [InlineData(-1f, 2f, 2f, 2f)] // before the first key: held at the first value
    [InlineData(0f, 2f, 2f, 2f)]
    [InlineData(0.25f, 3f, 2.3125f, 2f)]
    [InlineData(0.5f, 4f, 3f, 2f)]
    [InlineData(1f, 6f, 4f, 2f)]
    [InlineData(3f, 6f, 4f, 2f)] // after the last key: held at the last value
    public void Factory_shapes_evaluate_and_clamp(float t, float linear, float easeInOut, float constant)
    {
        Assert.Equal(linear, AnimationCurve.Linear(0, 2, 1, 6).Evaluate(t), TOLERANCE);
        // At a quarter of the way the ease gives 3 × 0.0625 − 2 × 0.015625 = 0.15625. Times the
        // rise of 2 and added to the start value 2, that is 2.3125.
        Assert.Equal(easeInOut, AnimationCurve.EaseInOut(0, 2, 1, 4).Evaluate(t), TOLERANCE);
        Assert.Equal(constant, AnimationCurve.Constant(0, 1, 2).Evaluate(t), TOLERANCE);
    }

    [Fact]
    public void Hermite_uses_tangents_scaled_by_the_key_span_and_keys_are_sorted()
    {
        // Given out of order; slope 2 leaving (1, 0) over a 2-second span to (3, 0).
        var curve = new AnimationCurve(new Keyframe(3, 0, 0, 0), new Keyframe(1, 0, 0, 2));
        Assert.Equal([1f, 3f], curve.Keys.Select(k => k.Time));
        // h10(0.5) = 0.125, times span 2, times slope 2.
        Assert.Equal(0.5f, curve.Evaluate(2f), TOLERANCE);
        // A curve without keys evaluates to 0, and one with a single key holds that key's value at
        // a time far past it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.3f, 7)).Evaluate(5f));
    }

    [Fact]
    public void Infinite_tangent_holds_the_value_until_the_next_key()
    {
        // The last argument is the tangent leaving the key. An infinite one makes a step: the
        // value is still 1 just before the next key and becomes 5 exactly on it.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_without_tangents_get_smooth_ones_flat_at_a_peak()
    {
        // Two keys: a straight line, as a designer listing (0,0) and (1,1) expects.
        var line = AnimationCurve.FromKeys([new CurveKey(0, 0), new CurveKey(1, 1)]);
        Assert.Equal(0.3f, line.Evaluate(0.3f), TOLERANCE);

        // A pop: rise to 1.3 then fall to 0; the peak key stays the highest point.
        var pop = AnimationCurve.FromKeys([new CurveKey(0, 1), new CurveKey(0.4f, 1.3f), new CurveKey(1, 0)]);
        // The tolerance allows for rounding only; a tangent that was not flat at the peak would
        // push samples beside it above 1.3.
        for (var t = 0f; t <= 1f; t += 0.01f)
            Assert.True(pop.Evaluate(t) <= 1.3f + TOLERANCE, $"overshoot at {t}");

        // A given tangent is kept; only the missing one is filled in.
        var mixed = AnimationCurve.FromKeys([new CurveKey(0, 0, OutTangent: 0), new CurveKey(1, 1)]);
        Assert.Equal(0f, mixed.Keys[0].OutTangent);
        // The missing tangent takes the slope of the only segment, (1 − 0) / (1 − 0) = 1.
        Assert.Equal(1f, mixed.Keys[0].InTangent);
    }

    /// <summary>
    /// Internal rather than private, because the serializer context outside this class names it.
    /// </summary>
    internal sealed record HoverSettings(AnimationCurve HoverCurve);

    [Fact]
    public void Reads_from_json_keys_and_writes_back_every_tangent()
    {
        var info = CurveJson.Default.HoverSettings;
        // The mixed spelling is deliberate: the context's web defaults match property names in
        // camel case, and the curve's own keys must accept both time and Time.
        var json = """{ "hoverCurve": [ { "time": 0, "value": 0 }, { "Time": 1, "Value": 1, "inTangent": 0 } ] }""";
        var settings = JsonSerializer.Deserialize(json, info)!;
        // The given incoming tangent 0 is kept, and the absent outgoing one is filled with the
        // segment's slope of 1.
        Assert.Equal(new Keyframe(1, 1, 0, 1), settings.HoverCurve.Keys[1]);

        var back = JsonSerializer.Deserialize(JsonSerializer.Serialize(settings, info), info)!;
        // The first read filled in the tangents, so equality here requires that the writer emits
        // the computed ones as well.
        Assert.Equal(settings.HoverCurve.Keys, back.HoverCurve.Keys);
    }

    [Theory]
    [InlineData("""{ "hoverCurve": { "time": 0 } }""", "must be an array of keys")]
    [InlineData("""{ "hoverCurve": [ { "time": 0 } ] }""", "Curve key 0 needs both \"time\" and \"value\"")]
    [InlineData("""{ "hoverCurve": [ { "time": 0, "value": 1, "speed": 2 } ] }""", "unknown field \"speed\"")]
    [InlineData("""{ "hoverCurve": [ { "time": 0, "value": "high" } ] }""", "\"value\" must be a number")]
    public void Bad_json_names_the_key_and_the_reason(string json, string reason)
    {
        // Each row breaks one rule: an object in place of the array, a missing value, an unknown
        // field, and text where a number belongs. Keys are counted from 0 in the message.
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(json, CurveJson.Default.HoverSettings));
        Assert.Contains(reason, e.Message);
    }
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(AnimationCurveTests.HoverSettings))]
internal sealed partial class CurveJson : JsonSerializerContext;
