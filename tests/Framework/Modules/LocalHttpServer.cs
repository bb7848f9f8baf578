using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>
/// A minimal HTTP server on 127.0.0.1 that answers each request as told: 204, 503, or never
/// (holding the connection open until the client gives up on it).
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private const string NO_CONTENT = "HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
    private const string UNAVAILABLE = "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<int, Reply> _reply;
    private int _requests;
    private int _abandoned;

    /// <param name="reply">How to answer the request of each number, counting from 0.</param>
    public LocalHttpServer(Func<int, Reply> reply)
    {
        _reply = reply;
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/generate_204";
        // Off the test thread, whose context is the engine's: serving must not wait for a frame.
        _ = Task.Run(AcceptLoop);
    }

    public enum Reply
    {
        Ok,
        Fail,
        Hang,
    }

    public string Address { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Unanswered requests whose client closed the connection.</summary>
    public int Abandoned => Volatile.Read(ref _abandoned);

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
                _ = Serve(await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var head = new StringBuilder();
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (n == 0)
                    return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }

            switch (_reply(Interlocked.Increment(ref _requests) - 1))
            {
                case Reply.Ok:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(NO_CONTENT), _stop.Token).ConfigureAwait(false);
                    break;
                case Reply.Fail:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(UNAVAILABLE), _stop.Token).ConfigureAwait(false);
                    break;
                default:
                    try
                    {
                        while (await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false) > 0)
                        {
                        }
                    }
                    catch (IOException)
                    {
                        // a reset is the client giving up too
                    }

                    Interlocked.Increment(ref _abandoned);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
