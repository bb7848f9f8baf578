using Nomlings.Engine;

namespace Pallakit.Modules.Network;

/// <summary>
/// One connectivity request in flight, polled by the monitor each frame. The probe runs off the
/// main thread; disposing the request while it runs cancels it.
/// </summary>
internal sealed class ProbeRequest : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<ProbeResult> _task;
    private bool _disposed;

    public ProbeRequest(INetworkProbe probe, string address, TimeSpan timeout)
    {
        try
        {
            _task = probe.ProbeAsync(address, timeout, _cancel.Token);
        }
        catch (Exception e)
        {
            // A probe that throws instead of failing still just fails this request.
            _task = Task.FromException<ProbeResult>(e);
        }
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Whether the finished request failed, however it failed.</summary>
    public bool IsError
    {
        get
        {
            if (_task.IsFaulted)
            {
                _ = _task.Exception; // observed: a failed probe is an outcome, not a crash
                return true;
            }

            if (!_task.IsCompletedSuccessfully)
                return true;
#pragma warning disable RS0030 // completed: reading the result cannot block
            return _task.Result == ProbeResult.Failure;
#pragma warning restore RS0030
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!_task.IsCompleted)
            _cancel.Cancel();
        _cancel.Dispose();
    }
}
