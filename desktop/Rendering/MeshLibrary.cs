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
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public MeshLibrary()
    {
        _meshes[MeshNames.CUBE] = GenMeshCube(1f, 1f, 1f);
        _meshes[MeshNames.SPHERE] = GenMeshSphere(0.5f, 20, 28);
        _meshes[MeshNames.PLANE] = GenMeshPlane(1f, 1f, 1, 1);
        _meshes[MeshNames.CYLINDER] = GenMeshCylinder(0.5f, 1f, 28);
        // A figure is a few dozen pixels tall: finer meshes only cost time, most of all on a software renderer.
        var body = Lathe(BodyProfile, BODY_RINGS, BODY_SLICES);
        _meshes[NomlingMeshes.BODY] = body;
        _meshes[NomlingMeshes.STROKE] = body;
        Foot = GenMeshSphere(0.5f, 6, 10);
        BodyShape = MeshTemplate.From(body);
        FootShape = MeshTemplate.From(Foot);
    }

    /// <summary>Rings (bottom to top) and slices (around) of the body's lathe.</summary>
    public const int BODY_RINGS = 14;
    public const int BODY_SLICES = 22;

    /// <summary>A coarser sphere for a figure's feet.</summary>
    private RlMesh Foot { get; }

    /// <summary>The body and a foot on the CPU, for batching many figures into a few draws.</summary>
    public MeshTemplate BodyShape { get; }

    public MeshTemplate FootShape { get; }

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
    /// Place and normal of a lathe's vertex on ring <paramref name="i"/> and slice <paramref name="j"/>;
    /// its texture point is (j / slices, i / rings).
    /// </summary>
    public static (Vector3 Position, Vector3 Normal) LatheVertex(Func<float, (float Radius, float Height)> profile, int i, int j, int rings, int slices)
    {
        const float EPS = 1e-3f;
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
        var phi = j / (float)slices * MathF.Tau;
        var (s, c) = MathF.SinCos(phi);
        return (new Vector3(r * c, y, r * s), new Vector3(nr * c, ny, nr * s));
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

        var v = 0;
        for (var i = 0; i <= rings; i++)
        {
            for (var j = 0; j <= slices; j++)
            {
                var (p, n) = LatheVertex(profile, i, j, rings, slices);
                mesh.Vertices[(v * 3) + 0] = p.X;
                mesh.Vertices[(v * 3) + 1] = p.Y;
                mesh.Vertices[(v * 3) + 2] = p.Z;
                mesh.Normals[(v * 3) + 0] = n.X;
                mesh.Normals[(v * 3) + 1] = n.Y;
                mesh.Normals[(v * 3) + 2] = n.Z;
                mesh.TexCoords[(v * 2) + 0] = j / (float)slices;
                mesh.TexCoords[(v * 2) + 1] = i / (float)rings;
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
    }
}
