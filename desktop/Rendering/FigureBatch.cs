using System.Runtime.CompilerServices;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Many posed meshes in one draw: their vertices are put into world space here and the lot is
/// drawn at once. On a software rasteriser every draw costs several microseconds before its first
/// triangle, and a frame has hundreds of figure parts. Vertices go into a ring of buffers, a fresh
/// one for each draw of the frame, so none is written while an earlier draw may still read it.
/// </summary>
internal sealed unsafe class FigureBatch(MeshDrawer drawer, Raylib_cs.Material material, bool shaded) : IDisposable
{
    /// <summary>What the batch is drawn in.</summary>
    public Raylib_cs.Material Material { get; set; } = material;

    // 16-bit indices; a few dozen figures a buffer.
    private const int VERTICES = 32768;
    private const int INDICES = VERTICES * 3;

    private readonly List<RlMesh> _buffers = [];
    private int _used;
    private int _vertices;
    private int _indices;
    private RlMesh _open;
    private bool _isOpen;
    private bool _opaque = true;

    /// <summary>A new frame: every buffer is free again (the last frame has been shown).</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>A lit part: a colour, a rim light, and its texture points scaled and moved onto the figure's texture.</summary>
    public void Add(MeshTemplate part, in Matrix4x4 model, RlColor color, float rim, Vector2 uvScale, Vector2 uvOffset)
    {
        var first = Reserve(part);
        _opaque &= color.A == 255;
        var normals = NormalMatrix(model);
        var count = part.VertexCount;
        var outNormals = _open.Normals + (first * 3);
        var uvs = _open.TexCoords + (first * 2);
        var rims = _open.TexCoords2 + (first * 2);
        for (var i = 0; i < count; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], normals));
            var uv = (part.TexCoords[i] * uvScale) + uvOffset;
            Vertex(first + i, Vector3.Transform(part.Positions[i], model), color);
            outNormals[(i * 3) + 0] = n.X;
            outNormals[(i * 3) + 1] = n.Y;
            outNormals[(i * 3) + 2] = n.Z;
            uvs[(i * 2) + 0] = uv.X;
            uvs[(i * 2) + 1] = uv.Y;
            rims[(i * 2) + 0] = rim;
            rims[(i * 2) + 1] = 0f;
        }

        AddIndices(part, first);
    }

    /// <summary>An inverted hull's part: the mesh grown along its normals by <paramref name="width"/>, in one colour.</summary>
    public void AddHull(MeshTemplate part, in Matrix4x4 model, RlColor color, float width)
    {
        var first = Reserve(part);
        _opaque &= color.A == 255;
        var normals = NormalMatrix(model);
        var count = part.VertexCount;
        for (var i = 0; i < count; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], normals));
            Vertex(first + i, Vector3.Transform(part.Positions[i], model) + (n * width), color);
        }

        AddIndices(part, first);
    }

    /// <summary>A flat disc (an ellipse) on a horizontal plane, its colour fading out to the rim.</summary>
    public void AddSoftDisc(Vector3 centre, float radiusX, float radiusZ, RlColor color, int segments = 28)
    {
        var first = Reserve(segments + 1, segments * 3);
        _opaque = false;
        var rim = new RlColor(color.R, color.G, color.B, (byte)0);
        Vertex(first, centre, color);
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i / (float)segments * MathF.Tau);
            Vertex(first + 1 + i, centre + new Vector3(c * radiusX, 0f, s * radiusZ), rim);
            Triangle(first, first + 1 + i, first + 1 + ((i + 1) % segments));
        }
    }

    /// <summary>A flat ring on a horizontal plane, between an inner and an outer ellipse of the same shape.</summary>
    public void AddRing(Vector3 centre, float radiusX, float radiusZ, float width, RlColor color, int segments = 36)
    {
        var first = Reserve(segments * 2, segments * 6);
        _opaque &= color.A == 255;
        var inner = MathF.Max(0f, 1f - (width / MathF.Max(1e-4f, radiusX)));
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i / (float)segments * MathF.Tau);
            Vertex(first + (i * 2), centre + new Vector3(c * radiusX * inner, 0f, s * radiusZ * inner), color);
            Vertex(first + (i * 2) + 1, centre + new Vector3(c * radiusX, 0f, s * radiusZ), color);
            var next = (i + 1) % segments;
            Triangle(first + (i * 2), first + (i * 2) + 1, first + (next * 2) + 1);
            Triangle(first + (i * 2), first + (next * 2) + 1, first + (next * 2));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Vertex(int at, Vector3 p, RlColor color)
    {
        _open.Vertices[(at * 3) + 0] = p.X;
        _open.Vertices[(at * 3) + 1] = p.Y;
        _open.Vertices[(at * 3) + 2] = p.Z;
        _open.Colors[(at * 4) + 0] = color.R;
        _open.Colors[(at * 4) + 1] = color.G;
        _open.Colors[(at * 4) + 2] = color.B;
        _open.Colors[(at * 4) + 3] = color.A;
    }

    private void Triangle(int a, int b, int c)
    {
        _open.Indices[_indices++] = (ushort)a;
        _open.Indices[_indices++] = (ushort)b;
        _open.Indices[_indices++] = (ushort)c;
    }

    /// <summary>Draws what has been added since the last flush.</summary>
    public void Flush()
    {
        if (_indices == 0)
            return;
        var mesh = _open;
        UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, mesh.Colors, _vertices * 4, 0);
        if (shaded)
        {
            UpdateMeshBuffer(mesh, RlMesh.VboIdIndexNormals, mesh.Normals, _vertices * 3 * sizeof(float), 0);
            UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, mesh.TexCoords, _vertices * 2 * sizeof(float), 0);
            UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords2, mesh.TexCoords2, _vertices * 2 * sizeof(float), 0);
        }

        UpdateMeshBuffer(mesh, RlMesh.VboIdIndexIndices, mesh.Indices, _indices * sizeof(ushort), 0);
        mesh.VertexCount = _vertices;
        mesh.TriangleCount = _indices / 3;
        drawer.DrawBatch(mesh, Material, _opaque && Material.Maps[(int)MaterialMapIndex.Albedo].Color.A == 255);
        _opaque = true;
        _vertices = 0;
        _indices = 0;
        _isOpen = false;
    }

    // The normals' transform: the model's inverse, transposed (as the shaders' matNormal).
    private static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        // A figure shrunk to nothing has no normals worth the name; it covers no pixel either.
        return Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    private int Reserve(MeshTemplate part) => Reserve(part.VertexCount, part.Indices.Length);

    /// <summary>Room in the open buffer (opening one, or drawing a full one first); the first vertex's place.</summary>
    private int Reserve(int vertices, int indices)
    {
        if (_isOpen && (_vertices + vertices > VERTICES || _indices + indices > INDICES))
            Flush();
        if (!_isOpen)
        {
            if (_used == _buffers.Count)
                _buffers.Add(NewBuffer());
            _open = _buffers[_used++];
            _isOpen = true;
        }

        var first = _vertices;
        _vertices += vertices;
        return first;
    }

    private void AddIndices(MeshTemplate part, int first)
    {
        var source = part.Indices;
        var target = _open.Indices + _indices;
        for (var i = 0; i < source.Length; i++)
            target[i] = (ushort)(source[i] + first);
        _indices += source.Length;
    }

    private RlMesh NewBuffer()
    {
        var mesh = new RlMesh
        {
            VertexCount = VERTICES,
            TriangleCount = INDICES / 3,
            Vertices = (float*)MemAlloc(VERTICES * 3 * sizeof(float)),
            Colors = (byte*)MemAlloc(VERTICES * 4),
            Indices = (ushort*)MemAlloc(INDICES * sizeof(ushort)),
        };
        if (shaded)
        {
            mesh.Normals = (float*)MemAlloc(VERTICES * 3 * sizeof(float));
            mesh.TexCoords = (float*)MemAlloc(VERTICES * 2 * sizeof(float));
            mesh.TexCoords2 = (float*)MemAlloc(VERTICES * 2 * sizeof(float));
        }

        UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _buffers)
            UnloadMesh(mesh);
        _buffers.Clear();
        _isOpen = false;
    }
}
