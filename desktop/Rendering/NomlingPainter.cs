using System.Numerics;
using System.Runtime.CompilerServices;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Nomlings.Engine.Color;
using Material = Nomlings.Engine.Material;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Draws a Nomling: a soft pear-shaped body that bobs and leans while it runs and breathes
/// while it idles, two big eyes that blink, rosy cheeks, and feet that step with the
/// animator's run cycle. The pose comes only from the animator, so the ghost and the figure
/// on the path move alike.
/// </summary>
internal sealed class NomlingPainter : IDisposable
{
    private readonly MeshDrawer _drawer;
    private readonly MeshLibrary _meshes;
    private readonly FigureBatch _hulls;
    private readonly FigureBatch _figures;
    private Texture2D _face;
    private float _faceElevation = float.NaN;
    private float _elevation;

    public NomlingPainter(MeshDrawer drawer, MeshLibrary meshes)
    {
        _drawer = drawer;
        _meshes = meshes;
        _hulls = new FigureBatch(drawer, drawer.Shaders.HullMaterial, shaded: false);
        _figures = new FigureBatch(drawer, drawer.Shaders.FigureMaterial(EyeColor, CheekColor.WithAlpha(0.9f), EYE_RIM), shaded: true);
    }

    public const float STROKE_WIDTH = 0.035f;
    public const float HIGHLIGHT_WIDTH = 0.07f;

    private const double BLINK_PERIOD = 3.7;
    private readonly ConditionalWeakTable<Renderer, StrongBox<double>> _beats = [];
    private int _beatsGiven;

    private static readonly Color EyeColor = new(0.1f, 0.08f, 0.12f);
    private static readonly Color CheekColor = new(1f, 0.55f, 0.6f);
    private static readonly Color DefaultHighlight = new(1f, 0.98f, 0.75f);

    /// <summary>The body's pose this frame: lean, bob and squash, plus each foot's step.</summary>
    private readonly record struct Pose(Matrix4x4 Body, Matrix4x4 LeftFoot, Matrix4x4 RightFoot, bool Blinking);

    /// <summary>How much larger a held figure is drawn.</summary>
    public const float LIFTED_SCALE = 1.12f;

    /// <summary>How far towards the camera a held figure is drawn: in front of everything, same place on screen.</summary>
    public const float LIFT_DEPTH = 8f;

    private readonly List<(Pose Pose, Color Color, Material? Material, Renderer Renderer)> _bodies = [];
    private Matrix4x4 _lift = Matrix4x4.Identity;
    private double _pulseTime;
    private readonly List<(Pose Pose, Color Color, float Width)> _strokes = [];

    /// <summary>The colour-blind marks, drawn over the figures whose material carries one.</summary>
    public MarkPainter Marks { get; } = new();

    /// <summary>
    /// Poses the frame's opaque figures and picks their colours, for <see cref="DrawFigures"/>;
    /// whether all of them (bodies, strokes and glows) draw without blending.
    /// </summary>
    public bool PoseFigures(IReadOnlyList<SkinnedMeshRenderer> bodies, IReadOnlyList<SkinnedMeshRenderer> strokes, double time)
    {
        _bodies.Clear();
        _strokes.Clear();
        var opaque = true;
        // By index: a foreach over the interface would box its enumerator every frame.
        for (var i = 0; i < bodies.Count; i++)
        {
            var r = bodies[i];
            var color = BodyColor(r.SharedMaterial, 1f);
            _bodies.Add((PoseOf(r, time), color, r.SharedMaterial, r));
            opaque &= color.IsOpaque() && (r.SharedMaterial?.Kind != MaterialKind.Outlined || GlowColor(r, r.SharedMaterial).IsOpaque());
        }

        for (var i = 0; i < strokes.Count; i++)
        {
            var r = strokes[i];
            var (color, width) = StrokeStyle(r.SharedMaterial, Scale(r));
            _strokes.Add((PoseOf(r, time), color, width));
            opaque &= color.IsOpaque();
        }

        _opaque = opaque;
        return opaque;
    }

    private bool _opaque;

