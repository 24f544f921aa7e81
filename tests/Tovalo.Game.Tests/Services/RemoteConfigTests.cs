/*
 * Checks how the advertising configuration is fetched and how each way a request can end shows in
 * GameAdManager's values, the stored preferences and the log. Serve starts a server with one fixed
 * reply and a host that knows its address; FetchAndWait then sends the request and pumps frames
 * until it is done. The time-out tests hold the request themselves and advance the engine's clock
 * around the two-second limit. The abort, bad-address and picture tests call TamselAdAdc directly,
 * without the manager.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

/// <summary>
/// An interstitial count of 5 and an interval of 180 are what the checks expect when an answer has
/// changed nothing.
/// </summary>
public class RemoteConfigTests : ServicesTestBase
{
    const string Bundle = "com.verazivadez.mosslark";
    /// <summary>
    /// Holds whatever a test opened, raw listeners and clients included, so Cleanup also releases
    /// it after a failed check.
    /// </summary>
    readonly List<IDisposable> _servers = new();

    protected override void Cleanup()
    {
        foreach (var s in _servers) s.Dispose();
    }

    /// <summary>
    /// Starts the host as well, so it has to come before the manager is used. The address is given
    /// with a slash at its end, while the expected target starts with a single "/ads/": joining the
    /// two must not double the slash.
    /// </summary>
    LoopbackServer Serve(Reply reply, RuntimePlatform? platform = null)
    {
        var server = new LoopbackServer(_ => reply);
        _servers.Add(server);
        StartHost(new Dictionary<string, string> { [TamselAdAdc.BaseAddressSetting] = server.BaseAddress + "/" }, platform);
        return server;
    }

    WebGet FetchAndWait()
    {
        var manager = GameAdManager.Instance;
        manager.FetchAdConfig();
        // ConfigRequest is null when nothing was sent, as in the test without a server, so this
        // helper needs an address to be set first.
        var request = manager.ConfigRequest!;
        Pump(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// SingleOrDefault throws on a second match, so reading this also checks that a failure is
    /// written at most once. Null means that none was written.
    /// </summary>
    string? FetchError => LinesAt(LogLevel.Error).SingleOrDefault(l => l.StartsWith("[FetchAdConfig] ERROR ", StringComparison.Ordinal));

    /// <summary>
    /// 2 &lt;&lt; 20 is 2097152 characters, about twice the 1048576 bytes named in the expected
    /// error.
    /// </summary>
    static string Huge => "{\"Layout\":\"" + new string('x', 2 << 20) + "\"}";

    /// <summary>
    /// Stray characters after the closing brace are accepted and " +4 " is read as 4, but a space
    /// or a byte order mark before the opening brace is refused. A 404 or 500 changes nothing and
    /// writes no failure even with a good body, while an empty 304 is reported as invalid JSON. The
    /// count must be text: a bare 3 fails to convert. The huge body comes once with a length and
    /// once chunked, so both ways of meeting the limit are covered.
    /// </summary>
    public static TheoryData<int, string, bool, string?, int> Answers => new()
    {
        // status, body, chunked, the failure written (null: none), the interstitial count kept
        { 200, "{\"cfg_show_rate\":\"3\"};\r\n", false, null, 3 },
        { 200, "{\"cfg_show_rate\":\" +4 \", \"Items\": [{\"Link\": \"https://a\", \"Image\": \"https://b\"}]},, ", false, null, 4 },
        { 200, " {\"cfg_show_rate\":\"3\"}", false, "not a valid json", 5 },
        { 200, "\uFEFF{\"cfg_show_rate\":\"3\"}", false, "not a valid json", 5 },
        { 200, "<html>busy</html>", false, "not a valid json", 5 },
        { 404, "{\"cfg_show_rate\":\"3\"}", false, null, 5 },
        { 500, "{\"cfg_show_rate\":\"3\"}", false, null, 5 },
        { 304, "", false, "not a valid json", 5 },
        { 200, "{\"cfg_show_rate\":\"3\", oops}", false, "'o' is an invalid start of a property name", 5 },
        { 200, "{\"cfg_show_rate\": 3}", false, "could not be converted", 5 },
        { 200, Huge, false, "Request Finished with Error! the response body is larger than 1048576 bytes", 5 },
        { 200, Huge, true, "Request Finished with Error! the response body is larger than 1048576 bytes", 5 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_ends_in_its_action_and_line(int status, string body, bool chunked, string? failure, int count)
    {
        Serve(new Reply(status, Encoding.UTF8.GetBytes(body), Chunked: chunked));
        var request = FetchAndWait();

        // Only an oversized body ends the request itself in Error. Broken JSON still counts as
        // Finished, since the transfer succeeded and the failure comes when the text is read.
        bool tooLarge = failure != null && failure.StartsWith("Request Finished", StringComparison.Ordinal);
        Assert.Equal(tooLarge ? WebGetState.Error : WebGetState.Finished, request.State);
        if (failure == null) Assert.Null(FetchError);
        else Assert.Contains(failure, FetchError);
        // This failure is written twice: once by the request without a prefix, and once by the
        // manager behind "[FetchAdConfig] ERROR".
        if (tooLarge)
            Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith(failure!, StringComparison.Ordinal) && !l.StartsWith("[FetchAdConfig]"));
        Assert.Equal(count, GameAdManager.mDefaultInstCounter);
        // The info line comes only when a count was taken. No row carries an interval, hence the 0
        // in the line and no stored key.
        bool fetched = count != 5;
        Assert.Equal(fetched, Info.Contains(
            $"[FetchAdConfig] fetch adc info, inst count :{count}, inst interval :0, bundleID:{Bundle}, channelID:tamsel8"));
        Assert.False(XPlayerPrefs.HasKey("inst_interval"));
    }

    /// <summary>
    /// Spaces around the number are dropped. Zero, negative numbers, plain words and 9999999999,
    /// which is above the int maximum of 2147483647, store nothing and leave 180 in force.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData(" 45 ", 45)]
    [InlineData("0", null)]
    [InlineData("-5", null)]
    [InlineData("abc", null)]
    [InlineData("9999999999", null)]
    public void A_positive_interval_is_stored_in_the_sdk_preferences(string interval, int? stored)
    {
        Serve(Reply.Text(200, $"{{\"inst_interval\":\"{interval}\", \"fcm\": false}}"));
        FetchAndWait();

        Assert.Equal(stored != null, XPlayerPrefs.HasKey("inst_interval"));
        Assert.Equal(stored ?? 180, GameAdManager.inst_interval);
        // The fallback of 60 differs from each expected value, so a missing key could not pass for
        // a stored one.
        if (stored != null) Assert.Equal(stored, XPlayerPrefs.GetInt("inst_interval", 60));
        Assert.False(GameAdManager.Instance.fcm);
        // no count came, so no line
        Assert.DoesNotContain(Info, l => l.StartsWith("[FetchAdConfig] fetch", StringComparison.Ordinal));
        Assert.Null(FetchError);
    }

    /// <summary>
    /// Without a platform the request still says android and carries the channel tamsel8; on
    /// Android itself the channel is empty.
    /// </summary>
    [Theory]
    [InlineData(null, "/ads/?p=android&b=" + Bundle + "&f=json&c=tamsel8")]
    [InlineData(RuntimePlatform.IPhonePlayer, "/ads/?p=ios&b=" + Bundle + "&f=json&c=tamsel8")]
    [InlineData(RuntimePlatform.Android, "/ads/?p=android&b=" + Bundle + "&f=json&c=")]
    public void The_request_names_the_platform_the_app_and_the_channel_and_asks_for_no_cache(RuntimePlatform? platform, string target)
    {
        var server = Serve(Reply.Text(200, "{}"), platform);
        WritePackaged("TDConf.json", "{}");
        CorvaneTrackerMgr.Instance.Init();
        FetchAndWait();

        // Assert.Single also shows that one fetch sends one request.
        var (sent, head) = Assert.Single(server.Requests);
        Assert.Equal(target, sent);
        Assert.StartsWith("GET ", head);
        Assert.Contains("Cache-Control: no-store, no-cache", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Pragma: no-cache", head, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void With_no_server_set_nothing_is_asked()
    {
        // The server runs but its address is never put into the settings, so its empty queue shows
        // that nothing went out.
        var server = new LoopbackServer(_ => Reply.Text(200, "{}"));
        _servers.Add(server);
        _ = Host;
        GameAdManager.Instance.isInit = true;
        GameAdManager.Instance.RequestAds();
        Host.Frame(10);

        Assert.Null(GameAdManager.Instance.ConfigRequest);
        Assert.Contains("[FetchAdConfig] no advertising server is set (ads.configBaseUrl); nothing is fetched", Info);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_server_that_takes_the_request_and_never_answers_is_given_up_after_two_seconds_without_holding_a_frame()
    {
        var server = Serve(Reply.Stalled);
        var manager = GameAdManager.Instance;
        manager.FetchAdConfig();
        var request = manager.ConfigRequest!;
        // Waits in real time for the request to arrive while the engine's clock stands still. The
        // connection is then known to stand, so the limit ends in TimedOut and not in
        // ConnectionTimedOut.
        Assert.True(server.RequestRead.Wait(TimeSpan.FromSeconds(20)), "the request never arrived");

        // 1.9 s is just short of the limit, and 0.15 s more makes 2.05 s, just past it.
        Host.Advance(1.9);
        Assert.False(request.IsDone);
        Host.Advance(0.15);
        Assert.Equal(WebGetState.TimedOut, request.State);
        Assert.Contains("Processing the request Timed Out!", LinesAt(LogLevel.Error));
        Assert.Equal("[FetchAdConfig] ERROR Processing the request Timed Out!", FetchError);
    }

    [Fact]
    public void A_connection_that_never_stands_is_given_up_after_two_seconds()
    {
        // a listener whose one-place queue is full drops the next connection attempt: it neither stands nor fails
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(0);
        _servers.Add(new Stopper(listener.Stop));
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The filler must connect before the fetch starts, since it takes the one place in the
        // queue. It is kept in _servers so that the place stays taken until the test ends.
        var filler = new TcpClient();
        filler.Connect(IPAddress.Loopback, port);
        _servers.Add(filler);
        StartHost(new Dictionary<string, string> { [TamselAdAdc.BaseAddressSetting] = $"http://127.0.0.1:{port}" });

        var manager = GameAdManager.Instance;
        manager.FetchAdConfig();
        var request = manager.ConfigRequest!;
        Host.Advance(1.9);
        Assert.False(request.IsDone);
        Host.Advance(0.15);
        Assert.Equal(WebGetState.ConnectionTimedOut, request.State);
        Assert.Contains("Connection Timed Out!", LinesAt(LogLevel.Error));
        Assert.Equal("[FetchAdConfig] ERROR Connection Timed Out!", FetchError);
    }

    [Fact]
    public void A_refused_connection_ends_in_the_error_line_with_the_clients_message()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        // Opening and closing a listener yields a port where nothing listens, so the connection is
        // refused at once instead of waiting for the limit.
        closed.Stop();
        StartHost(new Dictionary<string, string> { [TamselAdAdc.BaseAddressSetting] = $"http://127.0.0.1:{port}" });

        var request = FetchAndWait();
        Assert.Equal(WebGetState.Error, request.State);
        var line = Assert.Single(LinesAt(LogLevel.Error), l => l.StartsWith("Request Finished with Error! ", StringComparison.Ordinal));
        Assert.Contains("refused", line, StringComparison.OrdinalIgnoreCase);
        // The line break shows that more text follows the message, and the manager's line must
        // repeat all of it behind its prefix.
        Assert.Contains("\n", line);
        Assert.Equal("[FetchAdConfig] ERROR " + line, FetchError);
    }

    [Fact]
    public void An_aborted_request_and_an_address_that_is_no_web_address_reach_the_failure_action()
    {
        var server = Serve(Reply.Stalled);
        var failures = new List<string>();
        // The success action writes into the same list, so a wrong call would show up in the exact
        // comparison below.
        var request = TamselAdAdc.RequestJson(server.BaseAddress + "/x", _ => failures.Add("success"), failures.Add);
        request.Abort();
        // No frame has run since Abort, so the failure action is called from within it.
        Assert.Equal(["Request Aborted!"], failures);
        Assert.Contains("Request Aborted!", LinesAt(LogLevel.Warning));

        var other = TamselAdAdc.RequestJson("file:///etc/passwd", _ => failures.Add("success"), failures.Add);
        Pump(() => other.IsDone);
        // The second entry belongs to this request; the first is still the abort from above.
        Assert.StartsWith("Request Finished with Error! 'file:///etc/passwd' is not an http or https address", failures[1]);
    }

    /// <summary>
    /// Height and width are each written as two bytes, high byte first: 640 becomes 2 and 128, 360
    /// becomes 1 and 104. Both must fit in 16 bits.
    /// </summary>
    static byte[] Jpeg(int w, int h) =>
        [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46, 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9];

    /// <summary>
    /// With the 404 neither action runs, so the outcome stays null.
    /// </summary>
    [Theory]
    [InlineData("png", 200, "3x2")]
    [InlineData("jpg", 200, "640x360")]
    [InlineData("txt", 200, "fail: not a PNG or JPEG picture")]
    [InlineData("png", 404, null)]
    public void A_picture_is_decoded_from_PNG_or_JPEG(string kind, int status, string? outcome)
    {
        var body = kind switch { "png" => TestPictures.PngHeader(3, 2), "jpg" => Jpeg(640, 360), _ => "hello"u8.ToArray() };
        var server = Serve(new Reply(status, body));
        // The requested name ends in .jpg for each row, so the kind of picture has to be told from
        // its bytes. The parent is handed back to the success action, which checks that it is the
        // same object.
        var parent = new GameObject("list");
        string? seen = null;
        var request = TamselAdAdc.FetchTexture(parent, server.BaseAddress + "/data/kelpo_recommended_0.jpg",
            (p, t) => seen = p == parent ? $"{t.Width}x{t.Height}" : "wrong parent",
            e => seen = "fail: " + e);
        Pump(() => request.IsDone);
        Assert.Equal(outcome, seen);
    }

    /// <summary>
    /// Wraps a stop action so that a plain listener can sit in _servers and be closed by Cleanup
    /// with the rest.
    /// </summary>
    sealed class Stopper(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}
