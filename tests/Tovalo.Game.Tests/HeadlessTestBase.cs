using System.Diagnostics;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Platform;

namespace Tovalo.Game.Tests;

/// <summary>
/// A headless engine over throwaway assets and data folders, the statics of the SDK and the services cleared around
/// each host, and the log recorded. A test restarts the host to play a later run of the game over the same folders.
/// </summary>
public abstract class HeadlessTestBase : IDisposable
{
    readonly List<string> _folders = new();
    readonly string _name;
    readonly IAlertDialogPresenter _presenter = AlertDialogs.Presenter;
    HeadlessHost? _host;

    /// <param name="name">Names the throwaway folders.</param>
    /// <param name="assetFolders">Folders the assets hold besides the packaged files and the scenes.</param>
    protected HeadlessTestBase(string name, params string[] assetFolders)
    {
        _name = name;
        AssetsRoot = NewFolder($"tovalo-{name}-assets-");
        foreach (var dir in assetFolders.Prepend("scenes").Prepend(PackagedFiles.Folder)) Directory.CreateDirectory(Path.Combine(AssetsRoot, dir));
        WriteScene("Next", """{ "format": 1, "objects": [] }""");
        DataFolder = NewFolder($"tovalo-{name}-data-");
        Log.Written += Record;
    }

    protected string AssetsRoot { get; }
    protected string DataFolder { get; private set; }
    protected HeadlessHost Host => _host ?? StartHost();
    protected List<(LogLevel Level, string Text)> Lines { get; } = new();
    /// <summary>Settings of every host this test starts, besides those given to <see cref="StartHost"/>.</summary>
    protected Dictionary<string, string> Settings { get; } = new();

    /// <summary>A new process over the same folders: the engine and every static start again.</summary>
    protected HeadlessHost StartHost(IReadOnlyDictionary<string, string>? settings = null, RuntimePlatform? platform = null)
    {
        _host?.Dispose();
        ResetStatics();
        var all = new Dictionary<string, string>(Settings);
        if (settings != null) foreach (var (k, v) in settings) all[k] = v;
        var runner = SynchronizationContext.Current;
        _host = NewHost(all, platform);
        // the test runner's awaits stay on the runner's context: the engine's queue is drained only by frames
        SynchronizationContext.SetSynchronizationContext(runner);
        return _host;
    }

    /// <summary>The host a start makes; a test class adds its own parts (a version, a picture codec).</summary>
    protected virtual HeadlessHost NewHost(IReadOnlyDictionary<string, string> settings, RuntimePlatform? platform) =>
        new(assetsRoot: AssetsRoot, dataFolder: DataFolder, settings: settings, platform: platform);

    /// <summary>As <see cref="StartHost"/>, over a data folder of its own when asked: a first run on another device.</summary>
    protected void Restart(bool freshDataFolder = false)
    {
        if (freshDataFolder) DataFolder = NewFolder($"tovalo-{_name}-data-");
        StartHost();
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

    protected void WriteResource(string name, string text)
    {
        var path = Path.Combine(AssetsRoot, "resources", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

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

    /// <summary>The statics of the SDK, the advertising and analytics and the other services, as a new process has them.</summary>
    internal static void ResetStatics() => Tovalo.RandomPlay.GameStatics.ResetServices();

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
