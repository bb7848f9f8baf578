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

    public Shaders()
    {
        Lit = LoadShaderFromMemory(ShaderSources.LIT_VERTEX, ShaderSources.LIT_FRAGMENT);
        Flat = LoadShaderFromMemory(ShaderSources.LIT_VERTEX, ShaderSources.FLAT_FRAGMENT);
        Blur = LoadShaderFromMemory(ShaderSources.SCREEN_VERTEX, ShaderSources.BLUR_FRAGMENT);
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
        LitMaterial = NewMaterial(Lit);
        FlatMaterial = NewMaterial(Flat);
    }

    public Shader Lit { get; }

    public Shader Flat { get; }

    public Shader Blur { get; }

    /// <summary>A material per shader: DrawMesh takes its colour from the diffuse map.</summary>
    public Raylib_cs.Material LitMaterial { get; }

    public Raylib_cs.Material FlatMaterial { get; }

    public bool Valid => IsShaderValid(Lit) && IsShaderValid(Flat) && IsShaderValid(Blur);

    public void SetFrame(Matrix4x4 viewProjection, Vector3 viewDir, Engine.RenderSettings settings)
    {
        var vp = viewProjection.ForRaylib();
        SetShaderValueMatrix(Lit, _litViewProj, vp);
        SetShaderValueMatrix(Flat, _flatViewProj, vp);
        SetShaderValue(Lit, _litLightDir, Vector3.Normalize(settings.LightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _litLightColor, settings.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _litAmbient, settings.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, _litViewDir, viewDir, ShaderUniformDataType.Vec3);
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
    }

    private static unsafe Raylib_cs.Material NewMaterial(Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }
}
