/*
 * Runs the desktop program against a loopback HTTP server and checks its log, stored files and
 * screenshots. A test starts with a fresh folder and a listening PromoServer, whose address two of
 * the tests hand to the program as a setting. The server paints one flat colour per picture, so
 * finding that colour in a screenshot proves the download reached the screen. These two tests
 * start a separate process through WindowTests.RunProgram with a timed script; the sharing test
 * runs DesktopHost inside the test process and compares two pictures of the same screen.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Game.Sdk;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// The program in its window against a games and advertising server of the test's own on the loopback address: the
/// main menu's more-games list filled by the download, and the cross-promotion panel, which no control of the game
/// opens: the run asks for it through the harness setting "harness.crossPromotionAfterSeconds".
/// </summary>
public sealed class ServicesWindowTests : IDisposable
{
    // colours no screen of the game has, one per promoted game
    static readonly SKColor[] Colours = [new(230, 0, 200), new(0, 210, 230), new(120, 255, 0)];
    /// <summary>
    /// Paired with Colours by index: picture 2 is 900 × 300 in Colours[2]. The first two are 2:1
    /// and the last is 3:1, which the panel test relies on when it compares areas.
    /// </summary>
    static readonly (int W, int H)[] Sizes = [(1000, 500), (800, 400), (900, 300)];

    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder and its own
    /// server.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-services-window-" + Guid.NewGuid().ToString("N"));
    readonly PromoServer _server = new();

    public ServicesWindowTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The server stops before the early return for KEEPSHOTS, so keeping the screenshots does not
    /// keep the port open.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        // KEEPSHOTS=1 keeps the screenshots to look at
        if (Environment.GetEnvironmentVariable("KEEPSHOTS") != null) return;
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>Grid points (every third pixel) near the colour.</summary>
    static int Count(SKBitmap shot, SKColor colour)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y += 3)
        for (int x = 0; x < shot.Width; x += 3)
        {
            var c = shot.GetPixel(x, y);
            // The distance is the sum of the three channel differences, which leaves room for
            // scaling and JPEG loss: (220, 10, 190) is 30 away from (230, 0, 200) and counts. The
            // closest two of the Colours are 395 apart, so no point can count for two of them.
            if (Math.Abs(c.Red - colour.Red) + Math.Abs(c.Green - colour.Green) + Math.Abs(c.Blue - colour.Blue) < 60) n++;
        }
        return n;
    }

    /// <summary>
    /// Takes one shot before the tap and one after it, so that the colours can be shown to come
    /// from the opened list and not from the menu itself.
    /// </summary>
    [Fact]
    public void The_main_menu_s_more_games_list_shows_the_pictures_downloaded_from_the_games_server()
    {
        string before = Path.Combine(_dir, "menu.png"), list = Path.Combine(_dir, "more-games.png"), script = Path.Combine(_dir, "more-games.txt");
        // the more-games button at the menu's top right
        File.WriteAllText(script, $"3.4 shot {before}\n3.5 tap 546 60\n4.4 shot {list}\n4.6 quit\n");
        var data = Path.Combine(_dir, "data");
        // The setting points the download at the test's server. The script's own quit at 4.6 s
        // ends the run, which gives the exit code checked next.
        var (exit, err) = WindowTests.RunProgram(data, "--set", "moregames.baseUrl=" + _server.BaseAddress, "--script", script);
        Assert.True(exit == 0, err);
        Assert.Contains("[httpController] more games: 3 pictures asked for, 3 stored", err);
        Assert.Contains("scene 'Main' loaded", err);
        // Exactly three picture requests also means that no picture was fetched twice.
        Assert.Equal(3, _server.Targets.Count(t => t.StartsWith("/img/", StringComparison.Ordinal)));
        for (int i = 0; i < 3; i++)
        {
            // The server sends PNG, while a JPEG starts with the bytes FF D8, so this shows that
            // the program converted the pictures before storing them.
            var jpeg = File.ReadAllBytes(Path.Combine(data, "data", $"kelpo_recommended_{i}.jpg"));
            Assert.True(jpeg[0] == 0xFF && jpeg[1] == 0xD8, $"picture {i} is not stored as JPEG");
        }

        using var menu = SKBitmap.Decode(before);
        using var shown = SKBitmap.Decode(list);
        foreach (var colour in Colours)
        {
            // The two limits lie apart on purpose: under 20 grid points is stray colour, over 60
            // is a picture. Each grid point stands for 9 pixels, so 60 points cover about 540
            // pixels.
            Assert.True(Count(menu, colour) < 20, $"the menu already shows {colour}");
            Assert.True(Count(shown, colour) > 60, $"the more-games list does not show the picture of colour {colour}");
        }
        Assert.DoesNotContain("[E] ", err);
    }

    /// <summary>
    /// Follows the panel from its timed opening at 1.5 s, through the shot at 2.6 s and the tap on
    /// its close button at 2.8 s, to a shot at 3.6 s that must hold none of the colours.
    /// </summary>
    [Fact]
    public void The_cross_promotion_panel_fades_in_with_every_picture_and_goes_with_its_close_button()
    {
        string shownShot = Path.Combine(_dir, "panel.png"), closedShot = Path.Combine(_dir, "panel-closed.png"), script = Path.Combine(_dir, "panel.txt");
        // the panel opens 1.5 s after the start, its close button (the card's top right corner) is live 0.2 s after the list
        File.WriteAllText(script, $"2.6 shot {shownShot}\n2.8 tap 584 140\n3.6 shot {closedShot}\n3.8 quit\n");
        var (exit, err) = WindowTests.RunProgram(Path.Combine(_dir, "data"), "--set", "ads.configBaseUrl=" + _server.BaseAddress,
            "--set", "harness.crossPromotionAfterSeconds=1.5", "--script", script);
        Assert.True(exit == 0, err);
        // The server also records other requests to /ads/, so the list request is picked out by
        // its v=2 parameter and must have been made just once.
        var listRequest = Assert.Single(_server.Targets, t => t.Contains("&v=2&", StringComparison.Ordinal));
        // Compares the start of the raw address, so the order of the parameters counts as well as
        // their values; what follows "c=" is left open.
        Assert.StartsWith("/ads/?p=android&b=com.verazivadez.mosslark&f=json&v=2&c=", listRequest);

        using var shown = SKBitmap.Decode(shownShot);
        using var closed = SKBitmap.Decode(closedShot);
        foreach (var colour in Colours)
        {
            Assert.True(Count(shown, colour) > 200, $"the panel does not show the picture of colour {colour}");
            Assert.True(Count(closed, colour) < 20, $"the picture of colour {colour} is still there after the close");
        }
        // every picture keeps its shape at the panel's width: the 3 × 1 one is the lowest
        Assert.True(Count(shown, Colours[2]) < Count(shown, Colours[1]));
        Assert.DoesNotContain("[E] ", err);
    }

    /// <summary>Shares the screen once the menu is up, then closes the program.</summary>
    sealed class Sharer : Component
    {
        /// <summary>
        /// Start only launches the routine; the waiting happens across frames, so the program keeps
        /// drawing meanwhile.
        /// </summary>
        protected override void Start() => StartRoutine(Share());

        /// <summary>
        /// Shares at 3.5 s, just after the script's window shot at 3.4 s, so both pictures show
        /// nearly the same moment. The quit at 5.5 s is what ends the run, since that script has no
        /// quit line.
        /// </summary>
        static IEnumerator Share()
        {
            while (Time.RealtimeSinceStartup < 3.5) yield return null;
            CorvaneNativeShare.Instance.ShareScreenShot("Tovalo", "Look", "https://www.verazivadez.com/");
            while (Time.RealtimeSinceStartup < 5.5) yield return null;
            App.Quit();
        }
    }

    /// <summary>
    /// Runs the host in the test's own process, because the Sharer component has to be added to the
    /// running game. RunProgram is not involved, so the check for a display is made here too.
    /// </summary>
    [Fact]
    public void Sharing_in_the_window_writes_the_screen_as_the_game_drew_it_into_the_data_folder()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "window.png");
        var lines = new List<string>();
        void Record(LogLevel level, string text)
        {
            // The lock lets log lines arrive from more than one thread without damaging the list.
            lock (lines) lines.Add($"[{level}] {text}");
        }
        // Log.Written outlives this test, so the handler is taken off again in the finally block
        // even when the run throws; otherwise later log lines would still land in this list.
        Log.Written += Record;
        int exit;
        try
        {
            exit = DesktopHost.Run(new DesktopOptions { DataFolder = data, WindowWidth = 600, WindowHeight = 700,
                Script = HarnessScript.Parse($"3.4 shot {shot}\n") }, rt =>
            {
                Program.Compose(rt);
                var go = new GameObject("sharer");
                // The run goes on from its first scene to the menu's, and the sharer has to
                // survive that change to act at 3.5 s.
                EngineObject.DontDestroyOnLoad(go);
                go.AddComponent<Sharer>();
            });
        }
        finally { Log.Written -= Record; }
        Assert.True(exit == 0, string.Join("\n", lines));
        var file = Path.Combine(data, "datas", "screencapture.jpg");
        Assert.Contains($"[Info] share dialog: 【Tovalo】\nLook https://www.verazivadez.com/ (image {file})", lines);
        using var shared = SKBitmap.Decode(file);
        // the design at its own size, without the window's letterbox bars
        Assert.Equal((640, 1136), (shared.Width, shared.Height));
        using var window = SKBitmap.Decode(shot);
        // block by block, the mean colour of the shared picture and of the window's design area agree
        float scale = MathF.Min(window.Width / 640f, window.Height / 1136f);
        // Half of what the scaled design leaves free on each axis. For a 600 × 700 shot the scale
        // is min(0.9375, 0.616) = 0.616, the design is about 394 wide, and so offX is about 103
        // and offY is 0.
        float offX = (window.Width - 640 * scale) / 2, offY = (window.Height - 1136 * scale) / 2;
        (int R, int G, int B) Mean(SKBitmap bmp, float x0, float y0, float size)
        {
            long r = 0, g = 0, b = 0, k = 0;
            // Steps of an eighth of the block give about 8 × 8 samples whatever the scale. k
            // counts the samples really taken, since float steps may add one at the edge, and the
            // mean divides by it.
            for (float y = y0; y < y0 + size; y += size / 8)
            for (float x = x0; x < x0 + size; x += size / 8, k++)
            {
                var c = bmp.GetPixel((int)x, (int)y);
                r += c.Red; g += c.Green; b += c.Blue;
            }
            return ((int)(r / k), (int)(g / k), (int)(b / k));
        }
        // Blocks of 32 make 20 columns and 35 whole rows, so n ends at 700; the last 16 design
        // rows are not compared. Fewer than 70 blocks may differ, which allows for rescaling, JPEG
        // loss and small movement between the two moments.
        int differ = 0, n = 0;
        for (int y = 0; y + 32 <= 1136; y += 32)
        for (int x = 0; x + 32 <= 640; x += 32, n++)
        {
            var a = Mean(shared, x, y, 32);
            var w = Mean(window, offX + x * scale, offY + y * scale, 32 * scale);
            if (Math.Abs(a.R - w.R) + Math.Abs(a.G - w.G) + Math.Abs(a.B - w.B) > 45) differ++;
        }
        Assert.True(differ < n / 10, $"{differ} of {n} blocks differ from the window");
    }

    /// <summary>The games document, the advertising server's list and the three pictures, on 127.0.0.1.</summary>
    sealed class PromoServer : IDisposable
    {
        readonly HttpListener _listener = new();
        readonly byte[][] _pictures;
        /// <summary>
        /// Written by Serve and read by the tests on other threads, so both sides take the lock on
        /// it.
        /// </summary>
        readonly List<string> _targets = new();

        public PromoServer()
        {
            // Each picture is encoded once, before the listener starts, and the same bytes answer
            // every request for it.
            _pictures = Sizes.Select((s, i) =>
            {
                using var bmp = new SKBitmap(s.W, s.H);
                bmp.Erase(Colours[i]);
                using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
                return png.ToArray();
            }).ToArray();
            // Port 0 asks the system for a free port, since an HttpListener prefix needs a
            // definite number. The probe has to stop before the listener can take the port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseAddress = $"http://127.0.0.1:{port}";
            // HttpListener accepts only prefixes that end in a slash; BaseAddress goes without one
            // because paths are appended to it.
            _listener.Prefixes.Add(BaseAddress + "/");
            _listener.Start();
            // Not awaited: Serve runs up to its first wait for a request and then continues in the
            // background until Dispose.
            _ = Serve();
        }

        public string BaseAddress { get; }

        public List<string> Targets
        {
            // Hands out a copy, so a test can go through the list while requests are still being
            // added.
            get { lock (_targets) return _targets.ToList(); }
        }

        /// <summary>
        /// Answers one request after another until the listener stops. The raw target is recorded
        /// before the answer is chosen, so requests that end in 404 are listed too.
        /// </summary>
        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                var target = ctx.Request.RawUrl ?? "";
                lock (_targets) _targets.Add(target);
                // Routes go by the path without its query, except that v=2 selects the picture
                // list and must be tested before the plain /ads/ case, which answers an empty
                // object. For "/img/2.png", cutting 5 characters in front and 4 behind leaves "2",
                // so _pictures[2] is sent.
                var path = target.Split('?')[0];
                byte[]? body = null;
                if (path == "/gamecnf/com.verazivadez.mosslark.json")
                    body = Json(new JsonObject { ["data"] = Items((i, a) => new JsonObject { ["icon"] = a, ["androidlink"] = "https://store.test/" + i }) });
                else if (path == "/ads/" && target.Contains("&v=2&", StringComparison.Ordinal))
                    body = Json(new JsonObject { ["Items"] = Items((i, a) => new JsonObject { ["Link"] = "https://store.test/" + i, ["Image"] = a }) });
                else if (path == "/ads/")
                    body = Json(new JsonObject());
                else if (path.StartsWith("/img/", StringComparison.Ordinal) && int.TryParse(path[5..^4], out var n) && n >= 0 && n < _pictures.Length)
                    body = _pictures[n];
                ctx.Response.StatusCode = body == null ? 404 : 200;
                body ??= Encoding.ASCII.GetBytes("no such thing");
                ctx.Response.ContentLength64 = body.Length;
                // A client that hangs up early fails only its own answer; the loop goes on to the
                // next request.
                try
                {
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch (Exception) { }
            }
        }

        /// <summary>
        /// Builds the array for both documents, with the caller's function choosing the key names.
        /// Both therefore point at the same pictures, such as BaseAddress + "/img/0.png" for index
        /// 0.
        /// </summary>
        JsonArray Items(Func<int, string, JsonObject> item)
        {
            var a = new JsonArray();
            for (int i = 0; i < _pictures.Length; i++) a.Add(item(i, $"{BaseAddress}/img/{i}.png"));
            return a;
        }

        static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString());

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}
