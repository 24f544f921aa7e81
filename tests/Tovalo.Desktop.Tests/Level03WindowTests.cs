using System.Globalization;
using System.Numerics;
using System.Text;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;
using Xunit.Abstractions;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// Level 3 in the real window, entered from the menu: its first view, then each ending played by the finger, a shot
/// of its story and of its panel. Where to tap is found by object on a headless copy of the same screens.
/// </summary>
public class Level03WindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-level03-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A data folder in which level 3 is open, as after winning level 2.</summary>
    static void OpenLevel3()
    {
        new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        DataController.inst!.InitGame(Prefs.InitState, false);
        DataController.inst.setLevelState(3, 0);
    }

    /// <summary>Design points of the menu's buttons, the HUD's right arrow, the coin, its backpack copy and the booth.</summary>
    static Dictionary<string, Vector2> FindTaps()
    {
        using var probe = new LevelProbe(3, OpenLevel3);
        var level = EngineObject.FindObjectOfType<levelxingfenji>() ?? throw new InvalidOperationException("level 3 did not load");
        var content = level.m_UI_LevelCurrent.m_Content;
        var hud = level.m_LevelController.m_UI;
        probe.Note("pill", content.m_yao1);
        probe.Tap("right", hud.m_BtnRight, 0.6);
        probe.Note("dog", content.m_level3_dog);
        probe.Tap("coin", content.m_goldcoin, 1);
        probe.Note("backpack0", hud.m_BackPack.GetChildAt(0)!);
        probe.Tap("right", hud.m_BtnRight, 0.6);
        probe.Note("booth", content.m_dianhuatingclose);
        return probe.Taps;
    }

    /// <summary>The win carries the coin two views right into the booth; the loss takes the red pill from the stall
    /// one view right to the dog.</summary>
    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void The_level_is_entered_from_the_menu_and_played_to_its_ending_panel(string ending)
    {
        Directory.CreateDirectory(_dir);
        var taps = FindTaps();
        var data = Path.Combine(_dir, "data");
        using (var host = new HeadlessHost(dataFolder: data))
        {
            OpenLevel3();
            PlayerPrefs.Save();
        }
        var shots = Path.Combine(Environment.GetEnvironmentVariable("TOVALO_SHOTS") ?? _dir, "Level03");
        Directory.CreateDirectory(shots);
        string start = Path.Combine(shots, "start.png"), step = Path.Combine(shots, ending + "-story.png"), panelShot = Path.Combine(shots, ending + "-panel.png");
        var script = new StringBuilder();
        void Tap(double at, string name) => script.AppendLine($"{Shots.F(at)} tap {Shots.F(taps[name].X)} {Shots.F(taps[name].Y)}");
        void Drag(double at, string to)
        {
            script.AppendLine($"{Shots.F(at)} down {Shots.F(taps["backpack0"].X)} {Shots.F(taps["backpack0"].Y)}");
            for (int i = 1; i <= 8; i++)
            {
                var p = Vector2.Lerp(taps["backpack0"], taps[to], i / 8f);
                script.AppendLine($"{Shots.F(at + 0.05 * i)} move {Shots.F(p.X)} {Shots.F(p.Y)}");
            }
            script.AppendLine($"{Shots.F(at + 0.5)} up");
        }
        // the menu is there 2 s after the start; the level's scene 2 s after its card shows
        Tap(3.5, "start");
        Tap(5.0, "chapter1");
        Tap(6.5, "level3");
        Tap(7.0, "level3");
        script.AppendLine($"{Shots.F(10.5)} shot {start}");
        double drop;
        if (ending == "win")
        {
            Tap(10.8, "right");
            Tap(11.4, "coin");
            Tap(12.4, "right");
            Drag(13.0, "booth");
            drop = 13.5;
        }
        else
        {
            Tap(10.8, "pill");
            Tap(11.8, "right");
            Drag(12.4, "dog");
            drop = 12.9;
        }
        // mid-story: the booth lit with its bubble, or the dog on its laps
        script.AppendLine($"{Shots.F(drop + 1.0)} shot {step}");
        // the panel opens 1 s after the label (5.6 s or 2.8 s), and the full-screen ad card over it closes after its 4 s
        double panel = drop + (ending == "win" ? 5.6 : 2.8) + 1 + 4.5;
        script.AppendLine($"{Shots.F(panel)} shot {panelShot}");
        script.AppendLine($"{Shots.F(panel + 0.3)} quit");
        var file = Path.Combine(_dir, "level03.script");
        File.WriteAllText(file, script.ToString());
        // the script, to play or time the level the same way by hand
        output.WriteLine(script.ToString());

        var (exit, err) = WindowTests.RunProgram(data, "--script", file);
        Assert.True(exit == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("scene 'Level_xingfenji' loaded", log);
        var (colours, _) = Shots.Look(start, null);
        Assert.True(colours > 20, $"the level looks blank: {colours} colours");
        var (_, story) = Shots.Look(step, start);
        Assert.True(story > 1000, $"the story's shot looks like the start: only {story} pixels differ");
        var (_, over) = Shots.Look(panelShot, step);
        Assert.True(over > 1000, $"no {ending} panel over the level: only {over} pixels differ");
        Assert.DoesNotContain("[UI] loader", log);
        foreach (var line in log.Split('\n').Where(l => l.Contains("texture memory:", StringComparison.Ordinal)))
            output.WriteLine(line.Trim());
    }
}
