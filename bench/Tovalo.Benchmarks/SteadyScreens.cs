using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.LevelFixture;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Benchmarks;

/// <summary>
/// The busiest screens on the headless host as the game shows them, with the one-second stamina loop running: the main
/// menu with both chapter lists, the achievements screen with all 97 endings, and the fixture level during a drag over a
/// target and during a looping story step. Texts are measured with the shipped face, as on the desktop.
/// </summary>
public sealed class SteadyScreen : IDisposable
{
    public const string Menu = "menu", Achievements = "achievements", Drag = "drag", Transition = "transition";
    public static readonly string[] All = [Menu, Achievements, Drag, Transition];

    readonly FontCache _fonts;
    Action _frame = null!;

    SteadyScreen(string? assetsRoot)
    {
        _fonts = FontCache.ForGame(AssetPaths.FindAssetsRoot());
        Host = new HeadlessHost(assetsRoot: assetsRoot, textMeasurer: _fonts);
    }

    public HeadlessHost Host { get; }

    /// <summary>One frame of the screen (a drag frame moves the finger first, as a drag does).</summary>
    public void Frame() => _frame();

    public static SteadyScreen Open(string name)
    {
        // a drag agent left over from an earlier run in this process (a scene change clears it in the game)
        DragAndDropManager.inst = null;
        return name switch
        {
            Menu or Achievements => OpenMenu(name == Achievements),
            Drag or Transition => OpenLevel(name == Drag),
            _ => throw new ArgumentException($"no screen '{name}'", nameof(name)),
        };
    }

    static SteadyScreen OpenMenu(bool achievements)
    {
        Language.ResetForNewRun();
        var s = new SteadyScreen(null);
        var host = s.Host;
        ComponentTypes.Register(GameAssembly.Assembly);
        new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        foreach (var p in new[] { "UITovalo", "Achievements", "Achievements02" }) UiPackage.AddPackage(p);
        UITovaloBinder.BindAll();
        DataController.inst!.InitGame(Prefs.InitState, false);
        host.LoadScene("Main");
        host.Frame();
        var menu = EngineObject.FindObjectOfType<MainSceneController>()!;
        if (!achievements)
        {
            var main = menu.m_UI_UIMain!;
            main.m_glistLevels.Visible = true;
            main.m_glistLevels2.Visible = true;
        }
        else
        {
            // some endings reached and new, so every kind of mark is on screen
            var data = DataController.inst!;
            foreach (var a in RecordJson.ParseList<Achievements>(GameController.inst!.AchievementsJson, "Achievements").Where((_, i) => i % 3 == 0))
            {
                data.setAchievementsState(a.Index, 1);
                data.setAchievementsIsNew(a.Index, a.Type == "0" ? -1 : 1);
            }
            menu.OnBtnAchieveCallback();
        }
        host.Advance(3);
        if (achievements)
        {
            var screen = UiRoot.Instance.Children.OfType<UI_UIAchievement>().Single();
            if (screen.m_n100.NumChildren + screen.m_n68.NumChildren != 97) throw new InvalidOperationException("the screen does not hold all 97 endings");
        }
        s._frame = () => host.Frame();
        return s;
    }

    static SteadyScreen OpenLevel(bool drag)
    {
        Language.ResetForNewRun();
        var s = new SteadyScreen(FixtureAssets.Root);
        var host = s.Host;
        FixturePlay.Prepare(5, staminaLoop: true);
        host.LoadScene(FixtureAssets.Scene);
        var level = EngineObject.FindObjectOfType<levelfixture>()!;
        var c = level.m_UI_LevelCurrent.m_Content;
        if (drag)
        {
            var item = UiPointer.TouchPoint(c.m_item3);
            host.Pointer.Tap(item.X, item.Y);
            host.Advance(1);
            var copy = UiPointer.TouchPoint(level.m_LevelController.m_UI.m_BackPack.GetChildAt(0)!);
            var target = UiPointer.TouchPoint(c.m_target);
            host.Pointer.Down(copy.X, copy.Y);
            host.Pointer.Move(copy.X + 20, copy.Y + 20);
            host.Pointer.Move(target.X, target.Y);
            if (!DragAndDropManager.inst.dragging || !c.m_target.m_selected.IsPlaying)
                throw new InvalidOperationException("the drag did not reach the target");
            Vector2 a = target - new Vector2(12, 0), b = target + new Vector2(12, 0);
            bool flip = false;
            s._frame = () =>
            {
                flip = !flip;
                Input.Feed(new PointerEvent(PointerAction.Move, flip ? a : b));
                host.Frame();
            };
        }
        else
        {
            level.m_LevelController.playTransIndex(c.m_t1, false);
            c.m_t1.Play(-1);
            s._frame = () => host.Frame();
        }
        host.Frame(120);
        return s;
    }

