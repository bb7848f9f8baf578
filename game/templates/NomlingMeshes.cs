namespace Tandelo.Templates;

/// <summary>Names of the Nomling's meshes, which the window's renderer builds for the game.</summary>
public static class NomlingMeshes
{
    /// <summary>A Nomling's body, about 1 unit tall, standing on the origin and facing +Z.</summary>
    public const string BODY = "NomlingBody";

    /// <summary>The dark contour drawn around a Nomling's body.</summary>
    public const string STROKE = "NomlingStroke";
}
