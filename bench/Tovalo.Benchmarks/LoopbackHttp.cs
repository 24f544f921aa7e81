/*
 * Serves HTTP from a background accept loop that the constructor starts and Dispose ends. Each
 * connection runs in its own task, which reads one request's headers, replies once and closes. The
 * loop and the connection tasks share one cancellation token, so cancelling it also ends pending
 * reads and stalled requests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovalo.Benchmarks;

/// <summary>An HTTP server of the benchmark's own on 127.0.0.1: it answers each request's target with the body the
/// answer gives (none: 404), or, stalling, reads the request and never answers.</summary>
sealed class LoopbackHttp : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<string, byte[]?> _answer;
    readonly bool _stall;

    public LoopbackHttp(Func<string, byte[]?> answer, bool stall = false)
    {
        _answer = answer;
        _stall = stall;
        _listener.Start();
        // Port 0 asks the system for a free port, known only once the listener has started.
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Serve();
    }

    public string BaseAddress { get; }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        int n = 0;
                        // Headers can arrive in pieces, so everything read so far is searched for
                        // the blank line. A peer that closes early, or 4096 bytes without that
                        // line, gives a read of 0 and ends the connection unanswered.
                        while (!Encoding.ASCII.GetString(buffer, 0, n).Contains("\r\n\r\n"))
                        {
                            int r = await stream.ReadAsync(buffer.AsMemory(n), _stop.Token);
                            if (r == 0) return;
                            n += r;
                        }
                        if (_stall)
                        {
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            return;
                        }
                        // The target is the second word of the request line: "GET /a HTTP/1.1"
                        // gives "/a".
                        var body = _answer(Encoding.ASCII.GetString(buffer, 0, n).Split(' ')[1]);
                        var head = Encoding.ASCII.GetBytes(
                            $"HTTP/1.1 {(body != null ? "200 OK" : "404 Not Found")}\r\nContent-Length: {body?.Length ?? 0}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(head, _stop.Token);
                        if (body != null) await stream.WriteAsync(body, _stop.Token);
                    }
                    catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        // Cancel can run callbacks and continuations inline, so the pool takes it and the
        // disposing thread does not wait.
        ThreadPool.QueueUserWorkItem(static s => s.Cancel(), _stop, false);
    }
}
