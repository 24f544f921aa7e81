using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Sdk;

/// <summary>A headless engine over throwaway folders, the SDK's statics cleared, and the log lines recorded.</summary>
public abstract class SdkTestBase : IDisposable
{
    public const string Version = "2.5.1";
    readonly List<string> _folders = new();
    readonly IAlertDialogPresenter _presenter = AlertDialogs.Presenter;

    protected SdkTestBase()
    {
        AssetsRoot = NewFolder("tovalo-sdk-assets-");
        Directory.CreateDirectory(Path.Combine(AssetsRoot, PackagedFiles.Folder));
        Directory.CreateDirectory(Path.Combine(AssetsRoot, "scenes"));
        File.WriteAllText(Path.Combine(AssetsRoot, "scenes", "Next.scene.json"), """{ "format": 1, "objects": [] }""");
        DataFolder = NewFolder("tovalo-sdk-data-");
        ResetSdk();
        Host = new HeadlessHost(assetsRoot: AssetsRoot, dataFolder: DataFolder, version: Version);
        Log.Written += Record;
    }

    protected string AssetsRoot { get; }
    protected string DataFolder { get; private set; }
    protected HeadlessHost Host { get; private set; }
    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    protected IEnumerable<string> LinesAt(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>A new process over the same folders (or a fresh data folder): the engine and every SDK static start again.</summary>
    protected void Restart(bool freshDataFolder = false)
    {
        Host.Dispose();
        if (freshDataFolder) DataFolder = NewFolder("tovalo-sdk-data-");
        ResetSdk();
        Host = new HeadlessHost(assetsRoot: AssetsRoot, dataFolder: DataFolder, version: Version);
    }

    protected void WritePackaged(string name, string text) => File.WriteAllText(Path.Combine(AssetsRoot, PackagedFiles.Folder, name), text);

    static void ResetSdk()
    {
        XPlayerPrefs.isLoaded = false;
        XPlayerPrefs.saveModel = null;
        CorvaneSystem.isGamePause = false;
        CorvaneSystem.timeScale = 1;
        SingletonMono<CorvaneAppState>.mInstance = null;
        SingletonMono<XPlayerPrefsAppListener>.mInstance = null;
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

    public void Dispose()
    {
        Log.Written -= Record;
        Host.Dispose();
        ResetSdk();
        AlertDialogs.Presenter = _presenter;
        foreach (var dir in _folders)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Handlers with identity: the same recorder's method makes equal handlers.</summary>
public sealed class Recorder(string tag, List<string> calls)
{
    public void Handle(int key, object[] param) => calls.Add(tag + ":" + key);
}
