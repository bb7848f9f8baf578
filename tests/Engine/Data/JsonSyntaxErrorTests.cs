/*
 * Checks how a JSON reader's exception is turned into a message for people. Describe is fed real
 * parse errors and must open with a position counted from 1, while Reason is fed raw message texts
 * and must return only the cause in words.
 */
using System.Text.Json;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine.Data;

public sealed class JsonSyntaxErrorTests
{
    [Theory]
    // An unclosed string on the third line: the position counts from 1, as editors show it.
    [InlineData("{\n  \"a\": 1,\n  \"b\": \"open\n}", "line 3")]
    [InlineData("{ \"a\": 1 } x", "line 1, column 12: ")]
    [InlineData("{ \"a\": tru }", "line 1, column ")]
    public void A_bad_document_names_line_and_column_without_the_readers_suffix(string json, string expected)
    {
        // ThrowsAny accepts subclasses, which is needed because the parser throws a type derived
        // from JsonException.
        var e = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(json).Dispose());
        var text = JsonSyntaxError.Describe(e);

        // In the second row the stray x is at byte offset 11 of the first line, so counting from 1
        // gives column 12. The other rows fix only the start of the position.
        Assert.StartsWith(expected, text, StringComparison.Ordinal);
        Assert.DoesNotContain("LineNumber", text, StringComparison.Ordinal);
        Assert.DoesNotContain("BytePositionInLine", text, StringComparison.Ordinal);
        // Asks for more than three characters after the expected prefix, so a position without a
        // reason would fail.
        Assert.True(text.Length > expected.Length + 3, text);
    }

    [Theory]
    // Full runtime texts keep their words.
    [InlineData("Expected end of string, but instead reached end of data. LineNumber: 2 | BytePositionInLine: 41.", "Expected end of string, but instead reached end of data")]
    [InlineData("The JSON value could not be converted to System.Int32. Path: $.Width | LineNumber: 0 | BytePositionInLine: 18.", "The JSON value could not be converted to System.Int32")]
    // Trimmed builds keep only the resource key and its arguments.
    [InlineData("EndOfStringNotFound LineNumber: 2 | BytePositionInLine: 41.", "end of string not found")]
    [InlineData("ExpectedStartOfValueNotFound, 'G' LineNumber: 0 | BytePositionInLine: 13.", "expected start of value not found ('G')")]
    [InlineData("", "the reader gave no reason")]
    public void The_reason_reads_as_words_in_every_build(string message, string expected) =>
        Assert.Equal(expected, JsonSyntaxError.Reason(message));
}
