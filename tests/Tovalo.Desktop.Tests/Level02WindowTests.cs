/*
 * Plays level 2 twice for each ending, first headless and then in the real program. Probe taps the
 * objects themselves and records each touch point, with markers where a screenshot belongs. The
 * test turns those steps into a timed script, runs the program on a separate store prepared by
 * OpenLevel2, then checks the log, the screenshots and the stored ending. The pauses in the script
 * repeat Probe's waits by hand, so a change to one has to be made in the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Level_02;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// Level 2 in the real program, entered from the menu with level 1 won: the loose button into the torch and a tap on
/// its ignition button (the win), or the lighter onto the torch (the loss). Where to tap is found by playing the same
/// gestures on a headless copy, so the script follows the package's layout.
/// </summary>
public class Level02WindowTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random part keeps the win and loss cases apart, since xUnit creates a new instance of
    /// the class for each.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-level02-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>Seconds from the second tap on the level's button until the level is played.</summary>
    const double Enter = 4.0;

    /// <summary>A store as after level 1 was won: level 2 open.</summary>
    static void OpenLevel2(string data)
    {
        // Language is reset before the host starts and again after the save, so the next host or
        // run does not begin with what this one set.
        Language.ResetForNewRun();
        using var host = new HeadlessHost(dataFolder: data);
        ComponentTypes.Register(GameAssembly.Assembly);
        PlayerPrefs.SetString(Language.PrefKey, "English");
        new GameObject("GameController").AddComponent<GameController>();
        var dc = new GameObject("DataController").AddComponent<DataController>();
        dc.InitGame(Prefs.InitState, false);
        dc.setLevelState(1, 0);
        dc.setLevelState(2, 1);
        // The store is handed on through the data folder, where another host or the program's own
        // process reads it, so the values are saved before this host ends.
        PlayerPrefs.Save();
        Language.ResetForNewRun();
    }

    /// <summary>The gestures of one path, played headless: each step's point in design coordinates, and the ending reached.</summary>
    static (List<(string Kind, Vector2 A, Vector2 B)> Steps, int Ending) Probe(bool win)
    {
        // The headless play gets its own folder, so the ending it reaches cannot be mistaken for
        // one stored by the real program.
        var data = Path.Combine(Path.GetTempPath(), "tovalo-level02-probe-" + Guid.NewGuid().ToString("N"));
        var steps = new List<(string, Vector2, Vector2)>();
        try
        {
            OpenLevel2(data);
            Language.ResetForNewRun();
            using var host = new HeadlessHost(dataFolder: data);
            ComponentTypes.Register(GameAssembly.Assembly);
            var game = new GameObject("GameController").AddComponent<GameController>();
            var dc = new GameObject("DataController").AddComponent<DataController>();
            AppEnterSceneController.RegisterPackages();
            dc.InitGame(Prefs.InitState, false);
            host.LoadScene("Main");
            host.Frame();
            var main = EngineObject.FindObjectOfType<MainSceneController>()!.m_UI_UIMain!;
            void Tap(UiObject o, double after)
            {
                // The point is read before the tap, while the object is still where the finger has
                // to land.
                var p = UiPointer.TouchPoint(o);
                steps.Add(("tap", p, p));
                host.Pointer.Tap(p.X, p.Y);
                host.Advance(after);
            }
            Tap(main.m_btnStart, 1.5);
            Tap(main.m_btnStartChapter1, 1.5);
            // Children count from zero, so index 1 is the second level's button. It is tapped
            // twice, and the longer wait follows the second tap.
            var button = main.m_glistLevels.GetChildAt(1)!;
            Tap(button, 0.5);
            Tap(button, Enter);
            var level = EngineObject.FindObjectOfType<leveldianranhuoju>() ?? throw new InvalidOperationException("level 2 did not load");
            var c = level.m_UI_LevelCurrent.m_Content;
            var hud = level.m_LevelController.m_UI;
            // The "start", "moment" and "panel" steps carry no point; they only mark where the
            // script takes a picture.
            steps.Add(("start", default, default));
            Tap(hud.m_BtnLeft, 0.6);
            Tap(win ? c.m_anniu4 : c.m_lighter, 1.0);
            Tap(hud.m_BtnRight, 0.6);
            // Both ends of the drag are read only now: the backpack slot is filled by the pickup,
            // and the view has just been moved right.
            var copy = UiPointer.TouchPoint(hud.m_BackPack.GetChildAt(0)!);
            var torch = UiPointer.TouchPoint(c.m_huoju);
            steps.Add(("drag", copy, torch));
            host.Pointer.Drag(copy, torch);
            host.Advance(1.0);
            // The loss has no last tap, so this wait leaves no step behind; the script adds the
            // same 1.4 s at "moment".
            if (win) Tap(c.m_anniu5, 1.4);
            else host.Advance(1.4);
            steps.Add(("moment", default, default));
            host.Advance(3.0);
            steps.Add(("panel", default, default));
            return (steps, game.currentAchievementIndex);
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the folder
            // is deleted here.
            Language.ResetForNewRun();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_2_from_the_menu_to_its_ending_panel(bool win)
    {
        Directory.CreateDirectory(_dir);
        var (steps, ending) = Probe(win);
        // Checked before the program is launched, so gestures that miss the wanted ending fail
        // here.
        Assert.Equal(win ? 1 : -1, ending);
        var data = Path.Combine(_dir, "data");
        OpenLevel2(data);
        // With TOVALO_SHOTS set, the pictures outlive the test; otherwise they lie in the folder
        // that Dispose deletes.
        var shots = Path.Combine(Environment.GetEnvironmentVariable("TOVALO_SHOTS") ?? _dir, "Level02");
        Directory.CreateDirectory(shots);
        string name = win ? "win" : "lose";
        string start = Path.Combine(shots, "start.png"), moment = Path.Combine(shots, name + "-moment.png"),
            panel = Path.Combine(shots, name + "-panel.png");

        // the same gestures at the same pauses as on the headless copy; the menu is there 3.5 s after the start
        var script = new StringBuilder();
        double t = 3.5;
        // One pause for each of the first seven taps, in Probe's order. The win's eighth tap, on
        // the ignition button, finds the queue empty and takes 1.4 s.
        var pauses = new Queue<double>([1.5, 1.5, 0.5, Enter, 0.6, 1.0, 0.6]);
        foreach (var (kind, a, b) in steps)
        {
            switch (kind)
            {
                case "tap":
                    script.AppendLine($"{Shots.F(t)} tap {Shots.F(a.X)} {Shots.F(a.Y)}");
                    t += pauses.Count > 0 ? pauses.Dequeue() : 1.4;
                    break;
                case "drag":
                    script.AppendLine($"{Shots.F(t)} drag {Shots.F(a.X)} {Shots.F(a.Y)} {Shots.F(b.X)} {Shots.F(b.Y)}");
                    // The 1.0 s Probe waits after its drag, plus 0.2 s more in the script.
                    t += 1.0 + 0.2;
                    break;
                case "start":
                    // The four menu taps bring t to 3.5 + 1.5 + 1.5 + 0.5 + 4.0 = 11.0, so this
                    // picture is taken at 10.9, just before the first tap in the level.
                    script.AppendLine($"{Shots.F(t - 0.1)} shot {start}");
                    break;
                case "moment":
                    // Both endings reach this point at the same time: the drag ends at 14.4, and
                    // either the win's last tap or this line brings t to 15.8.
                    if (!win) t += 1.4;
                    script.AppendLine($"{Shots.F(t)} shot {moment}");
                    break;
                case "panel":
                    t += 3.0;
                    script.AppendLine($"{Shots.F(t)} shot {panel}");
                    break;
            }
        }
        script.AppendLine($"{Shots.F(t + 0.2)} quit");
        var file = Path.Combine(_dir, "level02.script");
        File.WriteAllText(file, script.ToString());
        // the script, to play the same path by hand
        output.WriteLine(script.ToString());

        var (exit, err) = WindowTests.RunProgram(data, "--script", file);
        Assert.True(exit == 0, err);
        Assert.Contains("scene 'Level_dianranhuoju' loaded", err);
        Assert.DoesNotContain("second ending", err);
        var (colours, _) = Shots.Look(start, null);
        Assert.True(colours > 20, $"the level's start looks blank: {colours} colours");
        var (_, changed) = Shots.Look(moment, start);
        Assert.True(changed > 2000, $"the ending shows nothing on the torch: {changed} pixels differ");
        // Compared with the moment's picture and not the start's, so the changes already made by
        // the ending do not count as the panel.
        var (_, covered) = Shots.Look(panel, moment);
        Assert.True(covered > 2000, $"no panel over the level: {covered} pixels differ");
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.DoesNotContain("[UI] loader", log);
        // the ending was stored as reached
        Language.ResetForNewRun();
        using (new HeadlessHost(dataFolder: data))
        {
            // Both endings are looked up, so the run must have stored the one it played and left
            // the other at 0; a missing key throws and fails the test.
            using var reached = System.Text.Json.JsonDocument.Parse(Prefs.AchievementsState);
            Assert.Equal(1, reached.RootElement.GetProperty(win ? "dianranhuoju_1" : "dianranhuoju_-1").GetInt32());
            Assert.Equal(0, reached.RootElement.GetProperty(win ? "dianranhuoju_-1" : "dianranhuoju_1").GetInt32());
        }
        Language.ResetForNewRun();
        output.WriteLine(err.Split('\n').LastOrDefault(l => l.Contains("texture memory:")) ?? "no texture line");
    }
}
