using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// A flat ribbon through a list of points (a level's track on the ground), drawn with its
/// material's colour. Points are in world space, or in the object's space when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = [];

    public float Width { get; set; } = 1f;

    /// <summary>Colour of a border drawn around the ribbon; none when its alpha is 0.</summary>
    public Color BorderColor { get; set; } = Color.Clear;

    public float BorderWidth { get; set; } = 0.1f;

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public IReadOnlyList<Vector3> Points => _points;

    public void SetPoints(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points.ToArray();
    }
}
