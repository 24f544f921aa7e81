using System.Globalization;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

/// <summary>
/// The first scene's controller. When created it registers every UI package with its bindings; when it starts it
/// shows the logo, prepares the player data and asks for the main menu one second later. It is not kept across
/// scene loads; <see cref="Instance"/> stays for the main menu's show-all-levels switch.
/// </summary>
public sealed class AppEnterSceneController : Component
{
    public const float MenuAfterSeconds = 1f;
    public const float LogoGoneAfterMenu = 0.5f;
    public const int LevelCount = 40;
    public const int BackgroundCount = 11;

    public static AppEnterSceneController? Instance;

    public UI_UILogo? m_UI_UILogo;
    /// <summary>Deletes every stored preference at start.</summary>
    public bool needClear;
    /// <summary>Read by the main menu: every level shown open.</summary>
    public bool IsOpenAll;

    protected override void Awake()
    {
        Instance = this;
        RegisterPackages();
    }

    protected override void Start()
    {
        Input.MultiTouchEnabled = false;
        App.TargetFrameRate = 60;

        var logo = UI_UILogo.CreateInstance();
        m_UI_UILogo = logo;
        logo.ShowUI();
        logo.m_LabelVersionNumber.Text = "v " + App.Version;

        Tweens.Sequence()
            .AppendInterval(MenuAfterSeconds)
            .AppendCallback(() => GameController.inst?.ChangeSceneToMain())
            .AppendInterval(LogoGoneAfterMenu)
            .AppendCallback(() => GameController.RemoveView(logo));

        if (needClear) PlayerPrefs.DeleteAll();
        var data = DataController.inst;
        if (data == null) Log.Error("[AppEnterSceneController] no DataController in the first scene: the player data is not started");
        else data.InitGame(Prefs.InitState, false);
    }

    /// <summary>The main package and the ending pictures, the level packages, the backgrounds, each group's binders
    /// after its packages. A package that is not there (yet) is logged and skipped.</summary>
    public static void RegisterPackages()
    {
        var missing = new List<string>();
        Register("UITovalo", missing);
        Register("Achievements", missing);
        Register("Achievements02", missing);
        Bind("UITovalo");

        var levels = Numbered("Level_", LevelCount);
        foreach (var name in levels) Register(name, missing);
        foreach (var name in levels) Bind(name);

        var backgrounds = Numbered("BG", BackgroundCount);
        foreach (var name in backgrounds) Register(name, missing);
        foreach (var name in backgrounds) Bind(name);

        if (missing.Count > 0) Log.Info("[AppEnterSceneController] UI packages not there yet: " + string.Join(", ", missing));
    }

    /// <summary>Every package <see cref="RegisterPackages"/> asks for, in its order.</summary>
    public static IEnumerable<string> PackageNames() =>
        new[] { "UITovalo", "Achievements", "Achievements02" }.Concat(Numbered("Level_", LevelCount)).Concat(Numbered("BG", BackgroundCount));

    static string[] Numbered(string prefix, int count) =>
        Enumerable.Range(1, count).Select(i => prefix + i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    static void Register(string name, List<string> missing)
    {
        if (!UiPackageRegistry.Exists(name))
        {
            missing.Add(name);
            return;
        }
        try { UiPackage.AddPackage(name); }
        catch (UiPackageException e) { Log.Error($"[AppEnterSceneController] UI package '{name}' cannot be loaded: {e.Message}"); }
    }

    static void Bind(string name)
    {
        if (UiPackage.GetByName(name) != null) UiPackageRegistry.GetBinder(name)?.Invoke();
    }
}
