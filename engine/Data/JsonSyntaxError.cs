using System.Text;
using System.Text.Json;

namespace Nomlings.Engine;

/// <summary>
/// A JSON reader's complaint in a designer's words: the line and column counted from 1, and the
/// reason without the reader's own position suffix.
/// </summary>
public static class JsonSyntaxError
{
    /// <summary>"line L, column C: reason", or just the reason where the reader gave no position.</summary>
    public static string Describe(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var reason = Reason(e.Message);
        return e.LineNumber is { } line
            ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}"
            : reason;
    }

    /// <summary>The reason of a reader's message, readable in every build.</summary>
    public static string Reason(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var text = message;
        foreach (var suffix in (ReadOnlySpan<string>)[" Path: ", " LineNumber: "])
        {
            var at = text.IndexOf(suffix, StringComparison.Ordinal);
            if (at >= 0)
                text = text[..at];
        }
        text = text.Trim().TrimEnd('.');

        // Trimmed builds drop the runtime's message texts and keep the key, then any arguments:
        // "EndOfStringNotFound" or "ExpectedStartOfValueNotFound, 'G'".
        var comma = text.IndexOf(", ", StringComparison.Ordinal);
        var key = comma >= 0 ? text[..comma] : text;
        if (key.Length == 0 || key.Contains(' ', StringComparison.Ordinal) || !char.IsUpper(key[0]))
            return text.Length == 0 ? "the reader gave no reason" : text;
        var words = Words(key);
        return comma >= 0 ? $"{words} ({text[(comma + 2)..]})" : words;
    }

    // "EndOfStringNotFound" → "end of string not found"
    private static string Words(string key)
    {
        var words = new StringBuilder(key.Length + 8);
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (char.IsUpper(c) && i > 0)
                words.Append(' ');
            words.Append(char.ToLowerInvariant(c));
        }
        return words.ToString();
    }
}
