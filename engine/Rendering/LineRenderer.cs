using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// A flat ribbon through a list of points (a level's track on the ground), drawn with its
/// material's colour. The points are given in world space (or in the object's space when
/// <see cref="UseWorldSpace"/> is off), or taken from a <see cref="Path"/>: then the ribbon runs
/// along that spline and is sampled again whenever the spline changes.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = [];
    private Vector3[] _sampled = [];
    private (SplinePath? Path, float Length, int Count, Vector3 Start, Vector3 End, float Spacing) _sampledFrom;

    public float Width { get; set; } = 1f;

    /// <summary>Colour of a border drawn around the ribbon; none when its alpha is 0.</summary>
    public Color BorderColor { get; set; } = Color.Clear;

    public float BorderWidth { get; set; } = 0.1f;

    /// <summary>When set, the border takes this shared material's colour (so colour schemes reach it).</summary>
    public Material? BorderMaterial { get; set; }

    /// <summary>The border colour in force: the border material's, else <see cref="BorderColor"/>.</summary>
    public Color EffectiveBorderColor => BorderMaterial?.Color ?? BorderColor;

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    /// <summary>A spline to run along instead of the given points (world space).</summary>
    public SplinePath? Path { get; set; }

    /// <summary>World units between the samples taken along <see cref="Path"/>; wider on a path too long for <see cref="MAX_PATH_SAMPLES"/>.</summary>
    public float PathSpacing { get; set; } = 0.2f;

    /// <summary>The most samples taken along a path, however long it is.</summary>
    public const int MAX_PATH_SAMPLES = 4096;

    /// <summary>The points to draw through: the path's samples when there is a path.</summary>
    public IReadOnlyList<Vector3> Points => Path is { IsDestroyed: false } path ? Sample(path) : _points;

    public void SetPoints(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points.ToArray();
    }

    private Vector3[] Sample(SplinePath path)
    {
        var length = path.Length;
        var spacing = MathF.Max(0.01f, PathSpacing);
        var key = (path, length, path.Points.Count, path.EvaluatePosition(0f), path.EvaluatePosition(length), spacing);
        if (key == _sampledFrom)
            return _sampled;
        var steps = float.IsFinite(length) ? MathF.Ceiling(length / spacing) : MAX_PATH_SAMPLES;
        var count = (int)Math.Clamp(steps + 1, 2, MAX_PATH_SAMPLES);
        var samples = new Vector3[count];
        for (var i = 0; i < count; i++)
            samples[i] = path.EvaluatePosition(length * i / (count - 1));
        _sampled = samples;
        _sampledFrom = key;
        return samples;
    }
}
