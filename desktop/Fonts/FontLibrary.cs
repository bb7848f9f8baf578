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

    // The largest text the screens draw (a title), in units of the 1920-high reference canvas.
    private const float LARGEST_TEXT = 180f;

    /// <summary>Latin-1 plus a few signs the game's texts use.</summary>
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713];

    private readonly Dictionary<string, Font> _named = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;
    private readonly bool _ownsDefault;
    private readonly int _rasterSize;
    private FontRaster? _boldRaster;
    private Font? _bold;

    /// <param name="rasterSize">Pixel size the glyphs are rasterised at (see <see cref="RasterSizeFor"/>).</param>
    public FontLibrary(string? contentRoot, Logger log, int rasterSize = RASTER_SIZE)
        : this(Rasterise(contentRoot, rasterSize, ahead: false), log)
    {
    }

    /// <summary>The library, on the GL thread, from fonts rasterised by <see cref="Rasterise"/>; waits for them if need be.</summary>
    public FontLibrary(PendingFonts pending, Logger log)
    {
        ArgumentNullException.ThrowIfNull(pending);
        _contentRoot = pending.ContentRoot;
        _rasterSize = pending.RasterSize;
        if (_contentRoot is not null)
        {
            foreach (var (file, problem) in FontLocator.CheckBundled(_contentRoot))
            {
                if (problem is not null)
                    log.Warning($"[Renderer]: {file} {problem}; text uses another font.");
            }
        }

        var (path, regular) = pending.TakeRegular();
        var font = Upload(regular);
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

        _boldRaster = pending.TakeBold();
    }

    /// <summary>
    /// Finds and rasterises the default and bold fonts, each on a worker thread when
    /// <paramref name="ahead"/> (CPU work only: the GL thread meanwhile goes on with its own).
    /// </summary>
    public static PendingFonts Rasterise(string? contentRoot, int rasterSize, bool ahead = true)
    {
        var size = Math.Clamp(rasterSize, RASTER_SIZE, MAX_RASTER_SIZE);
        var regularPath = ahead ? Task.Run(() => FontLocator.FindSans(contentRoot)) : Task.FromResult(FontLocator.FindSans(contentRoot));
        Task<FontRaster?> Make(Func<string?> find) => ahead ? Task.Run(() => Raster(find(), size)) : Task.FromResult(Raster(find(), size));
        var regular = Make(() => regularPath.Result);
        var bold = Make(() =>
        {
            var boldPath = FontLocator.FindSans(contentRoot, bold: true);
            return boldPath == regularPath.Result ? null : boldPath;
        });
        return new PendingFonts(contentRoot, size, regularPath, regular, bold);
    }

    private static FontRaster? Raster(string? path, int size) => path is null ? null : FontRaster.Make(path, size);

    private static Font Upload(FontRaster? raster)
    {
        if (raster is null)
            return default;
        using (raster)
            return raster.Upload();
    }

    public Font Default { get; }

    /// <summary>
    /// The bold font, uploaded when first drawn with: the loading screen needs none, so its atlas
    /// waits until after the game's first frames.
    /// </summary>
    public Font Bold => _bold ??= UploadBold();

    private Font UploadBold()
    {
        var bold = Upload(_boldRaster);
        _boldRaster = null;
        return bold.Texture.Id != 0 ? bold : Default;
    }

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
        f = path is not null && File.Exists(path) ? Upload(FontRaster.Make(path, _rasterSize)) : default;
        if (f.Texture.Id == 0)
            f = Default;
        _named[name] = f;
        return f;
    }

    public static Vector2 Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, Spacing(size));

    public static void Draw(Font font, string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        DrawTextEx(font, text, topLeft, size, Spacing(size), color);

    /// <summary>Measures a zero-terminated UTF-8 text, converting nothing.</summary>
    public static unsafe Vector2 Measure(Font font, byte[] utf8, float size)
    {
        fixed (byte* text = utf8)
            return MeasureTextEx(font, (sbyte*)text, size, Spacing(size));
    }

    /// <summary>Draws a zero-terminated UTF-8 text, converting nothing.</summary>
    public static unsafe void Draw(Font font, byte[] utf8, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        fixed (byte* text = utf8)
            DrawTextEx(font, (sbyte*)text, topLeft, size, Spacing(size), color);
    }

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

    public void Dispose()
    {
        _boldRaster?.Dispose();
        _boldRaster = null;
        var unloaded = new HashSet<uint>();
        foreach (var f in _named.Values.Append(_bold ?? Default).Append(Default))
        {
            if (f.Texture.Id == 0 || !unloaded.Add(f.Texture.Id))
                continue;
            if (f.Texture.Id == Default.Texture.Id && !_ownsDefault)
                continue;
            UnloadFont(f);
        }
    }
}

/// <summary>Fonts being rasterised for a <see cref="FontLibrary"/>; disposing frees what no library took.</summary>
internal sealed class PendingFonts(string? contentRoot, int rasterSize, Task<string?> regularPath, Task<FontRaster?> regular, Task<FontRaster?> bold) : IDisposable
{
    private bool _regularTaken;
    private bool _boldTaken;

    public string? ContentRoot => contentRoot;

    public int RasterSize => rasterSize;

    public (string? Path, FontRaster? Raster) TakeRegular()
    {
        _regularTaken = true;
        return (regularPath.Result, regular.Result);
    }

    public FontRaster? TakeBold()
    {
        _boldTaken = true;
        return bold.Result;
    }

    public void Dispose()
    {
        if (!_regularTaken)
            TakeRegular().Raster?.Dispose();
        if (!_boldTaken)
            TakeBold()?.Dispose();
    }
}
