using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Fonts;

/// <summary>
/// A TrueType file rasterised into glyphs and a mip-mapped atlas image: CPU work only, so any
/// thread may make it while the GL thread does other things. <see cref="Upload"/>, on the GL
/// thread, turns it into a font to draw with.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>Space around each glyph in the atlas, as raylib's TrueType loader leaves.</summary>
    private const int GLYPH_PADDING = 4;

    private readonly int _size;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int size, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>What LoadFontEx does before it uploads, plus the atlas's mipmaps; null when the file can't be read.</summary>
    public static FontRaster? Make(string path, int size)
    {
        var length = 0;
        var data = LoadFileData(path, ref length);
        if (data is null)
            return null;
        try
        {
            if (TrueTypeFile.Problem(new ReadOnlySpan<byte>(data, length)) is not null)
                return null;
            var codepoints = FontLibrary.Codepoints;
            GlyphInfo* glyphs;
            fixed (int* points = codepoints)
                glyphs = LoadFontData(data, length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
                return null;
            Rectangle* recs;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GLYPH_PADDING, 0);
            // Each glyph keeps its piece of the atlas, as raylib's own loader leaves it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }

            // Made here rather than by the driver, which costs a tenth of a second on software GL.
            ImageMipmaps(ref atlas);
            return new FontRaster(size, glyphs, recs, atlas);
        }
        finally
        {
            UnloadFileData(data);
        }
    }

    /// <summary>On the GL thread: the font, owning the glyphs from now on; default when the atlas could not be uploaded.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var texture = LoadTextureFromImage(_atlas);
        if (texture.Id == 0)
            return default;
        SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = FontLibrary.Codepoints.Length,
            GlyphPadding = GLYPH_PADDING,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = texture,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_atlas.Data is not null)
            UnloadImage(_atlas);
        _atlas = default;
        if (_glyphs is not null)
        {
            UnloadFontData(_glyphs, FontLibrary.Codepoints.Length);
            MemFree(_recs);
        }

        _glyphs = null;
        _recs = null;
    }
}
