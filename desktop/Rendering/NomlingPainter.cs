using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Draws a Nomling: a soft pear-shaped body that bobs and leans while it runs and breathes
/// while it idles, two big eyes that blink, rosy cheeks, and feet that step with the
/// animator's run cycle. The pose comes only from the animator, so the ghost and the figure
/// on the path move alike.
/// </summary>
internal sealed class NomlingPainter(MeshDrawer drawer, MeshLibrary meshes)
{
    public const float STROKE_WIDTH = 0.035f;
    public const float HIGHLIGHT_WIDTH = 0.07f;

    private static readonly Color EyeColor = new(0.1f, 0.08f, 0.12f);
    private static readonly Color CheekColor = new(1f, 0.55f, 0.6f);
    private static readonly Color DefaultHighlight = new(1f, 0.98f, 0.75f);

    /// <summary>The body's pose this frame: lean, bob and squash, plus each foot's step.</summary>
    private readonly record struct Pose(Matrix4x4 Body, Matrix4x4 LeftFoot, Matrix4x4 RightFoot, float Blink);

    /// <summary>The body, its face and feet, and the highlight outline of an outlined material.</summary>
    public void DrawBody(SkinnedMeshRenderer renderer, Material? material, double time, float alpha = 1f)
    {
        var pose = PoseOf(renderer, time);
        var color = (material?.Color ?? new Color(0.8f, 0.8f, 0.8f)).WithAlpha((material?.Color.A ?? 1f) * alpha);
        var scale = Scale(renderer);
        if (material?.Kind == MaterialKind.Outlined)
        {
            var highlight = material.GetColor(MaterialProperties.OUTLINE_COLOR, DefaultHighlight);
            var width = material.GetFloat(MaterialProperties.OUTLINE_WIDTH, HIGHLIGHT_WIDTH) * scale;
            // The body's glow alone: around the feet it would cross the body's own.
            drawer.DrawHull(meshes.Body, pose.Body, highlight, width + (STROKE_WIDTH * scale));
        }

        var feet = color.Scaled(0.82f);
        drawer.Draw(meshes.Sphere, pose.LeftFoot, feet);
        drawer.Draw(meshes.Sphere, pose.RightFoot, feet);
        drawer.Draw(meshes.Body, pose.Body, color, rim: 0.28f);
        // A see-through figure has a see-through face, or its eyes would float solid in the air.
        DrawFace(pose, color.A);
    }

    /// <summary>The dark contour around body and feet, in a deep shade of the material's colour.</summary>
    public void DrawStroke(SkinnedMeshRenderer renderer, Material? material, double time)
    {
        var pose = PoseOf(renderer, time);
        var baseColor = material?.Color ?? new Color(0.8f, 0.8f, 0.8f);
        var stroke = baseColor.Scaled(0.32f).WithAlpha(1f);
        var width = STROKE_WIDTH * Scale(renderer);
        // An outlined material's outline settings are for its glow; a regular one may set the stroke's.
        if (material is not null && material.Kind != MaterialKind.Outlined)
        {
            stroke = material.GetColor(MaterialProperties.OUTLINE_COLOR, stroke).WithAlpha(1f);
            width = material.GetFloat(MaterialProperties.OUTLINE_WIDTH, STROKE_WIDTH) * Scale(renderer);
        }

        drawer.DrawHull(meshes.Body, pose.Body, stroke, width);
        drawer.DrawHull(meshes.Sphere, pose.LeftFoot, stroke, width);
        drawer.DrawHull(meshes.Sphere, pose.RightFoot, stroke, width);
    }

    /// <summary>Where the figure stands, for its contact shadow.</summary>
    public static Vector3 FootPoint(SkinnedMeshRenderer renderer) => renderer.Transform.Position;

