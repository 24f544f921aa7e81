using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Shell;

/// <summary>
/// The real assets with stand-in scenes for the ones other parts of the game author ("Main", the levels, the comics):
/// each is an empty scene, so a test sees the flow load it. The entry scene is the shipped one, also in a copy with its
/// clear switch set ("AppEnterClear").
/// </summary>
public sealed class EntryRun : IDisposable
{
    static readonly string Real = AssetPaths.FindAssetsRoot();
    readonly string _assets = Path.Combine(Path.GetTempPath(), "tovalo-entry-assets-" + Guid.NewGuid().ToString("N"));
    readonly Action<LogLevel, string> _tap;
    readonly Action<string> _events;

    public HeadlessHost Host { get; }
    public List<(double Time, string Scene)> Loads { get; } = new();
    public List<string> Events { get; } = new();
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public EntryRun(string? dataFolder = null)
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        foreach (var folder in new[] { "ui", "resources", "sounds", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(_assets, folder), Path.Combine(Real, folder));
        File.Copy(Path.Combine(Real, "settings.json"), Path.Combine(_assets, "settings.json"));
        foreach (var f in Directory.GetFiles(Path.Combine(Real, "scenes")))
            File.Copy(f, Path.Combine(_assets, "scenes", Path.GetFileName(f)));
        var entry = File.ReadAllText(Path.Combine(Real, "scenes", "AppEnter.scene.json"));
        File.WriteAllText(Path.Combine(_assets, "scenes", "AppEnterClear.scene.json"), entry.Replace("\"needClear\": false", "\"needClear\": true"));
        var stubs = new List<string> { "Main", "ManHua02", "EndScene", "Help" };
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Real, "resources", "LevelScenes.json"))))
            foreach (var r in doc.RootElement.EnumerateArray()) stubs.Add(r.GetProperty("SceneName").GetString()!);
        foreach (var s in stubs)
        {
            var path = Path.Combine(_assets, "scenes", s + ".scene.json");
            if (!File.Exists(path)) File.WriteAllText(path, "{ \"format\": 1, \"objects\": [] }");
        }

        Language.ResetForNewRun();
        Host = new HeadlessHost(assetsRoot: _assets, dataFolder: dataFolder);
        ComponentTypes.Register(GameAssembly.Assembly);
        ResetStatics();
        Host.Runtime.SceneLoaded += name => Loads.Add((Time.RealtimeSinceStartup, name));
        _tap = (level, message) => Lines.Add((level, message));
        Log.Written += _tap;
        _events = Events.Add;
        GameController.EventHanded += _events;
    }

    /// <summary>Takes a scene file away, as a level not built yet has none.</summary>
    public void RemoveScene(string name) => File.Delete(Path.Combine(_assets, "scenes", name + ".scene.json"));

    /// <summary>Loads the entry scene and runs the frame in which its objects start; returns that moment.</summary>
    public double Enter(string scene = "AppEnter")
    {
        Host.LoadScene(scene);
        return Time.RealtimeSinceStartup;
    }

    public GameController Game => GameController.inst ?? throw new InvalidOperationException("no GameController");
    public DataController Data => DataController.inst ?? throw new InvalidOperationException("no DataController");

    public static IEnumerable<UiObject> OnRoot => UiRoot.Instance.Children;
    public static T? Shown<T>() where T : UiObject => OnRoot.OfType<T>().LastOrDefault();

    /// <summary>Frames until the condition holds; the moment it first did.</summary>
    public double When(Func<bool> condition, double maxSeconds = 10)
    {
        Assert.True(Host.RunUntil(condition, maxSeconds), "the condition never held");
        return Time.RealtimeSinceStartup;
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    static void ResetStatics() => Tovalo.RandomPlay.GameStatics.ResetShell();

    public void Dispose()
    {
        GameController.EventHanded -= _events;
        Log.Written -= _tap;
        Host.Dispose();
        ResetStatics();
        Language.ResetForNewRun();
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }
}
