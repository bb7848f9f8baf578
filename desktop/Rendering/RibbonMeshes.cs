using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Nomlings.Engine.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// The flat ribbons of line renderers (a level's track and its border), kept as meshes: built
/// again only when a line's points, width or placement change, not traced vertex by vertex every
/// frame. A line that is gone has its meshes freed at the end of the frame it was missed in.
/// </summary>
internal sealed class RibbonMeshes(MeshDrawer drawer) : IDisposable
{
    private const int DISC_SEGMENTS = 28;

    private sealed class Entry
    {
        public object? Points;
        public int Count;
        public Matrix4x4 Placement;
        public float Width;
        public float BorderWidth;
        public bool Loop;
        public RlMesh Border;
        public RlMesh Fill;
        public bool Built;
    }

    private readonly FrameCache<LineRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector3> _corners = [];

    /// <summary>
    /// Draws the line's ribbon and its border ribbon (when <paramref name="border"/> shows), which
    /// lies a little lower. Under an opaque ribbon the border goes second, so it is shaded only
    /// where it shows; under a see-through one, first, for the ribbon to show it through.
    /// </summary>
    public void Draw(LineRenderer line, Color border, Color fill)
    {
        var entry = Current(line);
        var material = drawer.Shaders.PlainMaterial;
        var fillFirst = fill.IsOpaque();
        if (fillFirst)
            drawer.DrawPlain(entry.Fill, material, fill);
        if (border.A > 0f)
            drawer.DrawPlain(entry.Border, material, border);
        if (!fillFirst)
            drawer.DrawPlain(entry.Fill, material, fill);
    }

    /// <summary>Frees the meshes of lines not drawn since the last call.</summary>
    public void EndFrame() => _entries.EndFrame(Unload);

    private Entry Current(LineRenderer line)
    {
        if (!_entries.TryUse(line, out var entry))
        {
            entry = new Entry();
            _entries.Add(line, entry);
        }

        var points = line.Points;
        var placement = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorld;
        // Points come as a new list whenever they change.
        if (entry.Built && ReferenceEquals(entry.Points, points) && entry.Count == points.Count && entry.Placement == placement
            && entry.Width == line.Width && entry.BorderWidth == line.BorderWidth && entry.Loop == line.Loop)
            return entry;

        Unload(entry);
        var world = new Vector3[points.Count];
        for (var i = 0; i < world.Length; i++)
            world[i] = Vector3.Transform(points[i], placement);
        entry.Border = Build(world, line.Width + (2f * line.BorderWidth), 0.01f, line.Loop);
        entry.Fill = Build(world, line.Width, 0.02f, line.Loop);
        entry.Points = points;
        entry.Count = points.Count;
        entry.Placement = placement;
        entry.Width = line.Width;
        entry.BorderWidth = line.BorderWidth;
        entry.Loop = line.Loop;
        entry.Built = true;
        return entry;
    }

    private unsafe RlMesh Build(Vector3[] points, float width, float lift, bool loop)
    {
        _corners.Clear();
        Ribbon(points, width, lift, loop, _corners);
        var mesh = new RlMesh
        {
            VertexCount = _corners.Count,
            TriangleCount = _corners.Count / 3,
            Vertices = (float*)MemAlloc((uint)(_corners.Count * 3 * sizeof(float))),
        };
        for (var i = 0; i < _corners.Count; i++)
        {
            mesh.Vertices[(i * 3) + 0] = _corners[i].X;
            mesh.Vertices[(i * 3) + 1] = _corners[i].Y;
            mesh.Vertices[(i * 3) + 2] = _corners[i].Z;
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A flat ribbon through the points on their horizontal plane, mitred at the corners, with
    /// round ends (or closed when <paramref name="loop"/>), as triangle corners.
    /// </summary>
    public static void Ribbon(IReadOnlyList<Vector3> points, float width, float lift, bool loop, List<Vector3> corners)
    {
        var n = points.Count;
        if (n < 2)
            return;
        var half = width * 0.5f;
        var left = new Vector3[n];
        var right = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var prev = i > 0 ? points[i - 1] : loop ? points[n - 1] : points[i];
            var next = i < n - 1 ? points[i + 1] : loop ? points[0] : points[i];
            var dIn = Flat(points[i] - prev);
            var dOut = Flat(next - points[i]);
            var tangent = dIn + dOut;
            if (tangent.LengthSquared() < 1e-10f)
                tangent = dOut.LengthSquared() > 0f ? dOut : dIn;
            tangent = Vector3.Normalize(tangent);
            var side = new Vector3(-tangent.Z, 0f, tangent.X);
            // Mitre: keep the ribbon's width across sharp corners, within reason.
            var cos = dOut.LengthSquared() > 0f && dIn.LengthSquared() > 0f ? MathF.Max(0.35f, Vector3.Dot(side, new Vector3(-dOut.Z, 0f, dOut.X))) : 1f;
            var offset = side * (half / cos);
            var p = points[i] + new Vector3(0f, lift, 0f);
            left[i] = p + offset;
            right[i] = p - offset;
        }

        var segments = loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            corners.Add(left[i]);
            corners.Add(right[i]);
            corners.Add(left[j]);
            corners.Add(right[i]);
            corners.Add(right[j]);
            corners.Add(left[j]);
        }

        if (!loop)
        {
            Disc(points[0] + new Vector3(0f, lift, 0f), half, corners);
            Disc(points[n - 1] + new Vector3(0f, lift, 0f), half, corners);
        }
    }

    private static void Disc(Vector3 centre, float radius, List<Vector3> corners)
    {
        for (var i = 0; i < DISC_SEGMENTS; i++)
        {
            var (s0, c0) = MathF.SinCos(i / (float)DISC_SEGMENTS * MathF.Tau);
            var (s1, c1) = MathF.SinCos((i + 1) / (float)DISC_SEGMENTS * MathF.Tau);
            corners.Add(centre);
            corners.Add(centre + new Vector3(c0 * radius, 0f, s0 * radius));
            corners.Add(centre + new Vector3(c1 * radius, 0f, s1 * radius));
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private static void Unload(Entry entry)
    {
        if (!entry.Built)
            return;
        UnloadMesh(entry.Border);
        UnloadMesh(entry.Fill);
        entry.Built = false;
    }

    public void Dispose() => _entries.Clear(Unload);
}
