using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// An orthographic view of the world. The engine's convention puts a transform's right at +X
/// when it looks along +Z with +Y up, the mirror image of OpenGL's, so this view's matrices
/// flip handedness and <see cref="Mirrored"/> tells the renderer to swap its face culling.
/// </summary>
internal readonly record struct SceneView(Vector3 Position, Quaternion Rotation, float OrthographicSize, float Near, float Far, Color Background)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World to OpenGL eye space (the eye looks down its -Z).</summary>
    public Matrix4x4 View
    {
        get
        {
            var r = Right;
            var u = Up;
            var f = Forward;
            var p = Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), Vector3.Dot(p, f), 1f);
        }
    }

    /// <summary>OpenGL orthographic projection (depth -1..1) for a screen of the given aspect.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        var h = OrthographicSize;
        var w = h * aspect;
        var n = Near;
        var f = Far;
        return new Matrix4x4(
            1f / w, 0f, 0f, 0f,
            0f, 1f / h, 0f, 0f,
            0f, 0f, -2f / (f - n), 0f,
            0f, 0f, -(f + n) / (f - n), 1f);
    }

    public bool Mirrored => View.GetDeterminant() < 0f;

    /// <summary>A view that shows a few units around the origin from above and in front.</summary>
    public static SceneView Default(Color background) =>
        new(new Vector3(0f, 12f, -10f), MathX.Euler(50f, 0f, 0f), 6f, 0.3f, 1000f, background);
}
