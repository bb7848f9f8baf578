namespace Nomlings.Engine;

/// <summary>Names of the plain meshes every renderer builds; a game names its own.</summary>
public static class MeshNames
{
    /// <summary>Unit cube centred on the origin.</summary>
    public const string CUBE = "Cube";

    /// <summary>Sphere of diameter 1 centred on the origin.</summary>
    public const string SPHERE = "Sphere";

    /// <summary>Flat square of side 1 on the XZ plane, facing up.</summary>
    public const string PLANE = "Plane";

    /// <summary>Cylinder of diameter 1 and height 1 standing on the origin.</summary>
    public const string CYLINDER = "Cylinder";
}

/// <summary>A simple shape (ground, props) drawn with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public string Mesh { get; set; } = MeshNames.CUBE;
}

/// <summary>
/// A character's mesh, named by the game. Its pose comes from the nearest <see cref="Animator"/>
/// on the object or above it (or the one set in <see cref="Animator"/>): the renderer reads the
/// animator's run and idle motion to move the feet and body.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Animator? _animator;

    /// <summary>The character mesh's name, one the game's renderer builds.</summary>
    public string Mesh { get; set; } = "";

    /// <summary>The animator that poses this mesh; found on the object or its parents when not set.</summary>
    public Animator? Animator
    {
        get => _animator is { IsDestroyed: false } ? _animator : GameObject.GetComponentInParent<Animator>();
        set => _animator = value;
    }
}
