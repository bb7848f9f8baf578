using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Rendering;

/// <summary>The loaded shaders and the uniform slots we set ourselves.</summary>
internal sealed class Shaders : IDisposable
{
    private readonly LightSlots _lit;
    private readonly int _litOutline;
    private readonly int _litRim;
    private readonly int _flatViewProj;
    private readonly int _flatOutline;
    private readonly int _blurStep;
    private readonly LightSlots _figure;
    private readonly int _hullViewProj;
    private readonly LightSlots _faces;
    private readonly int _facesRim;

    public Shaders()
    {
        Lit = LoadShaderFromMemory(ShaderSources.LIT_VERTEX, ShaderSources.LIT_FRAGMENT);
        Flat = LoadShaderFromMemory(ShaderSources.LIT_VERTEX, ShaderSources.FLAT_FRAGMENT);
        Blur = LoadShaderFromMemory(ShaderSources.SCREEN_VERTEX, ShaderSources.BLUR_FRAGMENT);
        Figure = LoadShaderFromMemory(ShaderSources.FIGURE_VERTEX, ShaderSources.FIGURE_FRAGMENT);
        Hull = LoadShaderFromMemory(ShaderSources.HULL_VERTEX, ShaderSources.HULL_FRAGMENT);
        LitFaces = LoadShaderFromMemory(ShaderSources.LIT_FACES_VERTEX, ShaderSources.COLOR_FRAGMENT);
        _lit = LightSlots.Of(Lit);
        _litOutline = GetShaderLocation(Lit, "outlineWidth");
        _litRim = GetShaderLocation(Lit, "rimStrength");
        _flatViewProj = GetShaderLocation(Flat, "matViewProj");
        _flatOutline = GetShaderLocation(Flat, "outlineWidth");
        _blurStep = GetShaderLocation(Blur, "texelStep");
        _figure = LightSlots.Of(Figure);
        _hullViewProj = GetShaderLocation(Hull, "matViewProj");
        _faces = LightSlots.Of(LitFaces);
        _facesRim = GetShaderLocation(LitFaces, "rimStrength");
        LitFacesMaterial = NewMaterial(LitFaces);
        LitMaterial = NewMaterial(Lit);
        FlatMaterial = NewMaterial(Flat);
        HullMaterial = NewMaterial(Hull);
        PlainMaterial = NewMaterial(Hull);
    }

    public Shader Lit { get; }

    public Shader Flat { get; }

    public Shader Blur { get; }

    /// <summary>Lit as <see cref="Lit"/>, for meshes with one normal a face: the light is worked out at the corners.</summary>
    public Shader LitFaces { get; }

    public Raylib_cs.Material LitFacesMaterial { get; }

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

    public bool Valid => IsShaderValid(Lit) && IsShaderValid(Flat) && IsShaderValid(Blur) && IsShaderValid(Figure) && IsShaderValid(Hull) && IsShaderValid(LitFaces);

    public void SetFrame(Matrix4x4 viewProjection, Vector3 viewDir, Engine.RenderSettings settings)
    {
        var vp = viewProjection.ForRaylib();
        var light = new Light(Vector3.Normalize(settings.LightDirection), settings.LightColor.ToVector3(), settings.AmbientColor.ToVector3(), viewDir);
        _lit.Set(Lit, vp, light);
        SetShaderValueMatrix(Flat, _flatViewProj, vp);
        _figure.Set(Figure, vp, light);
        SetShaderValueMatrix(Hull, _hullViewProj, vp);
        _faces.Set(LitFaces, vp, light);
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
        SetShaderValue(LitFaces, _facesRim, strength, ShaderUniformDataType.Float);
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
        UnloadShader(LitFaces);
    }

    private readonly record struct Light(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 ViewDir);

    // The slots every lit shader has: one frame's camera and light go into each alike.
    private readonly record struct LightSlots(int ViewProj, int LightDir, int LightColor, int Ambient, int ViewDir)
    {
        public static LightSlots Of(Shader shader) => new(
            GetShaderLocation(shader, "matViewProj"),
            GetShaderLocation(shader, "lightDir"),
            GetShaderLocation(shader, "lightColor"),
            GetShaderLocation(shader, "ambientColor"),
            GetShaderLocation(shader, "viewDir"));

        public void Set(Shader shader, Matrix4x4 viewProjection, in Light light)
        {
            SetShaderValueMatrix(shader, ViewProj, viewProjection);
            SetShaderValue(shader, LightDir, light.Direction, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, LightColor, light.Color, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, Ambient, light.Ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, ViewDir, light.ViewDir, ShaderUniformDataType.Vec3);
        }
    }

    private static unsafe Raylib_cs.Material NewMaterial(Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }
}
