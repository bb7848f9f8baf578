using Nomlings.Desktop.Text;
using Nomlings.Engine;

namespace Nomlings.Desktop.Rendering;

/// <summary>Draws the screen-space UI over the world (filled in once the UI layer is in).</summary>
internal sealed class UiPass(TextureLibrary textures, FontLibrary fonts, BlurPass blur)
{
    public bool NeedsBlur(GameEngine engine) => false;

    public void Draw(GameEngine engine, int width, int height)
    {
        _ = (textures, fonts, blur, engine, width, height);
    }
}
