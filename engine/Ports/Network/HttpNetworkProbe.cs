using System.Net;

namespace Nomlings.Engine;

/// <summary>
/// Probes connectivity with an HTTP GET on the thread pool. Any answer below 400 counts as
/// reached; an error status, a network error or the time-out is a failure. Cancelling the token
/// aborts the request and ends the task cancelled.
/// </summary>
public sealed class HttpNetworkProbe : INetworkProbe, IDisposable
{
    // Made on the first probe's worker: building the HTTP stack costs tens of milliseconds the
    // boot path shouldn't pay.
    private readonly Lazy<HttpClient> _client;
    private readonly PortLog _log;
    private volatile bool _disposed;
    private readonly HashSet<string> _refusedAddresses = new(StringComparer.Ordinal);

    /// <param name="handler">The HTTP stack; tests pass one that answers without a network.</param>
    public HttpNetworkProbe(Logger? log = null, HttpMessageHandler? handler = null)
    {
        _client = new Lazy<HttpClient>(() => CreateClient(handler ?? new SocketsHttpHandler()));
        _log = new PortLog(log, "[NetworkProbe]: ");
    }

    public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (timeout < TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A probe's time-out can't be negative.");
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled<ProbeResult>(cancellationToken);
        if (!WebAddress.TryParse(address, out var uri))
        {
            // A bad address is a setting to fix, not a network state: say so once, then just fail.
            if (_refusedAddresses.Add(address ?? ""))
                _log.Error($"\"{address}\" is not an absolute http or https address; probes of it fail.");
            return Task.FromResult(ProbeResult.Failure);
        }

        // Task.Run: even the synchronous start of a request (name lookup set-up, TLS objects) stays off the main thread.
        return Task.Run(() => GetAsync(uri, timeout, cancellationToken), CancellationToken.None);
    }

    private static HttpClient CreateClient(HttpMessageHandler handler)
    {
        // Our own time-out governs each probe; the client's default of 100 s must not cut in.
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Nomlings/1.0");
        return client;
    }

    private async Task<ProbeResult> GetAsync(Uri uri, TimeSpan timeout, CancellationToken cancellationToken)
    {
        using var timeoutSource = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeoutSource.CancelAfter(timeout);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeoutSource.Token).ConfigureAwait(false);
            return (int)response.StatusCode < (int)HttpStatusCode.BadRequest ? ProbeResult.Success : ProbeResult.Failure;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return ProbeResult.Failure; // our time-out, not the caller's cancel
        }
        catch (Exception e) when (e is HttpRequestException or ObjectDisposedException)
        {
            return ProbeResult.Failure; // no network, or the probe was shut down with the game
        }
    }

    public void Dispose()
    {
        _disposed = true;
        if (_client.IsValueCreated)
            _client.Value.Dispose();
    }
}
