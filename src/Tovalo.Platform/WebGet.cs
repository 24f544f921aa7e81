using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Tovalo.Engine;

namespace Tovalo.Platform;

/// <summary>How a web request ended.</summary>
public enum WebGetState { Processing, Finished, Error, Aborted, ConnectionTimedOut, TimedOut }

/// <summary>
/// A GET as the engine's own HTTP client makes it: no cache, a connect time-out and a time-out for the rest of the
/// request (the body's streaming included), a bounded body, and one end reported on the main thread. The network
/// work runs off the main thread, so no frame waits on it. The time-outs count the engine's real time: on the
/// desktop that is the wall clock, on the headless host the test's clock.
/// </summary>
public sealed class WebGet
{
    public const int DefaultMaxBodyBytes = 1 << 20;

    readonly Action<WebGet> _onFinished;
    readonly SynchronizationContext _main;
    readonly CancellationTokenSource _cts = new();
    TaskScheduler? _mainScheduler;
    int _connected;

    WebGet(Uri uri, TimeSpan connectTimeout, TimeSpan timeout, int maxBodyBytes, Action<WebGet> onFinished)
    {
        Uri = uri;
        ConnectTimeout = connectTimeout;
        Timeout = timeout;
        MaxBodyBytes = maxBodyBytes;
        _onFinished = onFinished;
        _main = EngineRuntime.Current.MainContext;
    }

    public Uri Uri { get; }
    public TimeSpan ConnectTimeout { get; }
    /// <summary>Counted from the moment the connection stands.</summary>
    public TimeSpan Timeout { get; }
    public int MaxBodyBytes { get; }
    public WebGetState State { get; private set; }
    public int StatusCode { get; private set; }
    public byte[] Body { get; private set; } = [];
    /// <summary>What went wrong in the <see cref="WebGetState.Error"/> state; null when the client had no error object.</summary>
    public Exception? Exception { get; private set; }
    public bool IsDone => State != WebGetState.Processing;

    /// <summary>Starts a GET; call on the main thread. <paramref name="onFinished"/> runs once, on the main thread,
    /// whatever the end; an address that is not http or https ends in the error state without a request.</summary>
    public static WebGet Get(string url, TimeSpan connectTimeout, TimeSpan timeout, Action<WebGet> onFinished,
        int maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        Uri.TryCreate(url, UriKind.Absolute, out var uri);
        var r = new WebGet(uri ?? new Uri("about:blank"), connectTimeout, timeout, maxBodyBytes, onFinished);
        if (uri == null || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var refused = new ArgumentException($"'{url}' is not an http or https address");
            r._main.Post(_ => r.Finish(WebGetState.Error, 0, [], refused), null);
            return r;
        }
        r.After(connectTimeout, () =>
        {
            if (Volatile.Read(ref r._connected) == 0) r.Stop(WebGetState.ConnectionTimedOut);
        });
        // an orphaned request (its engine gone) still ends: a wall-clock backstop well past both time-outs
        r._cts.CancelAfter(connectTimeout + timeout + TimeSpan.FromSeconds(10));
        _ = Task.Run(r.RunAsync);
        return r;
    }

    /// <summary>Ends the request in the aborted state; main thread only.</summary>
    public void Abort() => Stop(WebGetState.Aborted);

    // a time-out or an abort ends the request at once; the network work is told to stop off the main thread,
    // because cancellation runs the client's own callbacks, which may wait on its connection
    void Stop(WebGetState state)
    {
        if (IsDone) return;
        Finish(state, 0, [], null);
        ThreadPool.QueueUserWorkItem(static cts => cts.Cancel(), _cts, preferLocal: false);
    }

    async Task RunAsync()
    {
        var ct = _cts.Token;
        using var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            ConnectCallback = ConnectAsync,
        };
        using var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Uri);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            request.Headers.Pragma.Add(new NameValueHeaderValue("no-cache"));
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var body = await ReadBodyAsync(response, ct).ConfigureAwait(false);
            Post(WebGetState.Finished, (int)response.StatusCode, body, null);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // ended from the main thread (a time-out or an abort), or the backstop fired
            Post(WebGetState.TimedOut, 0, [], null);
        }
        catch (Exception e)
        {
            Post(WebGetState.Error, 0, [], e);
        }
    }

    async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try { await socket.ConnectAsync(context.DnsEndPoint, ct).ConfigureAwait(false); }
        catch
        {
            socket.Dispose();
            throw;
        }
        if (Interlocked.Exchange(ref _connected, 1) == 0)
            _main.Post(_ => After(Timeout, () => Stop(WebGetState.TimedOut)), null);
        return new NetworkStream(socket, ownsSocket: true);
    }

    async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken ct)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > MaxBodyBytes) throw TooLarge();
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[Math.Min(MaxBodyBytes + 1, 16 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxBodyBytes) throw TooLarge();
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxBodyBytes + 1));
            }
            int n = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
        }
        if (length > MaxBodyBytes) throw TooLarge();
        return buffer.AsSpan(0, length).ToArray();
    }

    InvalidDataException TooLarge() => new($"the response body is larger than {MaxBodyBytes} bytes");

    void Post(WebGetState state, int status, byte[] body, Exception? e) => _main.Post(_ => Finish(state, status, body, e), null);

    // the time-outs wait on the engine's real-time clock and come back on the main thread in the frame they end
    void After(TimeSpan delay, Action then)
    {
        if (IsDone) return;
        MainThread.DelayRealtime(delay.TotalSeconds).ContinueWith(_ => then(), CancellationToken.None,
            TaskContinuationOptions.None, _mainScheduler ??= SchedulerOf(_main));
    }

    static TaskScheduler SchedulerOf(SynchronizationContext context)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try { return TaskScheduler.FromCurrentSynchronizationContext(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    void Finish(WebGetState state, int status, byte[] body, Exception? e)
    {
        if (IsDone) return;
        State = state;
        StatusCode = status;
        Body = body;
        Exception = e;
        try { _onFinished(this); }
        catch (Exception ex) { Log.Exception(ex, "completion of the web request for " + Uri); }
    }
}
