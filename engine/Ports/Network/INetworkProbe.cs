namespace Nomlings.Engine;

/// <summary>Result of one connectivity probe.</summary>
public enum ProbeResult
{
    Success,
    Failure,
}

/// <summary>Reaches an address over the network with a time-out, off the main thread.</summary>
public interface INetworkProbe
{
    /// <summary>
    /// GETs the address; completes with the outcome (a time-out or any network error is a
    /// <see cref="ProbeResult.Failure"/>), or ends cancelled when the token is cancelled.
    /// </summary>
    Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken);
}
