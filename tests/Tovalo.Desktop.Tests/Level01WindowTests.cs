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
/// Level 1 in the real window, entered from the menu: its start, the sign after the pen, and each ending's panel, as
/// screenshots. Where to tap is found by object on a headless copy of the same screens.
/// </summary>
public class Level01WindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-level01-window-" + Guid.NewGuid().ToString("N"));
    static readonly Lazy<Dictionary<string, Vector2>> At = new(FindTaps);

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>The menu's way into level 1, then the level's door, sign, arrows, pen and first backpack slot.</summary>
    static Dictionary<string, Vector2> FindTaps()
    {
        using var probe = new LevelProbe(1);
        var logic = EngineObject.FindObjectOfType<leveldognoentry>() ?? throw new InvalidOperationException("level 1 did not load");
        var content = logic.m_UI_LevelCurrent.m_Content;
        var hud = logic.m_LevelController.m_UI;
        probe.Note("door", content.m_n71);
        probe.Note("sign", content.m_ItemDogNoEntryLabel);
        probe.Note("right", hud.m_BtnRight);
        probe.Tap("left", hud.m_BtnLeft, 0.5);
        probe.Tap("pen", content.m_ItemPen, 0.7);
        probe.Note("backpack0", hud.m_BackPack.GetChildAt(0)!);
        return probe.Taps;
    }

    static string P(string name) => Shots.F(At.Value[name].X) + " " + Shots.F(At.Value[name].Y);

    static string KeptShots => Environment.GetEnvironmentVariable("TOVALO_SHOTS") is { Length: > 0 } keep ? Path.Combine(keep, "level01") : "";

    /// <summary>From the menu into the level: the entry asks for the menu after about 2 s, the level's scene comes
    /// about 2.5 s after the second tap on its button. Returns the time the level stands on screen.</summary>
    static double Enter(StringBuilder script)
    {
        script.AppendLine($"3.5 tap {P("start")}");
        script.AppendLine($"5.0 tap {P("chapter1")}");
        script.AppendLine($"6.5 tap {P("level1")}");
        script.AppendLine($"6.9 tap {P("level1")}");
        return 10.5;
    }

    [Fact]
    public void The_level_from_the_menu_to_each_ending_in_the_window()
    {
        Directory.CreateDirectory(_dir);
        var dir = KeptShots.Length > 0 ? KeptShots : _dir;
        Directory.CreateDirectory(dir);
        string S(string name) => Path.Combine(dir, name + ".png");

        // the win: the pen from the left view onto the sign, then the door
        var win = new StringBuilder();
        double t = Enter(win);
        var pen = At.Value["backpack0"];
        var sign = At.Value["sign"];
        win.AppendLine($"{Shots.F(t)} shot {S("start")}");
        win.AppendLine($"{Shots.F(t + 0.3)} tap {P("left")}");
        win.AppendLine($"{Shots.F(t + 1.0)} shot {S("left")}");
        win.AppendLine($"{Shots.F(t + 1.2)} tap {P("pen")}");
        win.AppendLine($"{Shots.F(t + 2.0)} tap {P("right")}");
        win.AppendLine($"{Shots.F(t + 2.8)} down {P("backpack0")}");
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(pen, sign, i / 8f);
            win.AppendLine($"{Shots.F(t + 2.8 + 0.05 * i)} move {Shots.F(p.X)} {Shots.F(p.Y)}");
        }
        win.AppendLine($"{Shots.F(t + 3.4)} shot {S("drag")}");
        win.AppendLine($"{Shots.F(t + 3.5)} up");
        win.AppendLine($"{Shots.F(t + 4.3)} shot {S("pen-on-sign")}");
        win.AppendLine($"{Shots.F(t + 6.0)} shot {S("welcome")}");
        win.AppendLine($"{Shots.F(t + 6.2)} tap {P("door")}");
        win.AppendLine($"{Shots.F(t + 7.2)} shot {S("walk-in")}");
        win.AppendLine($"{Shots.F(t + 10.5)} shot {S("win")}");
        win.AppendLine($"{Shots.F(t + 10.8)} quit");

        // the loss: the door at once
        var lose = new StringBuilder();
        t = Enter(lose);
        lose.AppendLine($"{Shots.F(t)} tap {P("door")}");
        lose.AppendLine($"{Shots.F(t + 0.9)} shot {S("shown-out")}");
        lose.AppendLine($"{Shots.F(t + 1.8)} shot {S("sad")}");
        lose.AppendLine($"{Shots.F(t + 5.0)} shot {S("lose")}");
        lose.AppendLine($"{Shots.F(t + 5.3)} quit");

        // a run that stays in the level: what the level's pictures hold in textures, told at exit
        var stay = new StringBuilder();
        t = Enter(stay);
        stay.AppendLine($"{Shots.F(t + 2.0)} quit");

        foreach (var (name, script) in new[] { ("win", win), ("lose", lose), ("stay", stay) })
        {
            var file = Path.Combine(_dir, name + ".script");
            File.WriteAllText(file, script.ToString());
            var data = Path.Combine(_dir, "data-" + name);
            var (exit, err) = WindowTests.RunProgram(data, "--script", file);
            Assert.True(exit == 0, err);
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.DoesNotContain("[UI] loader", log);
            Assert.Contains("Level_dognoentry", log);
            if (name == "stay")
                output.WriteLine(log.Split('\n').LastOrDefault(l => l.Contains("texture memory:")) ?? "no texture memory line: " + err);
        }

        var start = S("start");
        Assert.True(Shots.Look(start, null).Colours > 30, "the level's start looks blank");
        // each moment differs from the start: the view, the sign, the door, the panels
        foreach (var shot in new[] { "left", "welcome", "walk-in", "win", "shown-out", "sad", "lose" })
        {
            var (colours, differs) = Shots.Look(S(shot), start);
            Assert.True(colours > 30, $"{shot} looks blank");
            Assert.True(differs > 150, $"{shot} looks like the level's start: only {differs} points differ");
        }
        // the sign changed, and only around the sign and the dog: the view stayed
        var (_, signChange) = Shots.Look(S("welcome"), start);
        Assert.InRange(signChange, 150, 8000);
    }
}
