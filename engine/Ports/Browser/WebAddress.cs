using System.Diagnostics.CodeAnalysis;

namespace Nomlings.Engine;

/// <summary>The only addresses handed to a browser or probed: absolute http or https with a host.</summary>
public static class WebAddress
{
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;

        // Whitespace or control characters have no place in a configured address; refuse rather than guess.
        if (string.IsNullOrEmpty(address) || address.Any(static c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
