/*
 * Checks which images the renderer may treat as hiding the whole screen. Each case starts from a
 * plain opaque image that fits the screen exactly, changes one property named by the case string,
 * wraps the result in a drawable and asks UiPass.Covers for the verdict. A case string without a
 * branch in the switch keeps the baseline.
 */
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Rendering;

/// <summary>
/// The renderer leaves out what lies under an image that hides the whole screen (the loading
/// screen while the game starts). Only a fully opaque plain image over every pixel may count:
/// anything less and the picture would change.
/// </summary>
public sealed class ScreenCoverTests : IDisposable
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every image gets its own host,
    /// which Dispose ends.
    /// </summary>
    private readonly TestHost _t = new();

    [Theory]
    [InlineData("opaque, the whole screen", true)]
    [InlineData("opaque, past every edge", true)]
    [InlineData("rounds to opaque", true)]
    [InlineData("translucent", false)]
    [InlineData("one pixel short at the top", false)]
    [InlineData("one pixel short at the right", false)]
    [InlineData("a sprite, which may have clear pixels", false)]
    [InlineData("a translucent material tint", false)]
    [InlineData("a blur", false)]
    public void Only_an_opaque_plain_image_over_every_pixel_covers_the_screen(string image, bool covers)
    {
        var graphic = new GameObject("cover").AddComponent<Image>();
        var rect = new PixelRect(0, 0, WIDTH, HEIGHT);
        var alpha = 1f;
        switch (image)
        {
            case "opaque, past every edge": rect = new PixelRect(-10, -10, WIDTH + 20, HEIGHT + 20); break;
            // In 8-bit steps 0.999 * 255 = 254.7 rounds to 255, fully opaque, while the 0.99 of
            // the next case gives 252.5 and stays below it.
            case "rounds to opaque": alpha = 0.999f; break;
            case "translucent": alpha = 0.99f; break;
            case "one pixel short at the top": rect = new PixelRect(0, 0, WIDTH, HEIGHT - 1); break;
            case "one pixel short at the right": rect = new PixelRect(0, 0, WIDTH - 1, HEIGHT); break;
            case "a sprite, which may have clear pixels": graphic.Sprite = "Circle"; break;
            case "a translucent material tint": graphic.Material = new Material("tint", new Color(1f, 1f, 1f, 0.5f), MaterialKind.Unlit); break;
            case "a blur":
                graphic.Material = new Material("blur", Color.White, MaterialKind.Blur);
                // The blur material is white with full alpha, so its kind and size, not its tint,
                // must rule it out.
                graphic.Material.SetFloat(MaterialProperties.SIZE, 4f);
                break;
        }

        var drawable = new UIDrawable(graphic, rect, new Color(0.36f, 0.66f, 0.42f, alpha), 1f, 1000);
        Assert.Equal(covers, UiPass.Covers(drawable, WIDTH, HEIGHT));
    }

    public void Dispose() => _t.Dispose();
}
