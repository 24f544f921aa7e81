/*
 * Each test writes a timed script of taps, drags, screenshots and a closing quit, and `Play` runs
 * the fixture program on it in a separate `dotnet` process. Tap positions come from
 * `FixturePlay.Measure` in design coordinates (640 by 1136), and the pixel helpers scale them to
 * the smaller window. Once the process has exited with code 0, the saved images are checked for
 * expected colours at known places or for enough difference from an earlier shot.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tovalo.LevelFixture;

namespace Tovalo.Desktop.Tests;

/// <summary>The fixture level in the real window: the HUD, a drag over a target and each panel, as screenshots.</summary>
public class LevelFrameWindowTests : IDisposable
{
    /// <summary>
    /// 480 / 640 gives a scale of 0.75, and 1136 * 0.75 = 852, so the design screen fills the
    /// window exactly and a design point needs only multiplying, with no offset. Changing one size
    /// alone would break that.
    /// </summary>
    const int Width = 480, Height = 852;
    const float Scale = Width / 640f;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-frame-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Static and lazy, so the positions are measured once, on first use, and shared by the tests.
    /// </summary>
    static readonly Lazy<Dictionary<string, Vector2>> At = new(FixturePlay.Measure);

    public LevelFrameWindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>Shots are kept in TOVALO_SHOTS when it is set, to be looked at.</summary>
    static string ShotPath(string dir, string name)
    {
        var keep = Environment.GetEnvironmentVariable("TOVALO_SHOTS");
        if (string.IsNullOrEmpty(keep)) return Path.Combine(dir, name);
        Directory.CreateDirectory(keep);
        return Path.Combine(keep, name);
    }

    static string P(string name)
    {
        var p = At.Value[name];
        // The invariant culture keeps the decimal point a point; a comma from the machine's locale
        // would change the script's text.
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Y:0.#}");
    }

    static string Moves(double from, double to, Vector2 a, Vector2 b, int steps)
    {
        var lines = new List<string>();
        // Starts at 1 because the `down` before it already holds the start point; the last step
        // lands exactly on `b` at `to`. From 4.05 to 4.45 in 8 steps, the moves come every 0.05 s,
        // at 4.1 up to 4.45.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            double t = from + (to - from) * i / steps;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.###} move {p.X:0.#} {p.Y:0.#}"));
        }
        return string.Join("\n", lines);
    }

    (int Exit, string Err) Play(string script)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tovalo.LevelFixture.App.dll"));
        foreach (var a in new[] { "--script", file, "--data", Path.Combine(_dir, "data"), "--size", $"{Width}x{Height}" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; a full pipe would block it and turn the
        // wait below into a timeout.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the fixture program did not close"); }
        return (p.ExitCode, err.Result);
    }

    static SKBitmap Load(string path)
    {
        Assert.True(File.Exists(path), "no screenshot " + path);
        return SKBitmap.Decode(path) ?? throw new InvalidDataException("unreadable screenshot " + path);
    }

    /// <summary>
    /// Truncates to a window pixel without a range check, so callers must stay inside the design
    /// screen.
    /// </summary>
    static SKColor Pixel(SKBitmap b, float designX, float designY) => b.GetPixel((int)(designX * Scale), (int)(designY * Scale));

    /// <summary>
    /// The tolerance applies to each channel separately and is inclusive. The casts to int keep the
    /// subtraction signed; byte minus uint would wrap below zero.
    /// </summary>
    static bool Near(SKColor c, uint rgb, int tolerance = 24) =>
        Math.Abs(c.Red - (int)((rgb >> 16) & 0xFF)) <= tolerance && Math.Abs(c.Green - (int)((rgb >> 8) & 0xFF)) <= tolerance
        && Math.Abs(c.Blue - (int)(rgb & 0xFF)) <= tolerance;

    /// <summary>Pixels of the colour in a square of the design screen around a point.</summary>
    static int CountAround(SKBitmap b, Vector2 design, float half, uint rgb)
    {
        int n = 0;
        // Two design units are 1.5 window pixels, so no pixel is counted twice. A half of 40 gives
        // at most 1600 samples; points off the screen are skipped.
        for (float y = design.Y - half; y < design.Y + half; y += 2)
        for (float x = design.X - half; x < design.X + half; x += 2)
            if (x >= 0 && y >= 0 && x < 640 && y < 1136 && Near(Pixel(b, x, y), rgb)) n++;
        return n;
    }

    /// <summary>Sampled pixels that differ clearly between two shots.</summary>
    static int Differing(SKBitmap a, SKBitmap b)
    {
        int n = 0;
        // Every third pixel both ways gives 160 * 284 = 45440 samples at this window size, so the
        // callers' limit of 150 is about 0.3% of them.
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 3)
        for (int x = 0; x < Math.Min(a.Width, b.Width); x += 3)
        {
            SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
            if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) n++;
        }
        return n;
    }

    [Fact]
    public void The_hud_a_drag_over_a_target_and_the_pause_hint_and_win_panels_are_drawn()
    {
        var at = At.Value;
        string hud = ShotPath(_dir, "frame-hud.png"), pause = ShotPath(_dir, "frame-pause.png"), hint = ShotPath(_dir, "frame-hint.png");
        string drag = ShotPath(_dir, "frame-drag.png"), win = ShotPath(_dir, "frame-win.png");
        // Order matters: each panel is closed before the next tap, item2 is tapped before the drag
        // starts from backpack0, and the drag shot is taken at 4.9 while the finger is still down.
        // The win shot waits until 2.2 s after the release.
        var script = $"""
            1.0 shot {hud}
            1.2 tap {P("pause")}
            1.6 shot {pause}
            1.8 tap {P("pauseClose")}
            2.1 tap {P("question")}
            2.5 shot {hint}
            2.7 tap {P("questionClose")}
            3.0 tap {P("item2")}
            4.0 down {P("backpack0")}
            {Moves(4.05, 4.45, at["backpack0"], at["target"], 8)}
            4.9 shot {drag}
            5.0 up
            7.2 shot {win}
            7.4 quit
            """;
        var (exit, err) = Play(script);
        Assert.True(exit == 0, err);

        using var hudShot = Load(hud);
        // the middle view, the HUD above it
        Assert.True(Near(Pixel(hudShot, at["item"].X, 640), 0xd6ecc9), Pixel(hudShot, at["item"].X, 640).ToString());
        Assert.True(CountAround(hudShot, at["item2"], 40, 0xf2c230) > 20, "the key is not in the content");

        using var dragShot = Load(drag);
        // the key under the finger, over the dog
        Assert.True(CountAround(dragShot, at["target"], 45, 0xf2c230) > 20, "the dragged key is not under the finger");
        // Means something only with the HUD check above, which found the same colour at this spot
        // before the tap.
        Assert.True(CountAround(dragShot, at["item2"], 40, 0xf2c230) < 5, "the key is still in the content");

        foreach (var shot in new[] { pause, hint, win })
        {
            using var s = Load(shot);
            Assert.True(Differing(hudShot, s) > 150, $"{Path.GetFileName(shot)} looks like the bare HUD");
        }
    }

    [Fact]
    public void The_lose_panel_is_drawn_over_the_level()
    {
        string before = ShotPath(_dir, "frame-before-lose.png"), lose = ShotPath(_dir, "frame-lose.png");
        var script = $"""
            0.8 shot {before}
            1.0 tap {P("door")}
            3.2 shot {lose}
            3.4 quit
            """;
        var (exit, err) = Play(script);
        Assert.True(exit == 0, err);
        using var a = Load(before);
        using var b = Load(lose);
        Assert.True(Differing(a, b) > 150, "the lose shot looks like the level before");
    }
}
