namespace Nomlings.Engine;

/// <summary>Records the addresses a test's code asked to open, refusing the same ones the desktop refuses.</summary>
public sealed class RecordingBrowserOpener : IBrowserOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];

    public IReadOnlyList<string> Opened => _opened;

    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string address)
    {
        if (!WebAddress.TryParse(address, out _))
        {
            _refused.Add(address);
            return false;
        }

        _opened.Add(address);
        return true;
    }
}
