/*
 * Checks opacity tweens on a canvas group and on an image by stepping frames of a fixed length and
 * reading the alpha back.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using static Nomlings.Tests.Engine.UI.UIFixture;

namespace Nomlings.Tests.Engine.UI;

public sealed class UITweenTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Opacity_tweens_reach_their_end_keep_a_new_tint_and_stop_when_disposed()
    {
        var canvas = Canvas();
        var panel = Stretched(canvas.Transform, "panel");
        var group = panel.AddComponent<CanvasGroup>();
        var image = ImageOn(panel, Color.White);

        // At 0.1 seconds a frame this ends after five frames, and the sixth must leave it at
        // exactly 0.
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        var fade = image.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);
        _t.Step(3);
        // The tint changes midway, at alpha 0.85. The tween must go on writing alpha only: 1 - 6 *
        // 0.05 = 0.7, still red.
        image.Color = Color.Red.WithAlpha(image.Color.A);
        _t.Step(3);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.7f, image.Color.A, 3);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0f, image.Color.G);

        fade.Dispose();
        _t.Step(10);
        Assert.Equal(0.7f, image.Color.A, 3);
    }
}
