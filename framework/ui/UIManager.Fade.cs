using System.Collections;
using Nomlings.Engine;
using R3;

namespace Pallakit.Core.UI;

/// <summary>
/// The screen fade: one full-screen overlay above every layer. While it covers the screen or
/// is on its way to covering it, it catches every touch.
/// </summary>
public partial class UIManager
{
    /// <summary>The overlay's colour becomes this colour at full alpha; opacity and touch blocking stay.</summary>
    public void SetFadeColor(Color newColor) => _fadeImage!.Color = newColor with { A = 1f };

    /// <summary>Covers the screen (overlay to opaque) over <paramref name="duration"/> seconds of game time.</summary>
    public Task Fade(float duration) => FadeTo(1f, duration);

    /// <summary>Whether the fade overlay is catching touches now.</summary>
    public bool IsFadeBlocking => _fadeImage is { RaycastTarget: true };

    /// <summary>Uncovers the screen (overlay to transparent).</summary>
    public Task FadeOut(float duration) => FadeTo(0f, duration);

    /// <summary>
    /// Drives the overlay to <paramref name="targetAlpha"/>. A running fade stops where it is.
    /// Touches are caught from the start of any fade towards a value above 0 and pass again
    /// only once a fade to exactly 0 has finished. The task ends after the duration of game
    /// time and one more tick, whether or not a newer fade took over meanwhile.
    /// </summary>
    public async Task FadeTo(float targetAlpha, float duration)
    {
        _fadeDisposable.Clear();
        if (targetAlpha > 0f)
            _fadeImage!.RaycastTarget = true;
        if (duration == 0f)
        {
            _fadeCG!.Alpha = targetAlpha;
            if (targetAlpha == 0f)
                _fadeImage!.RaycastTarget = false;
            return;
        }

        FrameRoutine.Run(FadeLerp(targetAlpha, duration), Engine.UpdateProvider)
            .Subscribe((this, targetAlpha), static (_, s) =>
            {
                if (s.targetAlpha == 0f)
                    s.Item1._fadeImage!.RaycastTarget = false;
            })
            .AddTo(_fadeDisposable);
        await Wait.Seconds(duration);
        await Wait.NextFrame();
    }

    private IEnumerator FadeLerp(float to, float duration)
    {
        var from = _fadeCG!.Alpha;
        var startTime = Time.GameTime;
        yield return null;
        while (true)
        {
            var t = (float)((Time.GameTime - startTime) / duration);
            _fadeCG.Alpha = from + ((to - from) * MathX.Clamp01(t));
            if (t > 1f)
                yield break;
            yield return null;
        }
    }
}
