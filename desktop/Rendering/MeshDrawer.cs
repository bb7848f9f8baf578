using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Nomlings.Desktop.Rendering;

/// <summary>Draws meshes with our shaders, keeping face culling right for a mirrored view.</summary>
internal sealed class MeshDrawer(Shaders shaders)
{
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    private bool _mirrored;

    public Shaders Shaders => shaders;

    /// <summary>Meshes drawn since the last <see cref="ResetCount"/> (for the benchmarks).</summary>
    public int Draws { get; private set; }

    public void ResetCount() => Draws = 0;

    public void BeginFrame(bool mirrored)
    {
        _mirrored = mirrored;
        Rlgl.EnableBackfaceCulling();
        FacesOutward();
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A lit (or flat) mesh in a colour; <paramref name="flatFaces"/> when each of its faces has one normal.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 model, Engine.Color color, bool lit = true, float rim = 0.22f, bool flatFaces = false)
    {
        var material = !lit ? shaders.FlatMaterial : flatFaces ? shaders.LitFacesMaterial : shaders.LitMaterial;
        if (lit)
            shaders.SetRim(rim);
        SetColor(material, color);
        DrawOpaqueAware(mesh, material, model.ForRaylib(), color);
    }

    /// <summary>A mesh already in world space, in one colour.</summary>
    public void DrawPlain(RlMesh mesh, Raylib_cs.Material material, Engine.Color color)
    {
        SetColor(material, color);
        DrawOpaqueAware(mesh, material, Matrix4x4.Identity, color);
    }

    private void DrawOpaqueAware(RlMesh mesh, Raylib_cs.Material material, Matrix4x4 transform, Engine.Color color) =>
        Draw(mesh, material, transform, color.IsOpaque());

    /// <summary>A batch of world-space vertices, in its own material; <paramref name="opaque"/> when none of it blends.</summary>
    public void DrawBatch(RlMesh mesh, Raylib_cs.Material material, bool opaque) => Draw(mesh, material, Matrix4x4.Identity, opaque);

    // Blending an opaque draw changes no pixel but costs a software rasteriser a read of each.
    private void Draw(RlMesh mesh, Raylib_cs.Material material, Matrix4x4 transform, bool opaque)
    {
        if (opaque)
            Rlgl.DisableColorBlend();
        DrawMesh(mesh, material, transform);
        if (opaque)
            Rlgl.EnableColorBlend();
        Draws++;
    }

    /// <summary>The inverted hull: the mesh grown along its normals, showing only its inside faces.</summary>
    public void DrawHull(RlMesh mesh, Matrix4x4 model, Engine.Color color, float width)
    {
        if (width <= 0f || color.A <= 0f)
            return;
        FacesInward();
        shaders.SetOutline(width);
        SetColor(shaders.FlatMaterial, color);
        DrawOpaqueAware(mesh, shaders.FlatMaterial, model.ForRaylib(), color);
        shaders.SetOutline(0f);
        FacesOutward();
    }

    /// <summary>Starts a batch of inverted hulls: faces inward until <see cref="EndHulls"/>.</summary>
    public void BeginHulls() => FacesInward();

    public void EndHulls()
    {
        shaders.SetOutline(0f);
        FacesOutward();
    }

    private void FacesOutward() => Rlgl.SetCullFace(_mirrored ? CULL_FRONT : CULL_BACK);

    private void FacesInward() => Rlgl.SetCullFace(_mirrored ? CULL_BACK : CULL_FRONT);

    private static unsafe void SetColor(Raylib_cs.Material material, Engine.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRl();
}
