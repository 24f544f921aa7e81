/*
 * Answers HTTP requests over a real loopback socket with replies chosen by the test. The
 * constructor opens the port and starts AcceptLoop, which hands each connection to its own Serve;
 * that reads the head, records it, asks Answer for a Reply and writes it, one reply to a
 * connection. This runs beside the test's thread, so tests read Requests or wait on RequestRead to
 * learn what arrived. Dispose ends the loop and releases stalled connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovalo.Game.Tests.Services;

/// <summary>What the test's server answers to one request.</summary>
public sealed record Reply(int Status, byte[] Body, bool Chunked = false, bool Stall = false, bool SendLength = true)
{
    public static Reply Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));
    public static Reply Bytes(byte[] body) => new(200, body);
    /// <summary>
    /// The status 0 never reaches the wire, since Serve returns on Stall before it writes anything.
    /// </summary>
    public static readonly Reply Stalled = new(0, [], Stall: true);
}

/// <summary>
/// A small HTTP/1.1 server of the test's own, on 127.0.0.1 and a free port only: it records each request's target
/// and headers and answers as the test says, or reads the request and never answers.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<string, Reply> answer)
    {
        // Set before the loop starts, because a connection may call it right away.
        Answer = answer;
        // Port 0 lets the system choose a free one; the real number can be read only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public Func<string, Reply> Answer { get; set; }
    public ConcurrentQueue<(string Target, string Head)> Requests { get; } = new();
    /// <summary>Set when a request has been read whole.</summary>
    public ManualResetEventSlim RequestRead { get; } = new();

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both arrive here as exceptions and end the loop
            // quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled connection does not keep the next one waiting.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                // "GET /x HTTP/1.1" gives "/x". An empty head has no second part; the exception
                // closes the connection and nothing is recorded.
                var target = head.Split(' ', 3)[1];
                // Queued before the event is set, so whoever waits on RequestRead finds the
                // request there.
                Requests.Enqueue((target, head));
                RequestRead.Set();
                var reply = Answer(target);
                if (reply.Stall)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var sb = new StringBuilder($"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Status")}\r\nConnection: close\r\n");
                // Chunked goes before SendLength. With neither, the closing connection marks the
                // body's end; a 304 gets no length and no body.
                if (reply.Chunked) sb.Append("Transfer-Encoding: chunked\r\n");
                else if (reply.SendLength && reply.Status != 304) sb.Append($"Content-Length: {reply.Body.Length}\r\n");
                sb.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                if (reply.Chunked)
                {
                    // A body of 40000 bytes goes out as chunks of 16384, 16384 and 7232, with the
                    // sizes written in hex as 4000, 4000 and 1c40.
                    for (int at = 0; at < reply.Body.Length; at += 16 * 1024)
                    {
                        int n = Math.Min(16 * 1024, reply.Body.Length - at);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{n:x}\r\n"), _stop.Token);
                        await stream.WriteAsync(reply.Body.AsMemory(at, n), _stop.Token);
                        await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
                    }
                    // The chunk of size zero tells the client that the body is complete.
                    await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
                }
                else if (reply.Status != 304) await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    static async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte to stop right after the blank line, leaving any request body unread.
        // A closed connection or 16384 bytes also end it, and what came so far is returned.
        while (bytes.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) break;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
