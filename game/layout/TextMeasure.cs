namespace Tandelo.Layout;

/// <summary>How wide a line of text is drawn, in pixels, at a font size in pixels.</summary>
public interface ITextMeasure
{
    float Width(string text, float size, string? font);
}

/// <summary>
/// Widths from the advances of a sans-serif face like the one the window draws with (DejaVu Sans,
/// in 2048ths of the size), for checking layouts where no font file can be read. Characters it
/// does not know count as wide ones, so a guess errs towards finding an overlap.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    private const string NARROW = " .,:;'!|ijlI";
    private const float WIDE = 1400f;

    private static readonly Dictionary<char, float> Advances = Build();

    public float Width(string text, float size, string? font)
    {
        ArgumentNullException.ThrowIfNull(text);
        var units = 0f;
        foreach (var c in text)
            units += Advances.TryGetValue(c, out var a) ? a : NARROW.Contains(c) ? 650f : WIDE;
        // The window spaces letters by a 48th of the size.
        return (units / 2048f * size) + (Math.Max(0, text.Length - 1) * size / 48f);
    }

    private static Dictionary<char, float> Build()
    {
        var table = new Dictionary<char, float>();
        void Row(string chars, params float[] widths)
        {
            for (var i = 0; i < chars.Length; i++)
                table[chars[i]] = widths[i];
        }

        Row("abcdefghijklm", 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995);
        Row("nopqrstuvwxyz", 1298, 1253, 1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075);
        Row("ABCDEFGHIJKLM", 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767);
        Row("NOPQRSTUVWXYZ", 1532, 1612, 1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403);
        Row("0123456789", 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303);
        Row(" .,:;!?'\"-$%+()/&", 651, 651, 651, 690, 690, 821, 1087, 563, 942, 739, 1303, 1946, 1716, 799, 799, 690, 1597);
        return table;
    }
}
