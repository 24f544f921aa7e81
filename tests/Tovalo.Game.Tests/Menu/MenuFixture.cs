using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

/// <summary>A headless game with the shell's data objects and the packages registered as the entry does, player data
/// initialised; the main menu and the comic scenes are loaded from the real scene files, and every level has a scene
/// (an empty stand-in where the game has none yet, <see cref="StubbedAssets"/>).</summary>
public sealed class MenuRun : IDisposable
{
    readonly StubbedAssets _assets = new();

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
        Host = new HeadlessHost(assetsRoot: _assets.Root, language: device, settings: settings, dataFolder: dataFolder);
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

    /// <summary>Takes a scene file away, as a level not built yet has none.</summary>
    public void RemoveScene(string name) => _assets.RemoveScene(name);

    /// <summary>Loads "Main" and runs its first frame: the menu is built.</summary>
    public MainSceneController OpenMenu()
    {
        Host.LoadScene("Main");
        Host.Frame();
        return EngineObject.FindObjectOfType<MainSceneController>() ?? throw new Xunit.Sdk.XunitException("no main menu controller");
    }

    /// <summary>Level n's button in its chapter's list.</summary>
    public static UI_btnLevelInGList Level(UI_UIMain main, int n) =>
        (UI_btnLevelInGList)(n <= 20 ? main.m_glistLevels.GetChildAt(n - 1) : main.m_glistLevels2.GetChildAt(n - 21))!;

    /// <summary>Turns to the level lists and to level n's chapter, as a player does; level n's button.</summary>
    public UI_btnLevelInGList ShowLevel(UI_UIMain main, int n)
    {
        Host.Pointer.Tap(main.m_btnStart);
        Host.Pointer.Tap(n <= 20 ? main.m_btnStartChapter1 : main.m_btnStartChapter2);
        return Level(main, n);
    }

    /// <summary>The root's children of a view class, topmost last.</summary>
    public static List<T> OnRoot<T>() where T : UiObject => Root.Children.OfType<T>().Where(v => !v.IsDisposed).ToList();

    public void Dispose()
    {
        Log.Written -= _tap;
        UiConfig.GearTweensEnabled = true;
        Host.Dispose();
        Language.ResetForNewRun();
        _assets.Dispose();
    }
}
