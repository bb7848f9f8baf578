using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Desktop.Haptics;

/// <summary>
/// The desktop's haptics: a computer cannot shake in the player's hand, so each pulse nudges the
/// picture of the world for a moment instead. A longer pulse shakes longer, a stronger one
/// further, and even the shortest pulse the game sends stays visible for a few frames. The
/// renderer reads <see cref="Offset"/>; the game's camera never moves, so no game logic sees it.
/// Time is real time: a paused game (time scale 0) still lets a nudge finish.
/// </summary>
public sealed class ScreenNudgeHaptics(Func<double> realSeconds) : IHaptics
{
    /// <summary>Shortest shown nudge: a 10 ms pulse lasts less than one frame at 60 Hz.</summary>
    public const double MIN_SECONDS = 0.06;

    /// <summary>Longest shown nudge, however long the pulse asked for.</summary>
    public const double MAX_SECONDS = 0.35;

    /// <summary>How far the strongest pulse (amplitude 255) pushes the view, in pixels of a 960-pixel-high window.</summary>
    public const float MAX_PIXELS = 6f;

    /// <summary>Amplitude taken for the device default (-1).</summary>
    public const int DEFAULT_AMPLITUDE = 128;

    private const int MAX_ACTIVE = 8;

    // Half-swings over one nudge: out, back past the middle, and out a little again as it settles.
    private const float HALF_SWINGS = 3f;

    private readonly List<Nudge> _active = [];
    private int _count;

    public bool IsSupported => true;

    /// <summary>Pulses received so far.</summary>
    public int PulseCount => _count;

    public void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0 || amplitude == 0)
            return;
        var now = realSeconds();
        var seconds = Math.Clamp(milliseconds / 1000.0, MIN_SECONDS, MAX_SECONDS);
        var strength = Math.Clamp(amplitude < 0 ? DEFAULT_AMPLITUDE : amplitude, 1, 255) / 255f;
        // Pixels grow with the square root, so the faint standard pulse (amplitude 10) still shows.
        var pixels = MAX_PIXELS * MathF.Sqrt(strength);
        // Alternate the slant, so pulses in a row do not all lean the same way.
        var angle = (_count % 2 == 0 ? 0.35f : -0.35f) + (MathF.PI / 2f);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _count++;
        _active.RemoveAll(n => now >= n.Start + n.Seconds);
        if (_active.Count >= MAX_ACTIVE)
            _active.RemoveAt(0);
        _active.Add(new Nudge(now, seconds, pixels, direction));
    }

    /// <summary>
    /// The view's displacement now, in pixels of a window <paramref name="screenHeight"/> high
    /// (+X right, +Y up): a quick push and swing back that dies away over each pulse's time, summed over the
    /// pulses still running and never beyond <see cref="MAX_PIXELS"/>.
    /// </summary>
    public Vector2 Offset(int screenHeight)
    {
        if (_active.Count == 0)
            return Vector2.Zero;
        var now = realSeconds();
        var sum = Vector2.Zero;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var n = _active[i];
            var t = (now - n.Start) / n.Seconds;
            if (t >= 1.0 || t < 0.0)
            {
                if (t >= 1.0)
                    _active.RemoveAt(i);
                continue;
            }

            var fade = (float)((1.0 - t) * (1.0 - t));
            var swing = MathF.Cos((float)t * HALF_SWINGS * MathF.PI);
            sum += n.Direction * (n.Pixels * fade * swing);
        }

        var scale = screenHeight / 960f;
        var limit = MAX_PIXELS * scale;
        sum *= scale;
        return sum.Length() > limit ? Vector2.Normalize(sum) * limit : sum;
    }

    /// <summary>Whether a nudge is still running.</summary>
    public bool IsNudging
    {
        get
        {
            var now = realSeconds();
            return _active.Exists(n => now < n.Start + n.Seconds);
        }
    }

    private readonly record struct Nudge(double Start, double Seconds, float Pixels, Vector2 Direction);
}
