namespace Nomlings.Engine;

/// <summary>Haptic output: one pulse of a duration at an amplitude (1..255, or -1 for the device default).</summary>
public interface IHaptics
{
    bool IsSupported { get; }

    void Vibrate(long milliseconds, int amplitude);
}

/// <summary>The analytics service: events buffer until <see cref="Send"/>.</summary>
public interface IAnalyticsSink
{
    void Report(string eventName, IReadOnlyDictionary<string, object> parameters);

    void Send();
}

/// <summary>Opens an http(s) address in the player's browser.</summary>
public interface IBrowserOpener
{
    /// <summary>False (and nothing opened) when the address is not an absolute http or https address.</summary>
    bool Open(string address);
}

/// <summary>Result of one connectivity probe.</summary>
public enum ProbeResult
{
    Success,
    Failure,
}

/// <summary>Reaches an address over the network with a time-out, off the main thread.</summary>
public interface INetworkProbe
{
    /// <summary>GETs the address; completes with the outcome, or is cancelled through the token.</summary>
    Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken);
}

/// <summary>Asks the runtime to give unused memory back.</summary>
public interface IMemoryReclaimer
{
    void Reclaim();
}
