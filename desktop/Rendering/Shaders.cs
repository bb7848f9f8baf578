using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Rendering;

/// <summary>The loaded shaders and the uniform slots we set ourselves.</summary>
internal sealed class Shaders : IDisposable
{
    private readonly int _litViewProj;
    private readonly int _litOutline;
    private readonly int _litLightDir;
    private readonly int _litLightColor;
    private readonly int _litAmbient;
    private readonly int _litViewDir;
    private readonly int _litRim;
    private readonly int _flatViewProj;
    private readonly int _flatOutline;
    private readonly int _blurStep;
    private readonly int _figureViewProj;
    private readonly int _figureLightDir;
    private readonly int _figureLightColor;
    private readonly int _figureAmbient;
    private readonly int _figureViewDir;
    private readonly int _hullViewProj;

    public Shaders()
    {
        Lit = LoadShaderFromMemory(ShaderSources.LIT_VERTEX, ShaderSources.LIT_FRAGMENT);
        Flat = LoadShaderFromMemory(ShaderSources.LIT_VERTEX, ShaderSources.FLAT_FRAGMENT);
        Blur = LoadShaderFromMemory(ShaderSources.SCREEN_VERTEX, ShaderSources.BLUR_FRAGMENT);
        Figure = LoadShaderFromMemory(ShaderSources.FIGURE_VERTEX, ShaderSources.FIGURE_FRAGMENT);
        Hull = LoadShaderFromMemory(ShaderSources.HULL_VERTEX, ShaderSources.HULL_FRAGMENT);
        _litViewProj = GetShaderLocation(Lit, "matViewProj");
        _litOutline = GetShaderLocation(Lit, "outlineWidth");
        _litLightDir = GetShaderLocation(Lit, "lightDir");
        _litLightColor = GetShaderLocation(Lit, "lightColor");
        _litAmbient = GetShaderLocation(Lit, "ambientColor");
        _litViewDir = GetShaderLocation(Lit, "viewDir");
        _litRim = GetShaderLocation(Lit, "rimStrength");
        _flatViewProj = GetShaderLocation(Flat, "matViewProj");
        _flatOutline = GetShaderLocation(Flat, "outlineWidth");
        _blurStep = GetShaderLocation(Blur, "texelStep");
        _figureViewProj = GetShaderLocation(Figure, "matViewProj");
        _figureLightDir = GetShaderLocation(Figure, "lightDir");
        _figureLightColor = GetShaderLocation(Figure, "lightColor");
        _figureAmbient = GetShaderLocation(Figure, "ambientColor");
        _figureViewDir = GetShaderLocation(Figure, "viewDir");
        _hullViewProj = GetShaderLocation(Hull, "matViewProj");
        LitMaterial = NewMaterial(Lit);
        FlatMaterial = NewMaterial(Flat);
        HullMaterial = NewMaterial(Hull);
        PlainMaterial = NewMaterial(Hull);
    }

    public Shader Lit { get; }

    public Shader Flat { get; }

    public Shader Blur { get; }

    /// <summary>Batched figures: lit, with the face painted in.</summary>
    public Shader Figure { get; }

    /// <summary>Batched outline hulls.</summary>
    public Shader Hull { get; }

    /// <summary>Hulls take their colours from their vertices: the material stays white.</summary>
    public Raylib_cs.Material HullMaterial { get; }

    /// <summary>World-space meshes in one colour, the material's (the same shader as the hulls).</summary>
    public Raylib_cs.Material PlainMaterial { get; }

    /// <summary>The figures' material, with the face's colours; its texture is to be the painted face.</summary>
    public Raylib_cs.Material FigureMaterial(Engine.Color eye, Engine.Color cheek, float eyeRim)
    {
        SetShaderValue(Figure, GetShaderLocation(Figure, "eyeColor"), eye.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Figure, GetShaderLocation(Figure, "cheekColor"), new Vector4(cheek.R, cheek.G, cheek.B, cheek.A), ShaderUniformDataType.Vec4);
        SetShaderValue(Figure, GetShaderLocation(Figure, "eyeRim"), eyeRim, ShaderUniformDataType.Float);
        return NewMaterial(Figure);
    }

    /// <summary>A material per shader: DrawMesh takes its colour from the diffuse map.</summary>
    public Raylib_cs.Material LitMaterial { get; }

    public Raylib_cs.Material FlatMaterial { get; }

    public bool Valid => IsShaderValid(Lit) && IsShaderValid(Flat) && IsShaderValid(Blur) && IsShaderValid(Figure) && IsShaderValid(Hull);

    public void SetFrame(Matrix4x4 viewProjection, Vector3 viewDir, Engine.RenderSettings settings)
    {
        var vp = viewProjection.ForRaylib();
        SetShaderValueMatrix(Lit, _litViewProj, vp);
        SetShaderValueMatrix(Flat, _flatViewProj, vp);
        SetShaderValue(Lit, _litLightDir, Vector3.Normalize(settings.LightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _litLightColor, settings.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _litAmbient, settings.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _litViewDir, viewDir, ShaderUniformDataType.Vec3);
        SetShaderValueMatrix(Figure, _figureViewProj, vp);
        SetShaderValueMatrix(Hull, _hullViewProj, vp);
        SetShaderValue(Figure, _figureLightDir, Vector3.Normalize(settings.LightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Figure, _figureLightColor, settings.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Figure, _figureAmbient, settings.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Figure, _figureViewDir, viewDir, ShaderUniformDataType.Vec3);
        _rim = float.NaN;
        _outline = float.NaN;
        SetRim(0.22f);
        SetOutline(0f);
    }

    // Uniforms are set only when they change: hundreds of figure parts a frame share a few values.
    private float _rim = float.NaN;
    private float _outline = float.NaN;

    public void SetRim(float strength)
    {
        if (strength == _rim)
            return;
        _rim = strength;
        SetShaderValue(Lit, _litRim, strength, ShaderUniformDataType.Float);
    }

    /// <summary>How far along its normals the next mesh grows (for the inverted hull).</summary>
    public void SetOutline(float width)
    {
        if (width == _outline)
            return;
        _outline = width;
        SetShaderValue(Lit, _litOutline, width, ShaderUniformDataType.Float);
        SetShaderValue(Flat, _flatOutline, width, ShaderUniformDataType.Float);
    }

    public void SetBlurStep(Vector2 texelStep) => SetShaderValue(Blur, _blurStep, texelStep, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Flat);
        UnloadShader(Blur);
        UnloadShader(Figure);
        UnloadShader(Hull);
    }

    private static unsafe Raylib_cs.Material NewMaterial(Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }
}
