using System.Numerics;

namespace Nomlings.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen by width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a <see cref="CanvasScaleMode.ScaleWithScreenSize"/> canvas fits the reference resolution to the screen.</summary>
public enum CanvasScreenMatch
{
    /// <summary>Fit the width, the height or a log blend of both (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference rectangle fits on screen: the canvas is never narrower or shorter than the reference.</summary>
    Expand,
}

/// <summary>
/// Decides how many pixels a canvas unit takes, so that layouts authored for the portrait
/// reference resolution fit any screen.
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public CanvasScreenMatch ScreenMatch { get; set; } = CanvasScreenMatch.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 the height; values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ConstantScaleFactor { get; set; } = 1f;

    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
                return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            var screen = GameObject.Engine.Screen;
            if (ScreenMatch == CanvasScreenMatch.Expand)
                return MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
            // Blending logarithms keeps a 2x wider and 2x taller screen symmetric around the reference.
            var logWidth = MathF.Log2(screen.Width / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / ReferenceResolution.Y);
            var match = MathX.Clamp01(MatchWidthOrHeight);
            return MathF.Pow(2f, MathX.LerpUnclamped(logWidth, logHeight, match));
        }
    }
}
