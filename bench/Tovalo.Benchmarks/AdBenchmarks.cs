using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game.Sdk;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>A whole headless frame (update and draw submission) with nothing, the banner, or a video card of the
/// desktop ad module over the UI: what the module adds to a frame.</summary>
[MemoryDiagnoser]
public class AdOverlayFrameBenchmarks
{
    public const int Frames = 1000;
    HeadlessHost _host = null!;

    [Params("none", "banner", "card")]
    public string Shown { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(settings: new Dictionary<string, string> { [AdModuleStandIn.VideoSecondsSetting] = "60" });
        _ = UiRoot.Instance;
        AdModuleStandIn.Language = () => SystemLanguage.ChineseSimplified;
        using (var module = new JavaClass(AdModuleStandIn.ClassName))
        using (var instance = module.CallStatic<JavaObject>("GetInstance"))
        {
            instance.Call("initialize");
            if (Shown == "banner") instance.Call("showBannerAd");
            if (Shown == "card") instance.Call("showVideoAd");
        }
        _host.Frame(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => _host.Frame(Frames);
}

/// <summary>The advertising configuration fetched from a server on the loopback address, frames running on real
/// time as on the desktop, until the fetched interval is stored.</summary>
public class AdConfigFetchBenchmarks
{
    LoopbackHttp _server = null!;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new LoopbackHttp(AdConfig.Answer);
        _host = new HeadlessHost(settings: new Dictionary<string, string> { [TamselAdAdc.BaseAddressSetting] = _server.BaseAddress });
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public void FetchToStoredValue()
    {
        XPlayerPrefs.DeleteKey("inst_interval");
        GameAdManager.Instance.FetchAdConfig();
        RealTimeFrames.RunUntil(_host, () => XPlayerPrefs.HasKey("inst_interval"), TimeSpan.FromSeconds(5));
    }
}

static class AdConfig
{
    static readonly byte[] Body = Encoding.ASCII.GetBytes("{\"cfg_show_rate\":\"3\",\"inst_interval\":\"120\"};\n");

    /// <summary>What the advertising server answers to any request.</summary>
    public static byte[]? Answer(string target) => Body;
}

static class RealTimeFrames
{
    /// <summary>Frames whose step is the wall time since the previous one; false when the condition did not hold in time.</summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> done, TimeSpan limit, TimeSpan? pace = null, List<double>? frameMs = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!done())
        {
            if (clock.Elapsed > limit) return false;
            var now = clock.Elapsed;
            host.Step = (now - last).TotalSeconds;
            last = now;
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            frameMs?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (pace is { } p)
            {
                var next = now + p;
                while (clock.Elapsed < next) Thread.Sleep(1);
            }
        }
        return true;
    }
}

/// <summary>
/// A timed headless run (not a BenchmarkDotNet job): the configuration is asked of a loopback server that takes the
/// request and never answers, while frames run at 60 a second on real time; prints the longest frame until the
/// time-out ends the request. Run with <c>-- --ad-stall</c>.
/// </summary>
public static class AdConfigStallProbe
{
    public static void Run(int rounds = 5)
    {
        using var server = new LoopbackHttp(AdConfig.Answer, stall: true);
        Console.WriteLine("round  request start (ms)  timed out after (s)  frames  longest frame (ms)  99th pct (ms)");
        for (int round = 1; round <= rounds; round++)
        {
            using var host = new HeadlessHost(settings: new Dictionary<string, string> { [TamselAdAdc.BaseAddressSetting] = server.BaseAddress });
            host.Frame();
            bool failed = false;
            string? line = null;
            void Watch(LogLevel level, string text)
            {
                if (text.StartsWith("[FetchAdConfig] ERROR ", StringComparison.Ordinal)) { failed = true; line = text; }
            }
            Log.Written += Watch;
            var frames = new List<double>();
            var clock = Stopwatch.StartNew();
            // the start of the request runs on the main thread, inside a frame in the game
            GameAdManager.Instance.FetchAdConfig();
            double start = clock.Elapsed.TotalMilliseconds;
            bool ended = RealTimeFrames.RunUntil(host, () => failed, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1.0 / 60), frames);
            double took = clock.Elapsed.TotalSeconds;
            Log.Written -= Watch;
            frames.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,18:F3}  {2,20:F3}  {3,6}  {4,18:F3}  {5,13:F3}  {6}",
                round, start, took, frames.Count, frames[^1], frames[(int)(frames.Count * 0.99)], ended ? line : "no time-out within 10 s"));
        }
    }
}
