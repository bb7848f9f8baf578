/*
 * Turns a Raylib mesh, indexed or not, into managed arrays that no longer refer to the mesh's
 * native memory. From is the way in: it reads the corners three at a time, merges equal ones
 * through a dictionary, then keeps or drops the whole triangle. Positions, Normals and TexCoords
 * run in parallel, one entry per vertex, and Indices holds three entries per kept triangle.
 */
using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// A mesh's shape kept on the CPU, indexed, for copying into a batch: corners that share place,
/// normal and texture point are one vertex, and triangles that cover nothing (at a lathe's poles) are left out.
/// </summary>
internal sealed class MeshTemplate
{
    private MeshTemplate(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] TexCoords { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public static unsafe MeshTemplate From(RlMesh mesh)
    {
        var corners = mesh.Indices is null ? mesh.VertexCount : mesh.TriangleCount * 3;
        var lookup = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var texCoords = new List<Vector2>();
        var indices = new List<ushort>();
        // Allocated once outside the loop, since stackalloc memory is only released when the
        // method returns.
        Span<ushort> triangle = stackalloc ushort[3];
        for (var c = 0; c < corners; c += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var source = mesh.Indices is null ? c + k : mesh.Indices[c + k];
                var p = new Vector3(mesh.Vertices[source * 3], mesh.Vertices[(source * 3) + 1], mesh.Vertices[(source * 3) + 2]);
                var n = mesh.Normals is null ? Vector3.UnitY : new Vector3(mesh.Normals[source * 3], mesh.Normals[(source * 3) + 1], mesh.Normals[(source * 3) + 2]);
                var uv = mesh.TexCoords is null ? Vector2.Zero : new Vector2(mesh.TexCoords[source * 2], mesh.TexCoords[(source * 2) + 1]);
                // Matching is exact, on all three values: a flat quad of six corners gives four
                // vertices, but a hard edge keeps one per normal.
                if (!lookup.TryGetValue((p, n, uv), out var index))
                {
                    // Index 65535 is the last that fits; one more distinct vertex throws instead
                    // of wrapping to 0.
                    index = checked((ushort)positions.Count);
                    lookup[(p, n, uv)] = index;
                    positions.Add(p);
                    normals.Add(n);
                    texCoords.Add(uv);
                }

                triangle[k] = index;
            }

            // Tests positions, not indices, because corners at a pole can share a place yet differ
            // in texture point. A dropped triangle's vertices stay in the arrays.
            var area = Vector3.Cross(positions[triangle[1]] - positions[triangle[0]], positions[triangle[2]] - positions[triangle[0]]);
            if (area == Vector3.Zero)
                continue;
            indices.Add(triangle[0]);
            indices.Add(triangle[1]);
            indices.Add(triangle[2]);
        }

        return new MeshTemplate([.. positions], [.. normals], [.. texCoords], [.. indices]);
    }
}
