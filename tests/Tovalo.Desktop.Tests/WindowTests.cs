using System.Diagnostics;
using SkiaSharp;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tovalo.Desktop.Tests;

/// <summary>Runs the real program in a window (under Xvfb in CI) and looks at what it drew.</summary>
public class WindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    internal static (int Exit, string Err) RunProgram(string dataDir, params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tovalo.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the program did not close"); }
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void The_program_starts_draws_frames_and_its_window_is_not_blank()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (exit, err) = RunProgram(_dir, "--screenshot", shot, "--frames", "20");
        Assert.True(exit == 0, err);
        Assert.Contains("closed after 20 frames", err);
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        Assert.True(bmp.Width >= 200 && bmp.Height >= 300, $"{bmp.Width}x{bmp.Height}");
        var colours = new HashSet<uint>();
        int dark = 0;
        for (int y = 0; y < bmp.Height; y += 3)
        for (int x = 0; x < bmp.Width; x += 3)
        {
            var c = bmp.GetPixel(x, y);
            colours.Add((uint)c);
            if (c.Red < 90 && c.Green < 90 && c.Blue < 90) dark++;
        }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the window looks blank");
        Assert.True(dark > 100, "no ink (outlines or text) was drawn");
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));

        // the first screen's five lines, one per language, each drawn as glyphs
        float scale = MathF.Min(bmp.Width / 640f, bmp.Height / 1136f);
        float offX = (bmp.Width - 640 * scale) / 2, offY = (bmp.Height - 1136 * scale) / 2;
        var inks = new List<int>();
        for (int line = 0; line < 5; line++)
        {
            int ink = 0;
            int y0 = (int)(offY + (852 + line * 50) * scale), y1 = (int)(offY + (900 + line * 50) * scale);
            for (int y = y0; y < y1; y++)
            for (int x = (int)offX; x < (int)(offX + 640 * scale); x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red < 110 && c.Green < 110 && c.Blue < 110) ink++;
            }
            inks.Add(ink);
        }
        Assert.All(inks, ink => Assert.True(ink > 150, "a language line drew no glyphs: " + string.Join(", ", inks)));
    }
}
