using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Blurs the scene for images whose material blurs what lies behind them: the scene is drawn
/// again at half size, blurred across and then down, and the covered part is put on screen.
/// </summary>
internal sealed class BlurPass(Shaders shaders) : IDisposable
{
    private RenderTexture2D _source;
    private RenderTexture2D _across;
    private RenderTexture2D _result;
    private int _width;
    private int _height;

    public bool HasResult { get; private set; }

    /// <summary>The half-size target the scene is drawn into before blurring.</summary>
    public RenderTexture2D BeginSource(int screenWidth, int screenHeight)
    {
        Ensure(Math.Max(1, screenWidth / 2), Math.Max(1, screenHeight / 2));
        BeginTextureMode(_source);
        return _source;
    }

    public static void EndSource() => EndTextureMode();

    /// <summary>Blurs the source; <paramref name="size"/> is the tap spacing in screen pixels.</summary>
    public void Blur(float size)
    {
        var step = MathF.Max(0f, size) * 0.5f;
        Pass(_source, _across, new Vector2(step / _width, 0f));
        Pass(_across, _result, new Vector2(0f, step / _height));
        HasResult = true;
    }

    /// <summary>Puts the blurred picture on screen inside a rectangle (top-left origin), tinted.</summary>
    public void DrawRegion(Rectangle screenRect, int screenWidth, int screenHeight, Raylib_cs.Color tint)
    {
        if (!HasResult)
            return;
        var sx = _width / (float)screenWidth;
        var sy = _height / (float)screenHeight;
        // Render textures are stored bottom-up: flip the source rectangle.
        var source = new Rectangle(screenRect.X * sx, (screenHeight - screenRect.Y - screenRect.Height) * sy, screenRect.Width * sx, -screenRect.Height * sy);
        DrawTexturePro(_result.Texture, source, screenRect, Vector2.Zero, 0f, tint);
    }

    public void EndFrame() => HasResult = false;

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 texelStep)
    {
        BeginTextureMode(to);
        ClearBackground(Raylib_cs.Color.Black);
        shaders.SetBlurStep(texelStep);
        BeginShaderMode(shaders.Blur);
        DrawTexturePro(from.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndShaderMode();
        EndTextureMode();
    }

    private void Ensure(int width, int height)
    {
        if (width == _width && height == _height && _source.Id != 0)
            return;
        Unload();
        _width = width;
        _height = height;
        _source = LoadRenderTexture(width, height);
        _across = LoadRenderTexture(width, height);
        _result = LoadRenderTexture(width, height);
        foreach (var t in new[] { _source, _across, _result })
        {
            SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            SetTextureWrap(t.Texture, TextureWrap.Clamp);
        }
    }

    private void Unload()
    {
        if (_source.Id == 0)
            return;
        UnloadRenderTexture(_source);
        UnloadRenderTexture(_across);
        UnloadRenderTexture(_result);
        _source = default;
    }

    public void Dispose() => Unload();
}
