using System.Diagnostics;
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

/// <summary>
/// A headless engine over throwaway assets and data folders, the advertising and analytics statics cleared, and the
/// log recorded. Each test starts its host with the settings and platform it needs.
/// </summary>
public abstract class ServicesTestBase : IDisposable
{
    readonly List<string> _folders = new();
    readonly IAlertDialogPresenter _presenter = AlertDialogs.Presenter;
    HeadlessHost? _host;

    protected ServicesTestBase()
    {
        AssetsRoot = NewFolder("tovalo-ads-assets-");
        foreach (var dir in new[] { PackagedFiles.Folder, "scenes", "resources" }) Directory.CreateDirectory(Path.Combine(AssetsRoot, dir));
        File.WriteAllText(Path.Combine(AssetsRoot, "scenes", "Next.scene.json"), """{ "format": 1, "objects": [] }""");
        DataFolder = NewFolder("tovalo-ads-data-");
        Log.Written += Record;
    }

    protected string AssetsRoot { get; }
    protected string DataFolder { get; }
    protected HeadlessHost Host => _host ?? StartHost();
    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    protected HeadlessHost StartHost(IReadOnlyDictionary<string, string>? settings = null, RuntimePlatform? platform = null)
    {
        _host?.Dispose();
        ResetStatics();
        var runner = SynchronizationContext.Current;
        _host = new HeadlessHost(assetsRoot: AssetsRoot, dataFolder: DataFolder, settings: settings, platform: platform);
        // the test runner's awaits stay on the runner's context: the engine's queue is drained only by frames
        SynchronizationContext.SetSynchronizationContext(runner);
        return _host;
    }

    protected IEnumerable<string> LinesAt(LogLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    protected List<string> Info => LinesAt(LogLevel.Info).ToList();

    protected void WritePackaged(string name, string text) => File.WriteAllText(Path.Combine(AssetsRoot, PackagedFiles.Folder, name), text);

    protected void WriteResource(string name, string text)
    {
        var path = Path.Combine(AssetsRoot, "resources", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The configuration files the game ships, copied into this test's assets.</summary>
    protected void ShipConfiguration()
    {
        var shipped = AssetPaths.FindAssetsRoot();
        foreach (var name in new[] { "CorvaneAdConfigData.json", "AndroidConfig/CorvaneAdLocalData.json", "iOSConfig/TenjinConf.json" })
            WriteResource(name, File.ReadAllText(Path.Combine(shipped, "resources", name)));
        WritePackaged("TDConf.json", File.ReadAllText(Path.Combine(shipped, PackagedFiles.Folder, "TDConf.json")));
    }

    /// <summary>The calls each analytics stand-in wrote, in order.</summary>
    protected List<JsonElement> Journal(string fileName)
    {
        var path = Path.Combine(DataFolder, AnalyticsJournal.FolderName, fileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    protected List<string> JournalCalls(string fileName) =>
        Journal(fileName).Select(e => e.GetProperty("call").GetString() + (e.TryGetProperty("name", out var n) ? " " + n.GetString() : "")).ToList();

    /// <summary>Frames with game time standing still until the condition holds: the network is real, so this waits
    /// for a socket, never for a time-out; the guard only ends a test that would hang.</summary>
    protected void Pump(Func<bool> done)
    {
        var step = Host.Step;
        Host.Step = 0;
        var guard = Stopwatch.StartNew();
        try
        {
            while (!done())
            {
                Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), "the loopback server did not answer");
                Host.Frame();
                Thread.Yield();
            }
        }
        finally { Host.Step = step; }
    }

    /// <summary>The services start-up's two steps that concern advertising and analytics, in its order.</summary>
    internal static void StartServices()
    {
        CorvaneTrackerMgr.Instance.Init();
        CorvaneTrackerMgr.Instance.GetPlugin().SetChargeRecordEnabled(true);
        GameAdManager.Instance.Init();
    }

    /// <summary>The facade's object as the first scene holds it, started.</summary>
    protected adController MakeFacade()
    {
        var go = new GameObject("adController");
        var facade = go.AddComponent<adController>();
        go.AddComponent<sdkController>();
        Host.Frame();
        return facade;
    }

    internal static void ResetStatics()
    {
        XPlayerPrefs.isLoaded = false;
        XPlayerPrefs.saveModel = null;
        CorvaneSystem.isGamePause = false;
        CorvaneSystem.timeScale = 1;
        SingletonMono<CorvaneAppState>.mInstance = null;
        SingletonMono<XPlayerPrefsAppListener>.mInstance = null;
        SingletonMono<CorvaneTrackerMgr>.mInstance = null;
        SingletonMono<CorvaneAdMgr>.mInstance = null;
        SingletonMono<GameAdManager>.mInstance = null;
        CorvaneAdMgr.mScriptableCorvaneAdConfig = null;
        CorvaneAdBridge.s_instance = null;
        adController.instance = null;
        umengController.instance = null;
        GameAdManager.mDefaultInstCounter = 5;
        GameAdManager.inst_interval = 180;
        GameAdManager.inst_count = 0;
        AdModuleStandIn.Language = () => App.SystemLanguage;
        GameEventMgr.Instance.Dispose();
        JavaBridge.Reset();
    }

    string NewFolder(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _folders.Add(dir);
        return dir;
    }

    void Record(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    /// <summary>What a test class started beside the engine (a server) goes here.</summary>
    protected virtual void Cleanup() { }

    public void Dispose()
    {
        Cleanup();
        Log.Written -= Record;
        _host?.Dispose();
        ResetStatics();
        AlertDialogs.Presenter = _presenter;
        foreach (var dir in _folders)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A stand-in of the native ad module's Java class that records the calls made to it and answers nothing;
/// a test sends the module's messages itself.</summary>
public sealed class RecordingAdModule
{
    public readonly List<string> Calls = new();
    public Exception? Failure;

    public RecordingAdModule Register()
    {
        var members = new JavaMembers()
            .Method("initialize", () => Record("initialize"))
            .Method("showInterstitialAd", () => Record("showInterstitialAd"))
            .Method("showVideoAd", () => Record("showVideoAd"))
            .Method("showBannerAd", () => Record("showBannerAd"))
            .Method("hideBannerAd", () => Record("hideBannerAd"))
            .Method("setBannerLayoutGravity", (int g) => Record("setBannerLayoutGravity " + g))
            .Method("reportCustomEvent", (string? id, string? json) => Record($"reportCustomEvent {id} {json}"));
        JavaBridge.Register(AdModuleStandIn.ClassName, new JavaMembers().Method("GetInstance", () => new JavaObject(AdModuleStandIn.ClassName, members)));
        return this;
    }

    void Record(string call)
    {
        if (Failure != null) throw Failure;
        Calls.Add(call);
    }
}
