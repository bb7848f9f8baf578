using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Nomlings.Engine.Color;
using Transform = Nomlings.Engine.Transform;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Particle systems inside a canvas (the round-end confetti): drawn with the UI at their place in
/// the hierarchy, over what comes before them and under what comes after (the fade stays on top).
/// A particle unit is <see cref="CANVAS_UNITS_PER_UNIT"/> canvas units, so a burst designed in
/// world-like numbers spreads over a window-sized area whatever the screen size.
/// </summary>
internal sealed class UiParticles
{
    public const float CANVAS_UNITS_PER_UNIT = 100f;

    private readonly List<Entry> _entries = [];
    private int _next;

    private readonly record struct Entry(ParticleSystem System, int SortOrder, Vector2 Anchor, float PixelsPerUnit, float Alpha);

    /// <summary>Whether the system belongs to the UI rather than the world.</summary>
    public static bool InCanvas(ParticleSystem ps) => ps.GameObject.GetComponentInParent<Canvas>() is not null;

    public void Collect(GameEngine engine)
    {
        _entries.Clear();
        _next = 0;
        foreach (var ps in RenderWorld.Of(engine).ParticleSystems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || ps.GameObject.GetComponentInParent<Canvas>() is not { } canvas)
                continue;
            var root = canvas.RootCanvas;
            if (!root.IsActiveAndEnabled)
                continue;
            var alpha = CanvasGroup.EffectiveAlpha(ps.GameObject);
            if (alpha <= 0f)
                continue;
            var rect = ps.GetComponent<RectTransform>()?.ScreenRect;
            var anchor = rect is { } r ? new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)) : Vector2.Zero;
            _entries.Add(new Entry(ps, root.SortOrder, anchor, root.ScaleFactor * CANVAS_UNITS_PER_UNIT, alpha));
        }

        _entries.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : HierarchyOrder(a.System.Transform, b.System.Transform));
    }

    /// <summary>Draws the systems not drawn yet that come before the graphic <paramref name="next"/> is about to draw.</summary>
    public void DrawBefore(in UIDrawable next, int screenHeight)
    {
        while (_next < _entries.Count && Precedes(_entries[_next], next))
            Draw(_entries[_next++], screenHeight);
    }

    /// <summary>Passes over the systems that come before <paramref name="next"/> without drawing them (they lie under it).</summary>
    public void SkipBefore(in UIDrawable next)
    {
        while (_next < _entries.Count && Precedes(_entries[_next], next))
            _next++;
    }

    public void DrawRest(int screenHeight)
    {
        while (_next < _entries.Count)
            Draw(_entries[_next++], screenHeight);
    }

    private static bool Precedes(in Entry e, in UIDrawable d) =>
        e.SortOrder != d.SortOrder ? e.SortOrder < d.SortOrder : HierarchyOrder(e.System.Transform, d.Graphic.Transform) < 0;

    /// <summary>Depth-first drawing order of two objects of one tree: negative when <paramref name="a"/> comes first.</summary>
    internal static int HierarchyOrder(Transform a, Transform b)
    {
        if (a == b)
            return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }

        // One is an ancestor of the other: the ancestor draws first.
        if (x == y)
            return a == x ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        // Different trees (root canvases of one sort order) keep no order between them.
        return x.Parent is null ? 0 : x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    private static void Draw(in Entry e, int screenHeight)
    {
        var ps = e.System;
        var origin = ps.Transform.Position;
        var tint = ps.Material?.Color ?? Color.White;
        var particles = ps.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var offset = ps.WorldPosition(p) - origin;
            var x = e.Anchor.X + (offset.X * e.PixelsPerUnit);
            var y = screenHeight - (e.Anchor.Y + (offset.Y * e.PixelsPerUnit));
            var size = ps.SizeOf(p) * e.PixelsPerUnit;
            var c = ps.ColorOf(p);
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * e.Alpha);
            // Confetti: small squares turning as they fall.
            var turn = (p.Rotation + (p.Age * 4f)) * (180f / MathF.PI);
            DrawRectanglePro(new Rectangle(x, y, size, size * 0.6f), new Vector2(size / 2f, size * 0.3f), turn, c.ToRl());
        }
    }
}
