using Raylib_cs;
using Tandelo.Layout;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Fonts;

/// <summary>
/// Text widths as the window draws them (the same font files, glyph advances and letter spacing
/// as <see cref="FontLibrary"/>, at its base raster size), read from the font files alone, so no window is
/// needed; sizes fall back on <see cref="EstimatedTextMeasure"/> when no font file is found.
/// </summary>
public sealed class FontMetrics : ITextMeasure
{
    private readonly string? _contentRoot;
    private readonly Dictionary<string, Dictionary<int, float>?> _advances = new(StringComparer.Ordinal);
    private readonly EstimatedTextMeasure _estimate = new();

    public FontMetrics(string? contentRoot) => _contentRoot = contentRoot;

    /// <summary>Whether the default font was found (else every width is an estimate).</summary>
    public bool IsExact => Advances("") is not null;

    public float Width(string text, float size, string? font)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Advances(font ?? "") is not { } advances)
            return _estimate.Width(text, size, font);
        var units = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            units += advances.TryGetValue(rune.Value, out var a) ? a : advances.GetValueOrDefault('?');
            count++;
        }

        return (units * size / FontLibrary.RASTER_SIZE) + (Math.Max(0, count - 1) * FontLibrary.Spacing(size));
    }

    private Dictionary<int, float>? Advances(string name)
    {
        if (_advances.TryGetValue(name, out var known))
            return known;
        var path = name switch
        {
            "" => FontLocator.FindSans(_contentRoot),
            "Bold" => FontLocator.FindSans(_contentRoot, bold: true) ?? FontLocator.FindSans(_contentRoot),
            _ => _contentRoot is not null && File.Exists(Path.Combine(_contentRoot, "fonts", name + ".ttf")) ? Path.Combine(_contentRoot, "fonts", name + ".ttf") : FontLocator.FindSans(_contentRoot),
        };
        var advances = path is null ? null : Read(path);
        _advances[name] = advances;
        return advances;
    }

    private static unsafe Dictionary<int, float>? Read(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (TrueTypeFile.Problem(data) is not null)
            return null;
        var codepoints = FontLibrary.Codepoints;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = LoadFontData(file, data.Length, FontLibrary.RASTER_SIZE, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
                return null;
            try
            {
                var advances = new Dictionary<int, float>(codepoints.Length);
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    // As the window measures: the advance, or the glyph's width and offset where a font gives none.
                    advances[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
                }

                return advances;
            }
            finally
            {
                UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
