using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Hosting;
using Tovalo.Game.Sdk;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Services;

/// <summary>
/// A headless engine for the services start-up, the more-games download, the cross-promotion panel and the native
/// glue: throwaway assets (the panel's package copied in) and data folders, SkiaSharp as the picture codec, every
/// static of the services cleared, the log recorded. A test restarts the host to play a later run of the game.
/// </summary>
public abstract class GameServicesTestBase : IDisposable
{
    readonly List<string> _folders = new();
    readonly IAlertDialogPresenter _presenter = AlertDialogs.Presenter;
    HeadlessHost? _host;

    protected GameServicesTestBase()
    {
        AssetsRoot = NewFolder("tovalo-services-assets-");
        foreach (var dir in new[] { PackagedFiles.Folder, "scenes", "resources", "ui" }) Directory.CreateDirectory(Path.Combine(AssetsRoot, dir));
        CopyShipped(Path.Combine("ui", SimpleWebview.ResourcePackage));
        File.WriteAllText(Path.Combine(AssetsRoot, "scenes", "Next.scene.json"), """{ "format": 1, "objects": [] }""");
        DataFolder = NewFolder("tovalo-services-data-");
        Log.Written += Record;
    }

    protected string AssetsRoot { get; }
    protected string DataFolder { get; }
    protected HeadlessHost Host => _host ?? StartHost();
    protected List<(LogLevel Level, string Text)> Lines { get; } = new();
    /// <summary>Settings of every host this test starts, besides those given to <see cref="StartHost"/>.</summary>
    protected Dictionary<string, string> Settings { get; } = new();
    /// <summary>What the headless host's screen shows when it is captured.</summary>
    protected Func<ImageTexture?> Screen { get; set; } = () => SkiaImageCodec.Solid(640, 1136, new Rgba(250, 244, 228));

    /// <summary>A new process over the same folders: the engine and every static start again.</summary>
    protected HeadlessHost StartHost(IReadOnlyDictionary<string, string>? settings = null, RuntimePlatform? platform = null)
    {
        _host?.Dispose();
        ResetStatics();
        var all = new Dictionary<string, string>(Settings);
        if (settings != null) foreach (var (k, v) in settings) all[k] = v;
        var runner = SynchronizationContext.Current;
        _host = new HeadlessHost(assetsRoot: AssetsRoot, dataFolder: DataFolder, settings: all, platform: platform,
            imageCodec: new SkiaImageCodec(() => Screen()));
        // the test runner's awaits stay on the runner's context: the engine's queue is drained only by frames
        SynchronizationContext.SetSynchronizationContext(runner);
        _ = UiRoot.Instance;
        ComponentTypes.Register(GameAssembly.Assembly);
        return _host;
    }

    protected List<string> LinesAt(LogLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    protected List<string> Info => LinesAt(LogLevel.Info);

    protected void ClearLines()
    {
        lock (Lines) Lines.Clear();
    }

    protected void WritePackaged(string name, string text) => File.WriteAllText(Path.Combine(AssetsRoot, PackagedFiles.Folder, name), text);

    protected void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(AssetsRoot, "scenes", name + ".scene.json"), json);

    /// <summary>A file or folder of the shipped assets, copied into this test's assets.</summary>
    protected void CopyShipped(string relative)
    {
        var shipped = Path.Combine(AssetPaths.FindAssetsRoot(), relative);
        var target = Path.Combine(AssetsRoot, relative);
        if (File.Exists(shipped))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(shipped, target, overwrite: true);
            return;
        }
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>Frames with time standing still (or going by the step given) until the condition holds: the network
    /// and the picture work are real, so this waits for a socket or a thread, never for a time-out; the guard only ends
    /// a test that would hang.</summary>
    protected void Pump(Func<bool> done, double frameStep = 0)
    {
        var step = Host.Step;
        Host.Step = frameStep;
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

    protected static byte[] Png(int width, int height, Rgba color) => SkiaImageCodec.Solid(width, height, color).EncodedBytes;

    static void ResetStatics()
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
        SingletonMono<CorvaneAppRate>.mInstance = null;
        SingletonMono<CorvaneNativeShare>.mInstance = null;
        CorvaneAdMgr.mScriptableCorvaneAdConfig = null;
        CorvaneAdBridge.s_instance = null;
        adController.instance = null;
        umengController.instance = null;
        GameAdManager.mDefaultInstCounter = 5;
        GameAdManager.inst_interval = 180;
        GameAdManager.inst_count = 0;
        TamselRec.ResetForNewRun();
        httpController.httpInstance = null;
        CorvaneAppRate.isPCEditor = false;
        GViewButton.invertTime = 0.5f;
        Language.ResetForNewRun();
        UiPackage.RemovePackage(SimpleWebview.ResourcePackage);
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

/// <summary>The test's games and advertising server on the loopback address: answers by path, counts what was asked.</summary>
public sealed class GamesServer : IDisposable
{
    readonly LoopbackServer _server;

    public GamesServer() => _server = new LoopbackServer(Answer);

    public ConcurrentDictionary<string, Reply> Routes { get; } = new(StringComparer.Ordinal);
    public string BaseAddress => _server.BaseAddress;

    /// <summary>Every request's target, in the order they arrived.</summary>
    public List<string> Targets => _server.Requests.Select(r => r.Target).ToList();

    public void Forget()
    {
        while (_server.Requests.TryDequeue(out _)) { }
    }

    Reply Answer(string target)
    {
        var path = target.Split('?')[0];
        return Routes.TryGetValue(target, out var exact) ? exact : Routes.TryGetValue(path, out var r) ? r : Reply.Text(404, "no such thing");
    }

    public void Dispose() => _server.Dispose();
}
