/*
 * Opens a window through DesktopHost at two raster sizes and compares FontLibrary's fonts with one
 * that raylib's LoadFontEx makes from the same file. The theory calls OpenAndCheck, which runs
 * CheckFonts in the host's boot callback, since textures need a GL context. The exit code and the
 * logged errors come back to the theory, so a window that fails to open is reported with its
 * reason.
 */
using System.Numerics;
using Nomlings.Desktop;
using Nomlings.Desktop.Fonts;
using Nomlings.Engine;
using Nomlings.Tests.Engine.Rendering.Window;
using Nomlings.Tests.Game.World;
using static Raylib_cs.Raylib;

namespace Nomlings.Tests.Window;

/// <summary>
/// The game's font loader makes its atlas mipmaps on the CPU instead of asking the driver; the
/// result must be the font raylib's own loader gives, glyph for glyph, plus the mipmaps.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class FontAtlasTests
{
    [WindowTheory]
    [InlineData(FontLibrary.RASTER_SIZE)]
    [InlineData(192)] // a high-DPI monitor's raster
    public void The_bundled_fonts_load_mipmapped_with_the_metrics_of_raylibs_own_loader(int rasterSize)
    {
        var (code, errors) = OpenAndCheck(rasterSize);
        Assert.True(code == 0, $"the window opened (exit {code}: {errors})");
    }

    private static (int Code, string Errors) OpenAndCheck(int rasterSize)
    {
        using var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var host = new DesktopHost(engine, new DesktopOptions { Width = 320, Height = 200, MaxFrames = 1 });
        // Set only after CheckFonts returns. A zero exit code with this still false means the boot
        // callback never finished, which would otherwise pass with nothing checked; a nonzero code
        // is left for the caller to report.
        var checkedFonts = false;

        // The window host opens the window as the game does; its boot is the first moment with a GL context.
        var code = host.Run(_ =>
        {
            CheckFonts(rasterSize);
            checkedFonts = true;
        });

        Assert.True(code != 0 || checkedFonts, "the fonts were checked");
        return (code, string.Join("; ", log.Messages(LogLevel.Error)));
    }

    private static void CheckFonts(int rasterSize)
    {
        using var fonts = new FontLibrary(ContentFolder.Shipped, new Logger(), rasterSize);
        Assert.True(fonts.SourcePath?.EndsWith(FontLocator.BUNDLED_REGULAR, StringComparison.Ordinal), $"the bundled font is the default, not {fonts.SourcePath ?? "raylib's built-in one"}");
        foreach (var font in new[] { fonts.Default, fonts.Bold })
        {
            Assert.NotEqual(0u, font.Texture.Id);
            Assert.True(font.Texture.Mipmaps > 1, $"the atlas has mipmaps, so small text stays smooth (it has {font.Texture.Mipmaps})");
        }

        Assert.NotEqual(fonts.Default.Texture.Id, fonts.Bold.Texture.Id);
        // Same file, raster size and codepoints as the default font, so a difference below comes
        // from the loading alone. The path is not null here, as the check on its ending fails for
        // null. The font is unloaded in the finally block, while the window is still open.
        var reference = LoadFontEx(fonts.SourcePath!, rasterSize, FontLibrary.Codepoints, FontLibrary.Codepoints.Length);
        try
        {
            var ours = fonts.Default;
            Assert.Equal((reference.BaseSize, reference.GlyphCount, reference.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            Assert.Equal((reference.Texture.Width, reference.Texture.Height), (ours.Texture.Width, ours.Texture.Height));
            foreach (var text in new[] { "Nomlings", "LEVEL 12", "Match the colours, clear the path!", "v1.0.0 – €5 ✓ “Ä”" })
            {
                foreach (var size in new[] { 26f, 52f, 120f })
                    Assert.Equal(MeasureTextEx(reference, text, size, 1f), MeasureTextEx(ours, text, size, 1f));
            }

            Assert.NotEqual(Vector2.Zero, FontLibrary.Measure(ours, "PLAY", 52));
        }
        finally
        {
            UnloadFont(reference);
        }
    }
}
