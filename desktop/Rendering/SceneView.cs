using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// How the world is looked at this frame: the camera's matrices (OpenGL conventions, row
/// vectors), its axes and the clear colour. The engine's camera puts +X to the right when it
/// looks along +Z with +Y up, the mirror image of OpenGL's, so <see cref="Mirrored"/> tells the
/// renderer to swap its face culling.
/// </summary>
internal readonly record struct SceneView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Quaternion Rotation, Color Background)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public bool Mirrored => View.GetDeterminant() < 0f;

    /// <summary>The same view with its picture moved by whole-screen pixels (+Y up).</summary>
    public SceneView Nudged(Vector2 pixels, int width, int height)
    {
        if (pixels == Vector2.Zero || width <= 0 || height <= 0)
            return this;
        // Shifts clip space after projection, so the picture slides without any change of perspective.
        var shift = Matrix4x4.CreateTranslation(2f * pixels.X / width, 2f * pixels.Y / height, 0f);
        return this with { Projection = Projection * shift };
    }

    public static SceneView Of(Camera camera) =>
        new(camera.ViewMatrix, camera.ProjectionMatrix, camera.Transform.Position, camera.Transform.Rotation, camera.BackgroundColor);

    /// <summary>An orthographic view from a position and rotation, the way <see cref="Camera"/> builds one.</summary>
    public static SceneView Orthographic(Vector3 position, Quaternion rotation, float size, float aspect, Color background, float near = 0.3f, float far = 1000f)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var view = new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(position, r), -Vector3.Dot(position, u), Vector3.Dot(position, f), 1f);
        var w = size * aspect;
        var projection = new Matrix4x4(
            1f / w, 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
        return new SceneView(view, projection, position, rotation, background);
    }

    /// <summary>A view that shows a few units around the origin from above and in front.</summary>
    public static SceneView Default(float aspect, Color background) =>
        Orthographic(new Vector3(0f, 12f, -10f), MathX.Euler(50f, 0f, 0f), 6f, aspect, background);
}
