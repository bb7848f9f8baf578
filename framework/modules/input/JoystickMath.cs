using System.Numerics;
using Nomlings.Engine;

namespace Pallakit.Modules.Input;

/// <summary>The joysticks' shared arithmetic: settings scaled to the screen and the dead-zone output.</summary>
internal static class JoystickMath
{
    private const float REFERENCE_PIXELS = 1920f * 1080f;

    /// <summary>A distance authored for 1920 x 1080, scaled by the ratio of pixel counts (an area ratio, as designed).</summary>
    public static float Scale(float setting, ScreenInfo screen) => setting / REFERENCE_PIXELS * ((float)screen.Width * screen.Height);

    /// <summary>A scaled maximum distance; 0 would divide by zero and becomes 1.</summary>
    public static float ScaleMaximum(float setting, ScreenInfo screen)
    {
        var scaled = Scale(setting, screen);
        return scaled == 0f ? 1f : scaled;
    }

    /// <summary>
    /// Zero inside the dead zone, else the direction of <paramref name="offset"/> with a length
    /// growing from 0 at <paramref name="min"/> to 1 at <paramref name="max"/>.
    /// </summary>
    public static Vector2 Output(Vector2 offset, float min, float max)
    {
        var d = offset.Length();
        if (d < min || d == 0f)
            return Vector2.Zero;

        // A maximum that doesn't exceed the minimum is a setting mistake; full output past the dead zone beats NaN.
        var range = max - min;
        var strength = range > 0f ? MathX.Clamp01((d - min) / range) : 1f;
        return offset / d * strength;
    }

    /// <summary>Unit vector, or zero for a zero vector (where normalising gives NaN).</summary>
    public static Vector2 Direction(Vector2 v)
    {
        var d = v.Length();
        return d > 0f ? v / d : Vector2.Zero;
    }
}
