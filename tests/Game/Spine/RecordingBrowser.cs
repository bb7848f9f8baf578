using Nomlings.Engine;

namespace Nomlings.Tests.Game.Spine;

/// <summary>Remembers the addresses it was asked to open; accepts absolute http(s) addresses only.</summary>
internal sealed class RecordingBrowser : IBrowserOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        Opened.Add(address);
        return true;
    }
}