    public void Dispose()
    {
        Host.Dispose();
        _fonts.Dispose();
        DragAndDropManager.inst = null;
        Language.ResetForNewRun();
    }
}

/// <summary>
/// A minute of frames of each busy screen (3,600 frames at 60 a second): the stamina loop's 60 ticks and the preference
/// store's two autosaves fall inside every operation, so the figures are the average frame of a long run.
/// </summary>
[MemoryDiagnoser]
public class SteadyMinuteBenchmarks
{
    public const int Frames = 3600;
    SteadyScreen _screen = null!;

    [Params(SteadyScreen.Menu, SteadyScreen.Achievements, SteadyScreen.Drag, SteadyScreen.Transition)]
    public string Screen { get; set; } = SteadyScreen.Menu;

    [GlobalSetup]
    public void Setup()
    {
        _screen = SteadyScreen.Open(Screen);
        // past a whole refill period, so every countdown text has been shown once
        for (int i = 0; i < 330 * 60; i++) _screen.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _screen.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void MinuteOfFrames()
    {
        for (int i = 0; i < Frames; i++) _screen.Frame();
    }
}

/// <summary>
/// A timed headless run (not a BenchmarkDotNet job): each busy screen for a warm-up, then a measured stretch of frames,
/// each frame's bytes (all threads) and CPU time taken on its own; prints the average and the worst frame, and the
/// frames that allocated at all. Run with <c>-- --frames [seconds]</c>.
/// </summary>
public static class SteadyFramesProbe
{
    public static void Run(double seconds = 120, double warmSeconds = 330)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} s of frames at 60 a second after {1} s of warm-up", seconds, warmSeconds));
        Console.WriteLine("screen        frames  B/frame avg  worst frame (B)  frames allocating  mean (µs)  99th pct (µs)  worst (µs)");
        foreach (var name in SteadyScreen.All)
        {
            using var screen = SteadyScreen.Open(name);
            int warm = (int)(warmSeconds * 60), n = (int)(seconds * 60);
            for (int i = 0; i < warm; i++) screen.Frame();
            var bytes = new long[n];
            var micros = new double[n];
            for (int i = 0; i < n; i++)
            {
                long b0 = GC.GetTotalAllocatedBytes(precise: true);
                long t0 = Stopwatch.GetTimestamp();
                screen.Frame();
                micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                bytes[i] = GC.GetTotalAllocatedBytes(precise: true) - b0;
            }
            var sorted = micros.Order().ToArray();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-12}  {1,6}  {2,11:F1}  {3,15}  {4,17}  {5,9:F1}  {6,13:F1}  {7,10:F1}",
                name, n, bytes.Average(), bytes.Max(), bytes.Count(x => x > 0), micros.Average(), sorted[(int)(n * 0.99)], sorted[^1]));
        }
    }
}

/// <summary>One save of each preference store with the player state of a running game: the engine's store after one
/// value changed (what the autosave writes every 30 s), and the SDK's store with a changed and with an unchanged value.</summary>
[MemoryDiagnoser]
public class StoreSaveBenchmarks
{
    SteadyScreen _screen = null!;
    readonly string[] _values = Enumerable.Range(0, 1024).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _screen = SteadyScreen.Open(SteadyScreen.Menu);
        Tovalo.Game.Sdk.XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        Tovalo.Game.Sdk.XPlayerPrefs.SetString("inst_interval", "120");
        Tovalo.Game.Sdk.XPlayerPrefs.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => _screen.Dispose();

    [Benchmark]
    public void EngineStore()
    {
        PlayerPrefs.SetString("LifeTime", _values[_next++ & 1023]);
        PlayerPrefs.Save();
    }

    [Benchmark]
    public void SdkStoreChanged()
    {
        Tovalo.Game.Sdk.XPlayerPrefs.SetInt("APPSTART_TIMES", _next++ & 1023);
        Tovalo.Game.Sdk.XPlayerPrefs.Save();
    }

    [Benchmark]
    public void SdkStoreUnchanged()
    {
        Tovalo.Game.Sdk.XPlayerPrefs.SetInt("APPSTART_TIMES", 1);
        Tovalo.Game.Sdk.XPlayerPrefs.Save();
    }
}
