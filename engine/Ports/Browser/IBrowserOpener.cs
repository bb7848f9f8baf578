namespace Nomlings.Engine;

/// <summary>Opens an http(s) address in the player's browser.</summary>
public interface IBrowserOpener
{
    /// <summary>False (and nothing opened) when the address is not an absolute http or https address or the platform refused.</summary>
    bool Open(string address);
}