    /// <summary>
    /// The figures posed last, in two draws: all feet and bodies with their faces painted in,
    /// and all hulls (strokes and highlight glows).
    /// </summary>
    public void DrawFigures()
    {
        // Opaque bodies first: most of each hull lies behind its body, and what the depth test
        // turns away early costs a software rasteriser nothing to shade. Where anything blends,
        // hulls go first, as they always did.
        if (_opaque)
            DrawBodies();
        DrawHulls();
        if (!_opaque)
            DrawBodies();

        foreach (var (pose, _, material, renderer) in _bodies)
            Marks.Queue(material, pose.Body, Scale(renderer));
        Marks.Flush();
    }

    /// <summary>One figure on its own (a see-through one): body, face, feet and an outlined material's glow.</summary>
    public void DrawBody(SkinnedMeshRenderer renderer, Material? material, double time, float alpha = 1f)
    {
        var pose = PoseOf(renderer, time);
        var color = BodyColor(material, alpha);
        if (material?.Kind == MaterialKind.Outlined)
        {
            _drawer.BeginHulls();
            Hull(_meshes.BodyShape, pose.Body, GlowColor(renderer, material), GlowWidth(renderer, material));
            _hulls.Flush();
            _drawer.EndHulls();
        }

        // A see-through figure has a see-through face, or its eyes would float solid in the air.
        EnsureFace();
        Figure(pose, color);
        _figures.Flush();
        Marks.Queue(material, pose.Body, Scale(renderer), color.A);
        Marks.Flush();
    }

    private void DrawBodies()
    {
        EnsureFace();
        foreach (var (pose, color, _, _) in _bodies)
            Figure(pose, color);
        _figures.Flush();
    }

    private void DrawHulls()
    {
        _drawer.BeginHulls();
        foreach (var (pose, color, width) in _strokes)
        {
            Hull(_meshes.BodyShape, pose.Body, color, width);
            Hull(_meshes.FootShape, pose.LeftFoot, color, width);
            Hull(_meshes.FootShape, pose.RightFoot, color, width);
        }

        foreach (var (pose, _, material, renderer) in _bodies)
        {
            if (material?.Kind == MaterialKind.Outlined)
                Hull(_meshes.BodyShape, pose.Body, GlowColor(renderer, material), GlowWidth(renderer, material));
        }

        _hulls.Flush();
        _drawer.EndHulls();
    }

    /// <summary>A new frame: the batches' buffers are free again.</summary>
    public void BeginBatches()
    {
        _hulls.BeginFrame();
        _figures.BeginFrame();
    }

    private void Hull(MeshTemplate part, in Matrix4x4 model, Color color, float width)
    {
        if (width > 0f && color.A > 0f)
            _hulls.AddHull(part, model, color.ToRl(), width);
    }

    private void Figure(in Pose pose, Color color)
    {
        var feet = color.Scaled(0.82f).ToRl();
        _figures.Add(_meshes.FootShape, pose.LeftFoot, feet, FOOT_RIM, Vector2.Zero, Vector2.Zero);
        _figures.Add(_meshes.FootShape, pose.RightFoot, feet, FOOT_RIM, Vector2.Zero, Vector2.Zero);
        _figures.Add(_meshes.BodyShape, pose.Body, color.ToRl(), BODY_RIM, new Vector2(1f, 0.5f), NomlingFace.Atlas(Vector2.Zero, pose.Blinking));
    }

    private const float BODY_RIM = 0.28f;
    private const float FOOT_RIM = 0.22f;
    private const float EYE_RIM = 0.05f;

    private static Color BodyColor(Material? material, float alpha) =>
        (material?.Color ?? new Color(0.8f, 0.8f, 0.8f)).WithAlpha((material?.Color.A ?? 1f) * alpha);

    private static Color Highlight(Material material) => material.GetColor(MaterialProperties.OUTLINE_COLOR, DefaultHighlight);

    /// <summary>Where the frame's view looks (a held figure is drawn pulled towards it), and the game time highlights pulse by.</summary>
    public void BeginFrame(Vector3 viewForward, double gameTime)
    {
        _lift = LiftFor(viewForward);
        _pulseTime = gameTime;
        _elevation = MathF.Asin(Math.Clamp(-viewForward.Y, -1f, 1f));
    }

    /// <summary>
    /// The face, painted as the camera sees a figure that faces it; painted again only if the
    /// camera tilts noticeably (a new level's camera), as painting takes some milliseconds.
    /// </summary>
    private unsafe void EnsureFace()
    {
        if (MathF.Abs(_elevation - _faceElevation) < FACE_REPAINT)
            return;
        if (_face.Id != 0)
            UnloadTexture(_face);
        _face = NomlingFace.Bake(_elevation);
        _faceElevation = _elevation;
        var material = _figures.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = _face;
        _figures.Material = material;
    }

