using System.Collections;
using Nomlings.Engine;

namespace Pallakit.Utilities;

/// <summary>
/// Builders of the standard per-frame routines; the caller starts them with
/// <see cref="Behaviour.StartRoutine"/>, which takes the first step at once and one step per tick.
/// Progress follows the scaled frame time, so it stands still while the game is paused.
/// </summary>
public static class CorCol
{
    /// <summary>Calls <paramref name="action"/> on the first frame after <paramref name="delay"/> seconds have accumulated, never in the starting frame.</summary>
    public static IEnumerator DelayAction(float delay, Action? action)
    {
        var t = 0f;
        t += Progress(delay);
        yield return null;
        while (true)
        {
            if (t >= 1f)
            {
                action?.Invoke();
                yield break;
            }

            t += Progress(delay);
            yield return null;
        }
    }

    /// <summary>Calls <paramref name="action"/> on the next frame.</summary>
    public static IEnumerator DelayByFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    /// <summary>
    /// Passes the unclamped progress (usually ending a little above 1) to <paramref name="valueUpdate"/>
    /// every frame from the starting one, then calls <paramref name="onComplete"/> one frame later.
    /// </summary>
    public static IEnumerator LerpValue01(float duration, Action<float> valueUpdate, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(valueUpdate);
        return Lerp(duration, valueUpdate, onComplete);
    }

    private static IEnumerator Lerp(float duration, Action<float> valueUpdate, Action? onComplete)
    {
        var t = 0f;
        t += Progress(duration);
        valueUpdate(t);
        yield return null;
        while (true)
        {
            if (t >= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }

            t += Progress(duration);
            valueUpdate(t);
            yield return null;
        }
    }

    // A zero or negative span is over at once; dividing by it would give NaN at time scale 0 and never end.
    private static float Progress(float span) => span > 0f ? Time.DeltaTime / span : 1f;
}
