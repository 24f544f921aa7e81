using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Benchmarks;

/// <summary>The game's packages as the game registers them, texts measured with the shipped face as on the desktop.</summary>
static class MenuSetup
{
    public const int LevelsPerList = 20;

    public static (HeadlessHost Host, FontCache Fonts) Start()
    {
        var assets = AssetPaths.FindAssetsRoot();
        var fonts = FontCache.ForGame(assets);
        var host = new HeadlessHost(assetsRoot: assets, textMeasurer: fonts);
        Language.Instance.SetUIText();
        return (host, fonts);
    }

    /// <summary>Registers every package of assets/ui and runs its binder, the main package first.</summary>
    public static void RegisterAll()
    {
        UiPackage.AddPackage("UITovalo");
        UiPackageRegistry.GetBinder("UITovalo")!.Invoke();
        foreach (var name in UiPackageRegistry.Names)
        {
            UiPackage.AddPackage(name);
            UiPackageRegistry.GetBinder(name)?.Invoke();
        }
    }

    public static void Stop(HeadlessHost host, FontCache fonts)
    {
        host.Dispose();
        fonts.Dispose();
        UiPackage.RemoveAllPackages();
        UiObjectFactory.Clear();
    }

    /// <summary>The menu on its level page with both level lists holding 20 level buttons, as the menu fills them.</summary>
    public static UI_UIMain ShowMenu()
    {
        var menu = UI_UIMain.CreateInstance();
        menu.ShowUI();
        menu.m_c1.SelectedIndex = menu.m_c1.PageCount - 1;
        Fill(menu.m_glistLevels, 0);
        Fill(menu.m_glistLevels2, LevelsPerList);
        return menu;
    }

    static void Fill(UiList list, int first)
    {
        while (list.NumChildren > LevelsPerList) list.RemoveChildToPool(list.GetChildAt(list.NumChildren - 1)!);
        while (list.NumChildren < LevelsPerList) list.AddItemFromPool();
        for (int i = 0; i < LevelsPerList; i++)
        {
            var item = (UI_btnLevelInGList)list.GetChildAt(i)!;
            item.m_txtLevelNum.Text = (first + i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.m_c1.SelectedIndex = i < 3 ? 0 : item.m_c1.PageCount - 1; // three open, the rest locked
        }
    }
}

/// <summary>One frame of the main menu with both level lists filled: the toolkit's update, the draw list it submits,
/// and the whole headless frame. Goals: under 1 ms and 0 B a frame.</summary>
[MemoryDiagnoser]
public class MainMenuFrameBenchmarks
{
    HeadlessHost _host = null!;
    FontCache _fonts = null!;
    UiRuntime _ui = null!;
    readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        (_host, _fonts) = MenuSetup.Start();
        MenuSetup.RegisterAll();
        MenuSetup.ShowMenu();
        _ui = UiRuntime.Current;
        _host.Frame(120);
    }

    [GlobalCleanup]
    public void Cleanup() => MenuSetup.Stop(_host, _fonts);

    /// <summary>Transitions, tweens, clips, timers and list layout of one frame.</summary>
    [Benchmark]
    public void Update() => _ui.LateUpdate();

    /// <summary>Walking the menu into draw commands.</summary>
    [Benchmark]
    public int DrawSubmission()
    {
        _list.Clear();
        _ui.Render(_list);
        return _list.Count;
    }

    /// <summary>A whole engine frame on the headless host.</summary>
    [Benchmark]
    public void Frame() => _host.Frame();
}

/// <summary>Registering and binding every package, and building the main menu, once everything is warm.
/// Goals: registering under 100 ms, building the menu under 30 ms.</summary>
[MemoryDiagnoser]
public class MainMenuBuildBenchmarks
{
    HeadlessHost _host = null!;
    FontCache _fonts = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _fonts) = MenuSetup.Start();
        MenuSetup.RegisterAll();
    }

    [GlobalCleanup]
    public void Cleanup() => MenuSetup.Stop(_host, _fonts);

    /// <summary>Every package read afresh from its file and registered, every binder run.</summary>
    [Benchmark]
    public int RegisterAndBindAll()
    {
        UiPackage.RemoveAllPackages();
        MenuSetup.RegisterAll();
        return UiPackage.Packages.Count;
    }

    [Benchmark]
    public void BuildMainMenuWarm() => UI_UIMain.CreateInstance().Dispose();
}

/// <summary>The same, cold: the first registration and the first build of the menu in a fresh process.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class MainMenuColdBenchmarks
{
    HeadlessHost _host = null!;
    FontCache _fonts = null!;

    [GlobalSetup(Target = nameof(RegisterAndBindAllCold))]
    public void SetupEmpty() => (_host, _fonts) = MenuSetup.Start();

    [GlobalSetup(Target = nameof(BuildMainMenuCold))]
    public void SetupRegistered()
    {
        (_host, _fonts) = MenuSetup.Start();
        MenuSetup.RegisterAll();
    }

    [GlobalCleanup]
    public void Cleanup() => MenuSetup.Stop(_host, _fonts);

    [Benchmark]
    public int RegisterAndBindAllCold()
    {
        MenuSetup.RegisterAll();
        return UiPackage.Packages.Count;
    }

    [Benchmark]
    public UI_UIMain BuildMainMenuCold() => UI_UIMain.CreateInstance();
}
