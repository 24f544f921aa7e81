using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// The program in its window driven as a player drives it: real pointer input through the window system (xdotool's
/// clicks, held for no time at all, 16 ms or 80 ms), and the signals a desktop sends a program that it stops.
/// </summary>
public sealed partial class PlayerInputWindowTests(ITestOutputHelper output) : IDisposable
{
    const int Width = 480, Height = 852;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-input-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>Four clicks, each of which must do what it asks: open the language panel, pick English (the menu is
    /// built again), open it again, pick Korean; then SIGTERM, and Korean is what was stored. Each click is timed
    /// from the game's reading of its press to the end of drawing the frame that handled it (debug.frameTimes).</summary>
    [Fact]
    public void Clicks_held_for_no_time_16_ms_or_80_ms_each_do_what_they_ask_in_the_window()
    {
        var found = MenuWindowTests.FindTaps("Chinese");
        var taps = new Dictionary<string, Vector2> { ["language"] = found["language"], ["English"] = found["language.2"], ["Korean"] = found["language.4"] };
        using var game = new LiveProgram(Path.Combine(_dir, "data"), "--size", $"{Width}x{Height}", "--set", "debug.frameTimes=true");
        game.WaitFor("scene 'Main' loaded");
        game.WaitSettled();
        var window = game.WindowId();
        var figures = new List<string>();

        void Click(string what, int holdMs)
        {
            var p = taps[what] * (Width / 640f);
            string press = holdMs == 0
                ? "click 1"
                : $"mousedown 1 sleep {(holdMs / 1000.0).ToString("0.000", CultureInfo.InvariantCulture)} mouseup 1";
            LiveProgram.Xdotool($"mousemove --window {window} {(int)p.X} {(int)p.Y} {press}");
            var line = game.WaitFor("handled and drawn");
            var m = Figures().Match(line);
            Assert.True(m.Success, line);
            figures.Add($"held {holdMs,2} ms ({what}): drawn {m.Groups["press"].Value} ms after the press was read " +
                        $"({m.Groups["release"].Value} ms after the release), held {m.Groups["held"].Value} ms as read");
        }

        Click("language", 0);
        Click("English", 16);
        game.WaitFor("scene 'Main' loaded");
        game.WaitSettled();
        Click("language", 80);
        Click("Korean", 0);
        game.WaitFor("scene 'Main' loaded");
        game.Signal(LiveProgram.SIGTERM);
        Assert.Equal(0, game.WaitForExit());
        foreach (var f in figures) output.WriteLine(f);
        Assert.Contains("\"Korean\"", File.ReadAllText(Path.Combine(_dir, "data", "prefs.json")));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[E]", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"handled and drawn (?<release>[\d.]+) ms after it was read, (?<press>[\d.]+) ms after its press was read \(held (?<held>[\d.]+) ms\)")]
    private static partial Regex Figures();

    /// <summary>The stores are written on the way out: taken away while the game runs, they are there again after the
    /// signal, and the log says why the game closed.</summary>
    [Theory]
    [InlineData(LiveProgram.SIGTERM, "SIGTERM")]
    [InlineData(LiveProgram.SIGINT, "SIGINT")]
    public void A_stop_signal_ends_the_game_as_its_close_button_does_and_the_stores_are_saved(int signal, string name)
    {
        var data = Path.Combine(_dir, "data");
        using var game = new LiveProgram(data, "--size", $"{Width}x{Height}");
        game.WaitFor("scene 'Main' loaded");
        string prefs = Path.Combine(data, "prefs.json"), sdk = Path.Combine(data, "xplayerprefs.sav");
        File.Delete(prefs);
        File.Delete(sdk);
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains($"stopped by {name} as by the window's close button: the stores are saved"));
        Assert.Contains(game.Lines, l => l.Contains("closed after"));
        Assert.Contains("\"InitState\"", File.ReadAllText(prefs));
        Assert.True(File.Exists(sdk), "the SDK's store was not written");
    }

    /// <summary>A normal start shows the terminal only what went wrong and where the log is; the log has the rest.</summary>
    [Fact]
    public void A_normal_start_keeps_the_terminal_quiet_and_the_log_whole()
    {
        var data = Path.Combine(_dir, "data");
        var (exit, err) = WindowTests.RunProgram(data, psi => psi.ArgumentList.Remove("--verbose"), "--exit-after", "150");
        Assert.Equal(0, exit);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l == "[I] Tovalo's log is " + Path.Combine(data, "log.txt"));
        Assert.All(lines, l => Assert.True(l.StartsWith("[W]") || l.StartsWith("[E]") || l.Contains("Tovalo's log is"), "on the terminal: " + l));
        Assert.True(lines.Length <= 3, string.Join("\n", lines));
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        foreach (var kept in new[] { "当前设备语言", "first frame drawn", "scene 'Main' loaded", "closed after 150 frames" })
            Assert.Contains(kept, log);
    }
}

/// <summary>The real program in a window, with its whole log on the terminal (--verbose), whose lines a test waits
/// for as they come; SIGINT is set to its default for the program, as a terminal leaves it.</summary>
sealed class LiveProgram : IDisposable
{
    public const int SIGINT = 2, SIGTERM = 15;
    const int WaitSeconds = 60;

    readonly Process _process;
    readonly BlockingCollection<string> _incoming = new();
    public List<string> Lines { get; } = new();

    public LiveProgram(string data, params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        var psi = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Tovalo.dll"), "--verbose", "--data", data })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = new Process { StartInfo = psi };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _incoming.Add(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _incoming.Add(e.Data); };
        _process.Start();
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>The next line that holds the text; the test fails when none comes within a minute.</summary>
    public string WaitFor(string text)
    {
        var until = Stopwatch.GetTimestamp() + (long)(WaitSeconds * Stopwatch.Frequency);
        while (true)
        {
            var left = (until - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
            if (left <= 0 || !_incoming.TryTake(out var line, (int)left))
                throw new Xunit.Sdk.XunitException($"no line with '{text}' came; the log so far:\n{string.Join("\n", Lines)}");
            Lines.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return line;
        }
    }

    /// <summary>Two of the frame figures' windows (120 frames each) in the scene: whatever covered it while it
    /// loaded is gone by then.</summary>
    public void WaitSettled()
    {
        WaitFor(" frames in 'Main'");
        WaitFor(" frames in 'Main'");
    }

    /// <summary>The program's window, as the window system knows it.</summary>
    public string WindowId() => Xdotool($"search --sync --pid {_process.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public int WaitForExit()
    {
        if (!_process.WaitForExit(WaitSeconds * 1000)) Assert.Fail("the program did not close:\n" + string.Join("\n", Lines));
        _process.WaitForExit();
        while (_incoming.TryTake(out var line)) Lines.Add(line);
        return _process.ExitCode;
    }

    /// <summary>Runs xdotool with the arguments and returns what it printed.</summary>
    public static string Xdotool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new Xunit.Sdk.XunitException("xdotool is missing: install the Debian package xdotool"); }
        using (p)
        {
            var text = p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(WaitSeconds * 1000)) { p.Kill(); Assert.Fail("xdotool did not finish: " + arguments); }
            Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {err}");
            return text;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
    }
}
