using System.Globalization;
using System.Numerics;
using System.Text;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using Xunit.Abstractions;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// Level 4 in the real window, entered from the menu: its first view, the boy grown by the mushroom, the jump over
/// the bar after a tap on the torn mat, and the win panel. Where to tap is found by object on a headless copy of the
/// same screens.
/// </summary>
public class Level04WindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-level04-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A data folder in which level 4 is open, as after winning level 3.</summary>
    static void OpenLevel4()
    {
        new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        DataController.inst!.InitGame(Prefs.InitState, false);
        DataController.inst.setLevelState(4, 0);
    }

    /// <summary>Design points of the menu's buttons, the mushroom, its backpack copy, the boy and both mats.</summary>
    static Dictionary<string, Vector2> FindTaps()
    {
        using var probe = new LevelProbe(4, OpenLevel4);
        var level = EngineObject.FindObjectOfType<leveltiaogao>() ?? throw new InvalidOperationException("level 4 did not load");
        var content = level.m_UI_LevelCurrent.m_Content;
        probe.Note("boy", content.m_boystand);
        probe.Note("torn", content.m_podianzi);
        probe.Note("mat", content.m_dianzi);
        probe.Tap("mushroom", content.m_biandagu, 1);
        probe.Note("backpack0", level.m_LevelController.m_UI.m_BackPack.GetChildAt(0)!);
        return probe.Taps;
    }

    [Fact]
    public void The_level_is_entered_from_the_menu_and_the_grown_boy_clears_the_bar_to_the_win_panel()
    {
        Directory.CreateDirectory(_dir);
        var taps = FindTaps();
        var data = PrepareData();
        var shots = Path.Combine(Environment.GetEnvironmentVariable("TOVALO_SHOTS") ?? _dir, "Level04");
        Directory.CreateDirectory(shots);
        string start = Path.Combine(shots, "start.png"), grown = Path.Combine(shots, "grown.png"),
            jump = Path.Combine(shots, "jump.png"), win = Path.Combine(shots, "win.png");
        var script = new StringBuilder();
        void Tap(double at, string name) => script.AppendLine($"{Shots.F(at)} tap {Shots.F(taps[name].X)} {Shots.F(taps[name].Y)}");
        // the menu is there 2 s after the start; the level's scene 2 s after its card shows
        Tap(3.5, "start");
        Tap(5.0, "chapter1");
        Tap(6.5, "level4");
        Tap(7.0, "level4");
        script.AppendLine($"{Shots.F(10.5)} shot {start}");
        Tap(10.8, "mushroom");
        script.AppendLine($"{Shots.F(11.6)} down {Shots.F(taps["backpack0"].X)} {Shots.F(taps["backpack0"].Y)}");
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(taps["backpack0"], taps["boy"], i / 8f);
            script.AppendLine($"{Shots.F(11.6 + 0.05 * i)} move {Shots.F(p.X)} {Shots.F(p.Y)}");
        }
        script.AppendLine($"{Shots.F(12.1)} up");
        script.AppendLine($"{Shots.F(13.8)} shot {grown}");
        Tap(14.0, "torn");
        // the jump starts a second after the tap; the boy is over the bar 1.15 s into it
        script.AppendLine($"{Shots.F(16.15)} shot {jump}");
        // the label at 2.5 s, the panel 1 s later, and the full-screen ad card over it closes after its 4 s
        script.AppendLine($"{Shots.F(24.0)} shot {win}");
        script.AppendLine($"{Shots.F(24.3)} quit");
        var log = Run(data, script);
        var (colours, _) = Shots.Look(start, null);
        Assert.True(colours > 20, $"the level looks blank: {colours} colours");
        var (_, grew) = Shots.Look(grown, start);
        Assert.True(grew > 1000, $"the boy does not look grown: only {grew} pixels differ from the start");
        var (_, jumped) = Shots.Look(jump, grown);
        Assert.True(jumped > 1000, $"the bar's view looks like the middle one: only {jumped} pixels differ");
        var (_, panel) = Shots.Look(win, jump);
        Assert.True(panel > 1000, $"no win panel over the level: only {panel} pixels differ");
    }

    [Fact]
    public void A_tap_on_the_mat_sends_the_little_boy_into_the_bar_and_ends_on_the_lose_panel()
    {
        Directory.CreateDirectory(_dir);
        var taps = FindTaps();
        var data = PrepareData();
        var shots = Path.Combine(Environment.GetEnvironmentVariable("TOVALO_SHOTS") ?? _dir, "Level04");
        Directory.CreateDirectory(shots);
        string start = Path.Combine(shots, "lose-start.png"), fall = Path.Combine(shots, "fall.png"), lose = Path.Combine(shots, "lose.png");
        var script = new StringBuilder();
        void Tap(double at, string name) => script.AppendLine($"{Shots.F(at)} tap {Shots.F(taps[name].X)} {Shots.F(taps[name].Y)}");
        Tap(3.5, "start");
        Tap(5.0, "chapter1");
        Tap(6.5, "level4");
        Tap(7.0, "level4");
        script.AppendLine($"{Shots.F(10.5)} shot {start}");
        Tap(10.8, "mat");
        // a second after the tap the boy runs; 1.6 s into the jump he lies on the mat under the fallen bar
        script.AppendLine($"{Shots.F(13.4)} shot {fall}");
        // the label at 2.5 s, the panel 1 s later, and the full-screen ad card over it closes after its 4 s
        script.AppendLine($"{Shots.F(21.0)} shot {lose}");
        script.AppendLine($"{Shots.F(21.3)} quit");
        Run(data, script);
        var (_, fell) = Shots.Look(fall, start);
        Assert.True(fell > 1000, $"the bar's view looks like the middle one: only {fell} pixels differ");
        var (_, panel) = Shots.Look(lose, fall);
        Assert.True(panel > 1000, $"no lose panel over the level: only {panel} pixels differ");
    }

    /// <summary>A data folder in which level 4 is open.</summary>
    string PrepareData()
    {
        var data = Path.Combine(_dir, "data");
        using (new HeadlessHost(dataFolder: data))
        {
            OpenLevel4();
            PlayerPrefs.Save();
        }
        return data;
    }

    /// <summary>Plays the script in the real program; its log.</summary>
    string Run(string data, StringBuilder script)
    {
        var file = Path.Combine(_dir, "level04.script");
        File.WriteAllText(file, script.ToString());
        // the script, to play or time the level the same way by hand
        output.WriteLine(script.ToString());
        var (exit, err) = WindowTests.RunProgram(data, "--script", file);
        Assert.True(exit == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("scene 'Level_tiaogao' loaded", log);
        Assert.DoesNotContain("[UI] loader", log);
        foreach (var line in log.Split('\n').Where(l => l.Contains("texture memory:", StringComparison.Ordinal)))
            output.WriteLine(line.Trim());
        return log;
    }
}
