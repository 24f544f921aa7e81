using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

/// <summary>A headless game with the shell's data objects and the packages registered as the entry does, player data
/// initialised; the main menu and the comic scenes are loaded from the real scene files.</summary>
public sealed class MenuRun : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Game { get; }
    public DataController Data { get; }
    public List<string> Warnings { get; } = new();
    readonly Action<LogLevel, string> _tap;

    public MenuRun(SystemLanguage device = SystemLanguage.ChineseSimplified, Action? beforeObjects = null,
        IReadOnlyDictionary<string, string>? settings = null, string? dataFolder = null)
    {
        Language.ResetForNewRun();
        // the entry controller's reference outlives its run, as it outlives its scene
        AppEnterSceneController.Instance = null;
        Host = new HeadlessHost(language: device, settings: settings, dataFolder: dataFolder);
        // a line from another thread (a request of an earlier run finishing late) is not this run's
        int main = Environment.CurrentManagedThreadId;
        _tap = (level, message) =>
        {
            if (level != LogLevel.Info && Environment.CurrentManagedThreadId == main) Warnings.Add(message);
        };
        Log.Written += _tap;
        ComponentTypes.Register(GameAssembly.Assembly);
        beforeObjects?.Invoke();
        Game = new GameObject("GameController").AddComponent<GameController>();
        Data = new GameObject("DataController").AddComponent<DataController>();
        foreach (var p in new[] { "UITovalo", "Achievements", "Achievements02" }) UiPackage.AddPackage(p);
        UITovaloBinder.BindAll();
        UiConfig.GearTweensEnabled = false;
        Data.InitGame(Prefs.InitState, false);
    }

    public static UiRoot Root => UiRoot.Instance;

    /// <summary>Loads "Main" and runs its first frame: the menu is built.</summary>
    public MainSceneController OpenMenu()
    {
        Host.LoadScene("Main");
        Host.Frame();
        return EngineObject.FindObjectOfType<MainSceneController>() ?? throw new Xunit.Sdk.XunitException("no main menu controller");
    }

    /// <summary>The root's children of a view class, topmost last.</summary>
    public static List<T> OnRoot<T>() where T : UiObject => Root.Children.OfType<T>().Where(v => !v.IsDisposed).ToList();

    public void Dispose()
    {
        Log.Written -= _tap;
        UiConfig.GearTweensEnabled = true;
        Host.Dispose();
        Language.ResetForNewRun();
    }
}

/// <summary>Drives the headless pointer by object: a tap lands on a point of the object that the hit test gives to it
/// (or to something inside it), so a test fails when the object is covered, hidden or off the root.</summary>
public static class PointerByObject
{
    public static Vector2 PointOn(UiObject target)
    {
        if (!target.OnStage) throw new Xunit.Sdk.XunitException($"{target} is not on the root");
        var root = UiRoot.Instance;
        // the centre first, then a grid over the box
        for (int ring = 0; ring <= 4; ring++)
        for (int iy = -ring; iy <= ring; iy++)
        for (int ix = -ring; ix <= ring; ix++)
        {
            if (Math.Max(Math.Abs(ix), Math.Abs(iy)) != ring) continue;
            var local = new Vector2(target.Width * (0.5f + ix / 10f), target.Height * (0.5f + iy / 10f));
            var p = target.LocalToRoot(local);
            var hit = root.HitTestAt(p);
            if (hit != null && (hit == target || target.IsAncestorOf(hit))) return p;
        }
        throw new Xunit.Sdk.XunitException($"no point of {target} takes a touch: it is covered, hidden or untouchable");
    }

    public static void Tap(this HeadlessHost host, UiObject target)
    {
        var p = PointOn(target);
        host.Pointer.Tap(p.X, p.Y);
    }

    /// <summary>Presses on one object, moves onto a point in steps, releases.</summary>
    public static void Drag(this HeadlessHost host, UiObject from, Vector2 to, int steps = 8) =>
        host.Pointer.Drag(PointOn(from), to, steps);
}
