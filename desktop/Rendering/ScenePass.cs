using Tandelo.Templates;
using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Nomlings.Engine.Color;
using Material = Nomlings.Engine.Material;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Draws the render world through one view: opaque shapes and figures, then tracks, contact
/// shadows, and finally translucent shapes, sprites and particles from back to front.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    private static readonly Color DefaultColor = new(0.8f, 0.8f, 0.8f);

    private readonly MeshDrawer _drawer;
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly NomlingPainter _nomlings;
    private readonly RibbonMeshes _ribbons;
    // Contact shadows and target rings, all in one draw.
    private readonly FigureBatch _shadows;
    private readonly List<(float Depth, object Item)> _translucent = [];
    private readonly List<SkinnedMeshRenderer> _figures = [];
    private readonly List<SkinnedMeshRenderer> _strokes = [];
    private readonly List<MeshRenderer> _opaque = [];
    private Matrix4x4 _lift = Matrix4x4.Identity;
    private Vector3 _forward = -Vector3.UnitY;
    // Game time: a paused picture stands still.
    private double _pulseTime;

    public ScenePass(Shaders shaders, MeshLibrary meshes, TextureLibrary textures)
    {
        _drawer = new MeshDrawer(shaders);
        _meshes = meshes;
        _textures = textures;
        _nomlings = new NomlingPainter(_drawer, meshes);
        _ribbons = new RibbonMeshes(_drawer);
        _shadows = new FigureBatch(_drawer, shaders.HullMaterial, shaded: false);
    }

    /// <summary>Meshes drawn since the last <see cref="BeginFrame"/>.</summary>
    public int MeshDraws => _drawer.Draws;

    /// <summary>A new frame: counts from zero, and the figure batches start over.</summary>
    public void BeginFrame()
    {
        _drawer.ResetCount();
        _nomlings.BeginBatches();
        _shadows.BeginFrame();
    }

    public void Draw(GameEngine engine, SceneView view)
    {
        var world = RenderWorld.Of(engine);
        var settings = world.Settings;
        var viewMatrix = view.View;
        var projection = view.Projection;
        var time = engine.Clock.Time;
        _nomlings.Marks.SetView(view.Right, view.Up, view.Forward);

        // BeginMode3D sets up depth and the batch; our own matrices replace its camera.
        BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 10f, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(projection.ForRaylib());
        Rlgl.SetMatrixModelView(viewMatrix.ForRaylib());
        _drawer.Shaders.SetFrame(viewMatrix * projection, view.Forward, settings);
        _drawer.BeginFrame(view.Mirrored);
        _nomlings.BeginFrame(view.Forward, engine.Clock.Time);
        _lift = NomlingPainter.LiftFor(view.Forward);
        _forward = view.Forward;
        _pulseTime = time;
        try
        {
            _translucent.Clear();
            _figures.Clear();
            _strokes.Clear();
            _opaque.Clear();
            var meshesOpaque = Sort(world, view);
            var figuresOpaque = _nomlings.PoseFigures(_figures, _strokes, time);
            // Opaque things nearest first, the ground last: a software rasteriser shades no pixel
            // the depth test has already covered. While nothing blends, the depth test alone
            // decides what shows, whatever the order; from the first thing that blends, the order
            // is the world's again (meshes, figures, lines).
            if (meshesOpaque && figuresOpaque)
            {
                _nomlings.DrawFigures();
                var blended = DrawLines(world, settings, 0, stopAtBlended: true);
                DrawMeshes();
                DrawLines(world, settings, blended, stopAtBlended: false);
            }
            else
            {
                DrawMeshes();
                _nomlings.DrawFigures();
                DrawLines(world, settings, 0, stopAtBlended: false);
            }

            _ribbons.EndFrame();
            DrawShadows(settings);
            DrawTranslucent(view, time);
        }
        finally
        {
            _drawer.EndFrame();
            EndMode3D();
        }
    }

    private void DrawMeshes()
    {
        foreach (var m in _opaque)
            DrawMeshRenderer(m, 1f);
    }

    /// <summary>
    /// Sorts the frame's renderers: figures, their strokes and opaque meshes to draw, the rest
    /// deferred. Whether every one of those meshes is drawn without blending.
    /// </summary>
    private bool Sort(RenderWorld world, SceneView view)
    {
        var opaque = true;
        // By index: a foreach over the interface would box its enumerator every frame.
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible)
                continue;
            switch (r)
            {
                case MeshRenderer m:
                    if (IsTranslucent(m.SharedMaterial))
                    {
                        Defer(view, m);
                        break;
                    }

                    _opaque.Add(m);
                    opaque &= (m.SharedMaterial?.Color ?? DefaultColor).IsOpaque()
                        && (m.SharedMaterial?.Kind != MaterialKind.Outlined || m.SharedMaterial.GetColor(MaterialProperties.OUTLINE_COLOR, Color.White).IsOpaque());
                    break;
                case SkinnedMeshRenderer s:
                    if (IsTranslucent(s.SharedMaterial))
                    {
                        Defer(view, s);
                        break;
                    }

                    // Figures are drawn together, in a few batches.
                    if (s.Mesh == NomlingMeshes.STROKE)
                        _strokes.Add(s);
                    else
                        _figures.Add(s);
                    break;
                case SpriteRenderer sprite:
                    Defer(view, sprite);
                    break;
            }
        }

        var particleSystems = world.ParticleSystems;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            // Those inside a canvas are drawn with the UI.
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0 && !UiParticles.InCanvas(ps))
                Defer(view, ps);
        }

        return opaque;
    }

    private void DrawMeshRenderer(MeshRenderer m, float alpha)
    {
        var material = m.SharedMaterial;
        var color = material?.Color ?? DefaultColor;
        var model = m.Lifted ? m.Transform.LocalToWorld * _lift : m.Transform.LocalToWorld;
        var mesh = _meshes.Get(m.Mesh, m.Engine.Log);
        if (material?.Kind == MaterialKind.Outlined)
        {
            var outline = material.GetColor(MaterialProperties.OUTLINE_COLOR, Color.White);
            _drawer.DrawHull(mesh, model, outline, material.GetFloat(MaterialProperties.OUTLINE_WIDTH, NomlingPainter.HIGHLIGHT_WIDTH));
        }

        _drawer.Draw(mesh, model, color.WithAlpha(color.A * alpha), lit: material?.Kind != MaterialKind.Unlit, flatFaces: MeshLibrary.HasFlatFaces(m.Mesh));
    }

    /// <summary>
    /// The line renderers from the world's renderer <paramref name="from"/> on, in order;
    /// <paramref name="stopAtBlended"/> stops before the first that blends, returning where it stopped.
    /// </summary>
    private int DrawLines(RenderWorld world, RenderSettings settings, int from, bool stopAtBlended)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var light = Vector3.Normalize(settings.LightDirection);
        // Flat ground-level ribbons: one light value for the whole surface, facing up.
        var shade = settings.AmbientColor.ToVector3() + (settings.LightColor.ToVector3() * MathF.Max(0f, -light.Y) * 0.55f);
        var renderers = world.Renderers;
        var i = from;
        for (; i < renderers.Count; i++)
        {
            if (renderers[i] is not LineRenderer line || !line.IsVisible || line.Points.Count < 2)
                continue;
            var material = line.SharedMaterial;
            var c = material?.Color ?? DefaultColor;
            if (material?.Kind != MaterialKind.Unlit)
                c = new Color(c.R * shade.X, c.G * shade.Y, c.B * shade.Z, c.A);
            var border = line.EffectiveBorderColor;
            // A border from a lit scene material takes the same light as the track beside it.
            if (line.BorderMaterial is { Kind: not MaterialKind.Unlit })
                border = new Color(border.R * shade.X, border.G * shade.Y, border.B * shade.Z, border.A);
            if (stopAtBlended && (!c.IsOpaque() || (border.A > 0f && !border.IsOpaque())))
                break;
            _ribbons.Draw(line, border, c);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return i;
    }

    private void DrawShadows(RenderSettings settings)
    {
        if (_figures.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var f in _figures)
        {
            if (f.Lifted)
            {
                DrawLandingShadow(f, settings);
                continue;
            }

            var foot = NomlingPainter.FootPoint(f);
            if (f.Spotlit)
                DrawTargetRing(f, foot, settings);
            var height = MathF.Max(0f, foot.Y - settings.GroundHeight);
            var scale = NomlingPainter.Scale(f);
            var spread = (0.5f + (height * 0.25f)) * scale;
            var strength = Math.Clamp(0.45f - (height * 0.1f), 0.1f, 0.45f);
            var centre = new Vector3(foot.X, settings.GroundHeight + 0.03f, foot.Z);
            _shadows.AddSoftDisc(centre, spread, spread * 0.85f, new Color(0.05f, 0.08f, 0.15f, strength).ToRl());
        }

        _shadows.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A held figure's shadow lies where it would land: on the spot of a Nomling standing behind
    /// its feet in the line of sight, which is what a drop is searched along. So it shows just
    /// beneath the held figure on screen, on the ground of the Nomling it would meet.
    /// </summary>
    private void DrawLandingShadow(SkinnedMeshRenderer f, RenderSettings settings)
    {
        var feet = f.Transform.Position;
        var t = MathF.Abs(_forward.Y) > 1e-4f ? (settings.GroundHeight + STANDING_MIDDLE - feet.Y) / _forward.Y : 0f;
        var spot = feet + (_forward * MathF.Max(0f, t));
        var scale = NomlingPainter.Scale(f);
        var centre = new Vector3(spot.X, settings.GroundHeight + 0.035f, spot.Z);
        _shadows.AddSoftDisc(centre, 0.62f * scale, 0.55f * scale, new Color(0.05f, 0.08f, 0.15f, 0.5f).ToRl());
    }

    /// <summary>
    /// A pulsing ring on the ground around the Nomling a drop would merge with: the held figure is
    /// drawn in front of it, so its glow alone may hide behind the held one.
    /// </summary>
    private void DrawTargetRing(SkinnedMeshRenderer f, Vector3 foot, RenderSettings settings)
    {
        var scale = NomlingPainter.Scale(f);
        var pulse = 0.5f + (0.5f * MathF.Sin((float)_pulseTime * 9f));
        var radius = (0.72f + (0.08f * pulse)) * scale;
        var glow = f.SharedMaterial?.GetColor(MaterialProperties.OUTLINE_COLOR, Color.White) ?? Color.White;
        var centre = new Vector3(foot.X, settings.GroundHeight + 0.04f, foot.Z);
        _shadows.AddRing(centre, radius, radius, 0.12f * scale, glow.WithAlpha(0.75f + (0.25f * pulse)).ToRl());
    }

    /// <summary>Height of a standing Nomling's middle above the ground.</summary>
    private const float STANDING_MIDDLE = 0.55f;

    private void DrawTranslucent(SceneView view, double time)
    {
        if (_translucent.Count == 0)
            return;
        _translucent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, item) in _translucent)
        {
            switch (item)
            {
                case MeshRenderer m:
                    Rlgl.DisableDepthMask();
                    DrawMeshRenderer(m, 1f);
                    Rlgl.EnableDepthMask();
                    break;
                case SkinnedMeshRenderer s when s.Mesh != NomlingMeshes.STROKE:
                    // Depth first, so only the front-most surface shows: one see-through figure.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    _nomlings.DrawBody(s, s.SharedMaterial, time);
                    Rlgl.ColorMask(true, true, true, true);
                    _nomlings.DrawBody(s, s.SharedMaterial, time);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps, view);
                    break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        var texture = _textures.Get(sprite.Sprite);
        var m = sprite.Transform.LocalToWorld;
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Immediate.Quad(texture.Id, P(x0, y0), P(x0 + size.X, y0), P(x0 + size.X, y0 + size.Y), P(x0, y0 + size.Y), sprite.Color.ToRl(), sprite.FlipX, sprite.FlipY);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem ps, SceneView view)
    {
        var texture = ps.Material is null ? _textures.Get(TextureLibrary.SOFT_DOT) : _textures.White;
        var right = view.Right;
        var up = view.Up;
        var tint = ps.Material?.Color ?? Color.White;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var particles = ps.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var centre = ps.WorldPosition(p);
            var half = ps.SizeOf(p) * 0.5f;
            var (s, c) = MathF.SinCos(p.Rotation);
            var a = ((right * c) + (up * s)) * half;
            var b = ((up * c) - (right * s)) * half;
            var col = ps.ColorOf(p);
            col = new Color(col.R * tint.R, col.G * tint.G, col.B * tint.B, col.A * tint.A);
            Immediate.Quad(texture.Id, centre - a - b, centre + a - b, centre + a + b, centre - a + b, col.ToRl());
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Defer(SceneView view, Component item)
    {
        var depth = Vector3.Dot(item.Transform.Position - view.Position, view.Forward);
        _translucent.Add((depth, item));
    }

    public void Dispose()
    {
        _nomlings.Dispose();
        _ribbons.Dispose();
        _shadows.Dispose();
    }

    private static bool IsTranslucent(Material? m) => m is { Kind: MaterialKind.Translucent or MaterialKind.Blur };
}
