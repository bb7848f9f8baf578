using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Fonts;

/// <summary>
/// The fonts text is drawn with: a TrueType font found at run time, rasterised large and
/// mip-mapped so it stays smooth at every UI size, or Raylib's built-in font when none is found.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>The smallest size glyphs are rasterised at; text drawn smaller comes from the mipmaps.</summary>
    internal const int RASTER_SIZE = 96;

    private const int MAX_RASTER_SIZE = 256;

    /// <summary>Space around each glyph in the atlas, as raylib's TrueType loader leaves.</summary>
    private const int GLYPH_PADDING = 4;

    // The largest text the screens draw (a title), in units of the 1920-high reference canvas.
    private const float LARGEST_TEXT = 180f;

    /// <summary>Latin-1 plus a few signs the game's texts use.</summary>
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713];

    private readonly Dictionary<string, Font> _named = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;
    private readonly bool _ownsDefault;
    private readonly int _rasterSize;

    /// <param name="rasterSize">Pixel size the glyphs are rasterised at (see <see cref="RasterSizeFor"/>).</param>
    public FontLibrary(string? contentRoot, Logger log, int rasterSize = RASTER_SIZE)
    {
        _contentRoot = contentRoot;
        _rasterSize = Math.Clamp(rasterSize, RASTER_SIZE, MAX_RASTER_SIZE);
        var path = FontLocator.FindSans(contentRoot);
        var font = path is null ? default : Load(path);
        if (font.Texture.Id != 0)
        {
            Default = font;
            _ownsDefault = true;
            SourcePath = path;
        }
        else
        {
            Default = GetFontDefault();
            log.Info("[Renderer]: no TrueType font found, text uses the built-in font.");
        }

        var boldPath = FontLocator.FindSans(contentRoot, bold: true);
        var bold = boldPath is null || boldPath == path ? default : Load(boldPath);
        Bold = bold.Texture.Id != 0 ? bold : Default;
    }

    public Font Default { get; }

    public Font Bold { get; }

    /// <summary>The file the default font came from; null for the built-in one.</summary>
    public string? SourcePath { get; }

    /// <summary>A font by asset name: "Bold", a file "fonts/NAME.ttf" in the content folder, or the default.</summary>
    public Font Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return Default;
        if (name == "Bold")
            return Bold;
        if (_named.TryGetValue(name, out var f))
            return f;
        var path = _contentRoot is null ? null : Path.Combine(_contentRoot, "fonts", name + ".ttf");
        f = path is not null && File.Exists(path) ? Load(path) : default;
        if (f.Texture.Id == 0)
            f = Default;
        _named[name] = f;
        return f;
    }

    public static Vector2 Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, Spacing(size));

    public static void Draw(Font font, string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        DrawTextEx(font, text, topLeft, size, Spacing(size), color);

    internal static float Spacing(float size) => size / 48f;

    /// <summary>
    /// A raster size at which the largest text stays sharp on this monitor, filling it, at its
    /// real pixel density: glyphs are only ever drawn smaller than rasterised, never blown up.
    /// </summary>
    public static int RasterSizeFor(int monitorHeight, float pixelScale)
    {
        var largest = LARGEST_TEXT * monitorHeight * MathF.Max(1f, pixelScale) / 1920f;
        var size = (int)MathF.Ceiling(largest / 16f) * 16;
        return Math.Clamp(size, RASTER_SIZE, MAX_RASTER_SIZE);
    }

    /// <summary>
    /// What LoadFontEx does, with the atlas's mipmaps made on the CPU before it is uploaded
    /// (see <see cref="Rendering.TextureLibrary.WithMipmaps"/>).
    /// </summary>
    private unsafe Font Load(string path)
    {
        var size = 0;
        var data = LoadFileData(path, ref size);
        if (data is null)
            return default;
        try
        {
            GlyphInfo* glyphs;
            fixed (int* codepoints = Codepoints)
                glyphs = LoadFontData(data, size, _rasterSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs is null)
                return default;
            Rectangle* recs;
            var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, _rasterSize, GLYPH_PADDING, 0);
            // Each glyph keeps its piece of the atlas, as raylib's own loader leaves it.
            for (var i = 0; i < Codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }

            var font = new Font
            {
                BaseSize = _rasterSize,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GLYPH_PADDING,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Rendering.TextureLibrary.WithMipmaps(atlas),
            };
            UnloadImage(atlas);
            if (font.Texture.Id != 0)
                return font;
            UnloadFont(font);
            return default;
        }
        finally
        {
            UnloadFileData(data);
        }
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (var f in _named.Values.Append(Bold).Append(Default))
        {
            if (f.Texture.Id == 0 || !unloaded.Add(f.Texture.Id))
                continue;
            if (f.Texture.Id == Default.Texture.Id && !_ownsDefault)
                continue;
            UnloadFont(f);
        }
    }
}
