namespace Nomlings.Engine;

/// <summary>Pixel rectangle, origin at the bottom left like screen positions.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>Size of the drawing surface and the part of it that is safe from notches and bars.</summary>
public sealed class ScreenInfo
{
    private PixelRect? _safeArea;

    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public float Dpi { get; set; } = 96f;

    public PixelRect SafeArea => _safeArea ?? new PixelRect(0, 0, Width, Height);

    /// <summary>Bumped on every change of size or safe area, so layouts know to refresh.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height)
            return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }

    public void SetSafeArea(PixelRect? safeArea)
    {
        _safeArea = safeArea;
        Version++;
    }
}

/// <summary>Static facade over the running engine's screen.</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.Screen.Width;

    public static int Height => GameEngine.Current.Screen.Height;

    public static PixelRect SafeArea => GameEngine.Current.Screen.SafeArea;

    public static float Dpi => GameEngine.Current.Screen.Dpi;
}