    public static float Scale(Renderer renderer)
    {
        var s = renderer.Transform.LossyScale;
        return MathF.Max(0.01f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
    }

    private void DrawFace(in Pose pose, float alpha)
    {
        // Points on the front of the body, in the body's space.
        const float EYE_Y = 0.7f;
        const float EYE_X = 0.14f;
        var eyeZ = SurfaceZ(EYE_Y, EYE_X) - 0.04f;
        var blink = pose.Blink;
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = Matrix4x4.CreateScale(0.17f, 0.25f * blink, 0.1f)
                * Matrix4x4.CreateRotationY(side * 0.28f)
                * Matrix4x4.CreateTranslation(side * EYE_X, EYE_Y, eyeZ);
            drawer.Draw(meshes.Sphere, eye * pose.Body, EyeColor.WithAlpha(alpha), rim: 0.05f);
            if (blink > 0.5f)
            {
                var shine = Matrix4x4.CreateScale(0.055f)
                    * Matrix4x4.CreateTranslation((side * EYE_X) + 0.025f, EYE_Y + 0.045f, eyeZ + 0.045f);
                drawer.Draw(meshes.Sphere, shine * pose.Body, Color.White.WithAlpha(alpha), lit: false);
            }

            const float CHEEK_Y = 0.55f;
            const float CHEEK_X = 0.25f;
            var cheekZ = SurfaceZ(CHEEK_Y, CHEEK_X) - 0.035f;
            var cheek = Matrix4x4.CreateScale(0.14f, 0.08f, 0.07f)
                * Matrix4x4.CreateRotationY(side * 0.55f)
                * Matrix4x4.CreateTranslation(side * CHEEK_X, CHEEK_Y, cheekZ);
            drawer.Draw(meshes.Sphere, cheek * pose.Body, CheekColor.WithAlpha(alpha * 0.9f), rim: 0f);
        }

        // A small smile: dots along a shallow arc.
        for (var i = -2; i <= 2; i++)
        {
            var x = i * 0.022f;
            var y = 0.545f + (0.012f * (i * i) / 4f);
            var dot = Matrix4x4.CreateScale(0.03f, 0.026f, 0.03f) * Matrix4x4.CreateTranslation(x, y, SurfaceZ(y, x) - 0.008f);
            drawer.Draw(meshes.Sphere, dot * pose.Body, EyeColor.WithAlpha(alpha), rim: 0f);
        }
    }

    /// <summary>How far in front of the axis the body's surface is at a height and a sideways offset.</summary>
    private static float SurfaceZ(float height, float x)
    {
        // Invert the profile's height by bisection: it rises monotonically with u.
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (MeshLibrary.BodyProfile(mid).Height < height)
                lo = mid;
            else
                hi = mid;
        }

        var r = MeshLibrary.BodyProfile(lo).Radius;
        return MathF.Sqrt(MathF.Max(0f, (r * r) - (x * x)));
    }

    private static Pose PoseOf(SkinnedMeshRenderer renderer, double time)
    {
        var animator = renderer.Animator;
        var run = animator?.RunWeight ?? 0f;
        var phase = animator?.Phase ?? 0f;
        var cycle = phase * MathF.Tau;
        var idle = 1f - run;

        // Two bounces per stride while running; a slow breath while idle.
        var bounce = MathF.Abs(MathF.Sin(cycle));
        var bob = run * 0.07f * bounce;
        var breath = idle * 0.025f * MathF.Sin(cycle);
        var squash = 1f + breath - (run * 0.05f * (1f - bounce));
        var widen = 1f / MathF.Sqrt(MathF.Max(0.5f, squash));
        var lean = run * 0.14f;
        var sway = run * 0.06f * MathF.Sin(cycle);

        var world = renderer.Transform.LocalToWorld;
        var body = Matrix4x4.CreateScale(widen, squash, widen)
            * Matrix4x4.CreateRotationZ(sway)
            * Matrix4x4.CreateRotationX(lean)
            * Matrix4x4.CreateTranslation(0f, bob, 0f)
            * world;

        Matrix4x4 Foot(int side)
        {
            var step = MathF.Sin(cycle + (side > 0 ? MathF.PI : 0f));
            var lift = MathF.Max(0f, MathF.Cos(cycle + (side > 0 ? MathF.PI : 0f)));
            return Matrix4x4.CreateScale(0.17f, 0.1f, 0.24f)
                * Matrix4x4.CreateRotationY(side * 0.18f)
                * Matrix4x4.CreateTranslation(side * 0.18f, 0.05f + (run * 0.08f * lift), 0.06f + (run * 0.15f * step))
                * world;
        }

        return new Pose(body, Foot(-1), Foot(1), Blink(renderer, time));
    }

    /// <summary>Eyes close for a moment every few seconds, each figure on its own beat.</summary>
    private static float Blink(Renderer renderer, double time)
    {
        var offset = (renderer.GetHashCode() & 0xFFFF) / 65535.0 * 3.7;
        var t = (time + offset) % 3.7;
        return t < 0.12 ? 0.15f : 1f;
    }
}
