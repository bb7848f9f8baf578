using System.Numerics;
using Nomlings.Engine;
using Tandelo.Components;

namespace Tandelo.Configs;

/// <summary>
/// One level as the designers made it: its name, path and numbers, and the engine template that
/// builds it (a root carrying <see cref="LevelData"/> and a "Path" child carrying the spline).
/// The designed numbers are readable without building an instance.
/// </summary>
public sealed class LevelTemplate
{
    public const string PATH_OBJECT_NAME = "Path";

    private readonly Vector3[] _pathPoints;

    public LevelTemplate(string name, IEnumerable<Vector3> pathPoints, int nomlingPairsCount, float nomlingsVelocity, int colorsAmount)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(pathPoints);
        Name = name;
        _pathPoints = [.. pathPoints];
        NomlingPairsCount = nomlingPairsCount;
        NomlingsVelocity = nomlingsVelocity;
        ColorsAmount = colorsAmount;
        Template = new Template(name, Compose);
    }

    /// <summary>The template's name, which is also the name of every instance's root object.</summary>
    public string Name { get; }

    public Template Template { get; }

    /// <summary>The spline's control points, local to the level's root.</summary>
    public IReadOnlyList<Vector3> PathPoints => _pathPoints;

    public int NomlingPairsCount { get; }

    public float NomlingsVelocity { get; }

    public int ColorsAmount { get; }

    /// <summary>The content file the level was read from, for messages; empty for a level made in code.</summary>
    public string Source { get; init; } = "";

    public override string ToString() => Name;

    private void Compose(GameObject root)
    {
        var path = new GameObject(root.Engine, PATH_OBJECT_NAME, root.Transform);
        var spline = path.AddComponent<SplinePath>();
        spline.SetPoints(_pathPoints);
        LevelDressing.Dress(root, spline);

        var data = root.AddComponent<LevelData>();
        data.LevelSpline = spline;
        data.NomlingPairsCount = NomlingPairsCount;
        data.NomlingsVelocity = NomlingsVelocity;
        data.ColorsAmount = ColorsAmount;
    }
}
