using Tandelo.Templates;
using System.Numerics;
using Nomlings.Engine;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Nomlings.Desktop.Rendering;

/// <summary>The meshes the renderer draws, built once on the GPU and found by name.</summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>Body outline of a Nomling, bottom to top: (radius, height) at 0..1.</summary>
    public const float BODY_BOTTOM = 0.06f;
    public const float BODY_HEIGHT = 1.05f;
    public const float BODY_RADIUS = 0.4f;

    private readonly Dictionary<string, RlMesh> _meshes = new(StringComparer.Ordinal);
    private readonly List<RlMesh> _combined = [];
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public MeshLibrary()
    {
        _meshes[MeshNames.CUBE] = GenMeshCube(1f, 1f, 1f);
        _meshes[MeshNames.SPHERE] = GenMeshSphere(0.5f, 20, 28);
        _meshes[MeshNames.PLANE] = GenMeshPlane(1f, 1f, 1, 1);
        _meshes[MeshNames.CYLINDER] = GenMeshCylinder(0.5f, 1f, 28);
        // A figure is a few dozen pixels tall: finer meshes only cost time, most of all on a software renderer.
        var body = Lathe(BodyProfile, rings: 14, slices: 22);
        _meshes[NomlingMeshes.BODY] = body;
        _meshes[NomlingMeshes.STROKE] = body;
        Foot = GenMeshSphere(0.5f, 6, 10);
        Detail = GenMeshSphere(0.5f, 6, 8);
    }

    public RlMesh Sphere => _meshes[MeshNames.SPHERE];

    /// <summary>A coarser sphere for a figure's feet.</summary>
    public RlMesh Foot { get; }

    /// <summary>A coarse sphere for the face's few-pixel details: eyes, shines, cheeks, smile.</summary>
    public RlMesh Detail { get; }

    public RlMesh Body => _meshes[NomlingMeshes.BODY];

    public RlMesh Get(string? name, Logger log)
    {
        if (name is not null && _meshes.TryGetValue(name, out var mesh))
            return mesh;
        if (_reportedMissing.Add(name ?? ""))
            log.Warning($"[Renderer]: no mesh named '{name}', drawing a cube instead.");
        return _meshes[MeshNames.CUBE];
    }

    /// <summary>A pear-like gumdrop: wider near the bottom, flattened at both ends.</summary>
    public static (float Radius, float Height) BodyProfile(float u)
    {
        var theta = (-MathF.PI / 2f) + (u * MathF.PI);
        var c = MathF.Max(0f, MathF.Cos(theta));
        var radius = BODY_RADIUS * MathF.Pow(c, 0.72f) * (1.07f - (0.14f * u));
        var height = BODY_BOTTOM + (BODY_HEIGHT * (0.5f + (0.5f * MathF.Sin(theta))));
        return (radius, height);
    }

    /// <summary>
    /// One mesh holding copies of <paramref name="part"/> at each placement, so that a cluster of
    /// small shapes of one colour (a face's eyes, a smile's dots) is a single draw. Freed with the library.
    /// </summary>
    public unsafe RlMesh Combine(RlMesh part, IReadOnlyList<Matrix4x4> placements)
    {
        ArgumentNullException.ThrowIfNull(placements);
        var corners = part.Indices is null ? part.VertexCount : part.TriangleCount * 3;
        var vertexCount = corners * placements.Count;
        var mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = vertexCount / 3,
            Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };

        var v = 0;
        foreach (var placement in placements)
        {
            Matrix4x4.Invert(placement, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < corners; i++)
            {
                var source = part.Indices is null ? i : part.Indices[i];
                var p = Vector3.Transform(new Vector3(part.Vertices[source * 3], part.Vertices[(source * 3) + 1], part.Vertices[(source * 3) + 2]), placement);
                var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(part.Normals[source * 3], part.Normals[(source * 3) + 1], part.Normals[(source * 3) + 2]), normalMatrix));
                mesh.Vertices[(v * 3) + 0] = p.X;
                mesh.Vertices[(v * 3) + 1] = p.Y;
                mesh.Vertices[(v * 3) + 2] = p.Z;
                mesh.Normals[(v * 3) + 0] = n.X;
                mesh.Normals[(v * 3) + 1] = n.Y;
                mesh.Normals[(v * 3) + 2] = n.Z;
                mesh.TexCoords[(v * 2) + 0] = 0f;
                mesh.TexCoords[(v * 2) + 1] = 0f;
                v++;
            }
        }

        UploadMesh(ref mesh, false);
        _combined.Add(mesh);
        return mesh;
    }

    /// <summary>Turns a profile around the Y axis into a closed mesh, counter-clockwise from outside.</summary>
    private static unsafe RlMesh Lathe(Func<float, (float Radius, float Height)> profile, int rings, int slices)
    {
        var columns = slices + 1;
        var vertexCount = (rings + 1) * columns;
        var triangleCount = rings * slices * 2;
        var mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
        };

        const float EPS = 1e-3f;
        var v = 0;
        for (var i = 0; i <= rings; i++)
        {
            var u = i / (float)rings;
            var (r, y) = profile(u);
            var (r0, y0) = profile(MathF.Max(0f, u - EPS));
            var (r1, y1) = profile(MathF.Min(1f, u + EPS));
            var dr = r1 - r0;
            var dy = y1 - y0;
            var len = MathF.Sqrt((dr * dr) + (dy * dy));
            var nr = len > 0f ? dy / len : 0f;
            var ny = len > 0f ? -dr / len : 1f;
            if (i == 0)
                (nr, ny) = (0f, -1f);
            else if (i == rings)
                (nr, ny) = (0f, 1f);
            for (var j = 0; j <= slices; j++)
            {
                var phi = j / (float)slices * MathF.Tau;
                var (s, c) = MathF.SinCos(phi);
                mesh.Vertices[(v * 3) + 0] = r * c;
                mesh.Vertices[(v * 3) + 1] = y;
                mesh.Vertices[(v * 3) + 2] = r * s;
                mesh.Normals[(v * 3) + 0] = nr * c;
                mesh.Normals[(v * 3) + 1] = ny;
                mesh.Normals[(v * 3) + 2] = nr * s;
                mesh.TexCoords[(v * 2) + 0] = j / (float)slices;
                mesh.TexCoords[(v * 2) + 1] = u;
                v++;
            }
        }

        var k = 0;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = (ushort)((i * columns) + j);
                var b = (ushort)(((i + 1) * columns) + j);
                var c = (ushort)((i * columns) + j + 1);
                var d = (ushort)(((i + 1) * columns) + j + 1);
                mesh.Indices[k++] = a;
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = c;
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = d;
                mesh.Indices[k++] = c;
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (name, mesh) in _meshes)
        {
            if (name != NomlingMeshes.STROKE)
                UnloadMesh(mesh);
        }

        _meshes.Clear();
        UnloadMesh(Foot);
        UnloadMesh(Detail);
        foreach (var mesh in _combined)
            UnloadMesh(mesh);
        _combined.Clear();
    }
}
