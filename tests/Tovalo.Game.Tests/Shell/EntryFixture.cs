using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Shell;

/// <summary>
/// The real assets with stand-in scenes for the ones other parts of the game author (<see cref="StubbedAssets"/>). The
/// entry scene is the shipped one, also in a copy with its clear switch set ("AppEnterClear").
/// </summary>
public sealed class EntryRun : IDisposable
{
    readonly StubbedAssets _assets = new();
    readonly Action<LogLevel, string> _tap;
    readonly Action<string> _events;

    public HeadlessHost Host { get; }
    public List<(double Time, string Scene)> Loads { get; } = new();
    public List<string> Events { get; } = new();
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public EntryRun(string? dataFolder = null)
    {
        var entry = File.ReadAllText(_assets.ScenePath("AppEnter"));
        File.WriteAllText(_assets.ScenePath("AppEnterClear"), entry.Replace("\"needClear\": false", "\"needClear\": true"));

        Language.ResetForNewRun();
        Host = new HeadlessHost(assetsRoot: _assets.Root, dataFolder: dataFolder);
        ComponentTypes.Register(GameAssembly.Assembly);
        ResetStatics();
        Host.Runtime.SceneLoaded += name => Loads.Add((Time.RealtimeSinceStartup, name));
        _tap = (level, message) => Lines.Add((level, message));
        Log.Written += _tap;
        _events = Events.Add;
        GameController.EventHanded += _events;
    }

    /// <summary>Takes a scene file away, as a level not built yet has none.</summary>
    public void RemoveScene(string name) => _assets.RemoveScene(name);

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
        _assets.Dispose();
    }
}