    private const float FACE_REPAINT = 5f * MathF.PI / 180f;

    /// <summary>
    /// The shift that draws a held thing in front of the world. The view is orthographic, so a
    /// move along its forward axis changes depth only, never the place or size on screen.
    /// </summary>
    public static Matrix4x4 LiftFor(Vector3 viewForward) => Matrix4x4.CreateTranslation(-viewForward * LIFT_DEPTH);

    /// <summary>The glow of a highlighted body; the target of a held Nomling pulses, wider and brighter.</summary>
    private Color GlowColor(Renderer renderer, Material material)
    {
        var c = Highlight(material);
        if (!renderer.Spotlit)
            return c;
        var pulse = 0.5f + (0.5f * MathF.Sin((float)_pulseTime * 9f));
        return new Color(c.R + ((1f - c.R) * pulse * 0.6f), c.G + ((1f - c.G) * pulse * 0.6f), c.B + ((1f - c.B) * pulse * 0.6f), c.A);
    }

    private float GlowWidth(Renderer renderer, Material material)
    {
        var width = HighlightWidth(material, Scale(renderer));
        return renderer.Spotlit ? width * (1.9f + (0.35f * MathF.Sin((float)_pulseTime * 9f))) : width;
    }

    // The body's glow alone: around the feet it would cross the body's own.
    private static float HighlightWidth(Material material, float scale) =>
        (material.GetFloat(MaterialProperties.OUTLINE_WIDTH, HIGHLIGHT_WIDTH) * scale) + (STROKE_WIDTH * scale);

    /// <summary>The dark contour's colour and width: a deep shade of the material's colour, unless a regular material sets its own.</summary>
    private static (Color Color, float Width) StrokeStyle(Material? material, float scale)
    {
        var baseColor = material?.Color ?? new Color(0.8f, 0.8f, 0.8f);
        var stroke = baseColor.Scaled(0.32f).WithAlpha(1f);
        var width = STROKE_WIDTH * scale;
        // An outlined material's outline settings are for its glow.
        if (material is not null && material.Kind != MaterialKind.Outlined)
        {
            stroke = material.GetColor(MaterialProperties.OUTLINE_COLOR, stroke).WithAlpha(1f);
            width = material.GetFloat(MaterialProperties.OUTLINE_WIDTH, STROKE_WIDTH) * scale;
        }

        return (stroke, width);
    }

    /// <summary>Where the figure stands, for its contact shadow.</summary>
    public static Vector3 FootPoint(SkinnedMeshRenderer renderer) => renderer.Transform.Position;

    public static float Scale(Renderer renderer)
    {
        var s = renderer.Transform.LossyScale;
        var scale = MathF.Max(0.01f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
        return renderer.Lifted ? scale * LIFTED_SCALE : scale;
    }

    /// <summary>The figure's place: a held one a little larger about its middle, and pulled in front.</summary>
    private Matrix4x4 WorldOf(Renderer renderer)
    {
        var world = renderer.Transform.LocalToWorld;
        if (!renderer.Lifted)
            return world;
        var grow = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(LIFTED_SCALE) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
        return grow * world * _lift;
    }

    private Pose PoseOf(SkinnedMeshRenderer renderer, double time)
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

        var world = WorldOf(renderer);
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

        return new Pose(body, Foot(-1), Foot(1), Blinking(renderer, time));
    }

    /// <summary>Eyes close for a moment every few seconds, each figure on its own beat.</summary>
    private bool Blinking(Renderer renderer, double time) => (time + BeatOffset(renderer)) % BLINK_PERIOD < 0.12;

    // Beats are handed out in the order figures are first drawn, spread by the golden ratio, so a run
    // that plays the same way blinks the same way (screenshots stay comparable run to run).
    private double BeatOffset(Renderer renderer)
    {
        if (!_beats.TryGetValue(renderer, out var beat))
        {
            beat = new StrongBox<double>((_beatsGiven++ * 0.6180339887498949 % 1.0) * BLINK_PERIOD);
            _beats.Add(renderer, beat);
        }
        return beat.Value;
    }

    public void Dispose()
    {
        _hulls.Dispose();
        _figures.Dispose();
        if (_face.Id != 0)
            UnloadTexture(_face);
        Marks.Dispose();
    }
}
