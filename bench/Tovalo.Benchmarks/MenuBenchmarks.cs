using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Benchmarks;

/// <summary>
/// The main menu with both chapter lists shown and the achievements screen with all 97 endings: what one headless frame
/// costs in steady state (the stamina loop running), and the time from the release of a tap on the selected level
/// button to the frame that has drawn the level card.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    HeadlessHost _host = null!;
    MainSceneController _menu = null!;
    Vector2 _levelPoint;

    void Start()
    {
        Language.ResetForNewRun();
        _host = new HeadlessHost();
        ComponentTypes.Register(GameAssembly.Assembly);
        new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        foreach (var p in new[] { "UITovalo", "Achievements", "Achievements02" }) UiPackage.AddPackage(p);
        UITovaloBinder.BindAll();
        DataController.inst!.InitGame(Prefs.InitState, false);
        OpenMenu();
    }

    void OpenMenu()
    {
        _host.LoadScene("Main");
        _host.Frame();
        _menu = EngineObject.FindObjectOfType<MainSceneController>()!;
    }

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        Start();
        var main = _menu.m_UI_UIMain!;
        main.m_glistLevels.Visible = true;
        main.m_glistLevels2.Visible = true;
        _host.Advance(3);
    }

    [GlobalSetup(Target = nameof(AchievementsFrame))]
    public void SetupAchievements()
    {
        Start();
        // some endings reached and new, so every kind of mark is on screen
        var data = DataController.inst!;
        foreach (var a in RecordJson.ParseList<Achievements>(GameController.inst!.AchievementsJson, "Achievements").Where((_, i) => i % 3 == 0))
        {
            data.setAchievementsState(a.Index, 1);
            data.setAchievementsIsNew(a.Index, a.Type == "0" ? -1 : 1);
        }
        _menu.OnBtnAchieveCallback();
        _host.Advance(3);
        if (MenuScreen().m_n100.NumChildren + MenuScreen().m_n68.NumChildren != 97) throw new InvalidOperationException("the screen does not hold all 97 endings");
    }

    static UI_UIAchievement MenuScreen() => UiRoot.Instance.Children.OfType<UI_UIAchievement>().Single();

    [GlobalSetup(Target = nameof(TapToLevelCard))]
    public void SetupTap() => Start();

    [IterationSetup(Target = nameof(TapToLevelCard))]
    public void PrepareTap()
    {
        OpenMenu();
        Prefs.TiLiNum = 100;
        var main = _menu.m_UI_UIMain!;
        // the level list is on the chapters page, as for a player; its pages turn at once, so no game time passes
        // and the level entered by the last iteration is not loaded
        UiConfig.GearTweensEnabled = false;
        _host.Pointer.Tap(main.m_btnStart);
        _host.Pointer.Tap(main.m_btnStartChapter1);
        UiConfig.GearTweensEnabled = true;
        var one = (UI_btnLevelInGList)main.m_glistLevels.GetChildAt(0)!;
        one.m_c1.SelectedIndex = MainSceneController.PageSelected;
        _levelPoint = UiPointer.TouchPoint(one);
        _host.Pointer.Down(_levelPoint.X, _levelPoint.Y);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Language.ResetForNewRun();
    }

    [Benchmark]
    public void MenuFrame() => _host.Frame();

    [Benchmark]
    public void AchievementsFrame() => _host.Frame();

    /// <summary>The release frame: the click, the charge, the scene flow's level card, and the drawing of that frame.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public bool TapToLevelCard()
    {
        _host.Pointer.Up();
        return UiRoot.Instance.Children.OfType<UI_UIWhichDay>().Any();
    }
}
