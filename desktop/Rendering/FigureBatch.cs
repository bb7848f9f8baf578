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

    /// <summary>A new frame: every buffer is free again (the last frame has been shown).</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>A lit part: a colour, a rim light, and its texture points scaled and moved onto the figure's texture.</summary>
    public void Add(MeshTemplate part, in Matrix4x4 model, RlColor color, float rim, Vector2 uvScale, Vector2 uvOffset)
    {
        var first = Reserve(part);
        var normals = NormalMatrix(model);
        var count = part.VertexCount;
        var positions = _open.Vertices + (first * 3);
        var outNormals = _open.Normals + (first * 3);
        var uvs = _open.TexCoords + (first * 2);
        var rims = _open.TexCoords2 + (first * 2);
        var colors = _open.Colors + (first * 4);
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(part.Positions[i], model);
            var n = Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], normals));
            var uv = (part.TexCoords[i] * uvScale) + uvOffset;
            positions[(i * 3) + 0] = p.X;
            positions[(i * 3) + 1] = p.Y;
            positions[(i * 3) + 2] = p.Z;
            outNormals[(i * 3) + 0] = n.X;
            outNormals[(i * 3) + 1] = n.Y;
            outNormals[(i * 3) + 2] = n.Z;
            uvs[(i * 2) + 0] = uv.X;
            uvs[(i * 2) + 1] = uv.Y;
            rims[(i * 2) + 0] = rim;
            rims[(i * 2) + 1] = 0f;
            colors[(i * 4) + 0] = color.R;
            colors[(i * 4) + 1] = color.G;
            colors[(i * 4) + 2] = color.B;
            colors[(i * 4) + 3] = color.A;
        }

        AddIndices(part, first);
    }

    /// <summary>An inverted hull's part: the mesh grown along its normals by <paramref name="width"/>, in one colour.</summary>
    public void AddHull(MeshTemplate part, in Matrix4x4 model, RlColor color, float width)
    {
        var first = Reserve(part);
        var normals = NormalMatrix(model);
        var count = part.VertexCount;
        var positions = _open.Vertices + (first * 3);
        var colors = _open.Colors + (first * 4);
        for (var i = 0; i < count; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], normals));
            var p = Vector3.Transform(part.Positions[i], model) + (n * width);
            positions[(i * 3) + 0] = p.X;
            positions[(i * 3) + 1] = p.Y;
            positions[(i * 3) + 2] = p.Z;
            colors[(i * 4) + 0] = color.R;
            colors[(i * 4) + 1] = color.G;
            colors[(i * 4) + 2] = color.B;
            colors[(i * 4) + 3] = color.A;
        }

        AddIndices(part, first);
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
        drawer.DrawBatch(mesh, Material);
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

    /// <summary>Room for the part in the open buffer (opening one, or drawing a full one first); the part's first vertex.</summary>
    private int Reserve(MeshTemplate part)
    {
        if (_isOpen && (_vertices + part.VertexCount > VERTICES || _indices + part.Indices.Length > INDICES))
            Flush();
        if (!_isOpen)
        {
            if (_used == _buffers.Count)
                _buffers.Add(NewBuffer());
            _open = _buffers[_used++];
            _isOpen = true;
        }

        var first = _vertices;
        _vertices += part.VertexCount;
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
