/*
 * Starts the built program as a child process and judges it by its exit code, its standard error,
 * the files it leaves and the screenshots its script takes. The shorter RunProgram overloads end
 * in the longest one, which adds the logging and data options and waits with a time limit.
 * Screenshots are measured by Look and Difference, which work on a coarse grid with thresholds and
 * not on exact pixels. xUnit makes a new instance for each test, so _dir is not shared, and the
 * assembly attribute keeps this assembly's tests from running side by side.
 */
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

    internal static (int Exit, string Err) RunProgram(string dataDir, params string[] args) => RunProgram(dataDir, null, args);

    /// <summary>The native program that TOVALO_PROGRAM names (CI points it at the one scripts/play publishes, so that a
    /// path that fails only without the JIT fails a test), else the build output on the runtime.</summary>
    internal static readonly string? NativeProgram = Environment.GetEnvironmentVariable("TOVALO_PROGRAM") is { Length: > 0 } p ? Path.GetFullPath(p) : null;

    internal static (int Exit, string Err) RunProgram(string dataDir, Action<ProcessStartInfo>? adjust, params string[] args) =>
        RunProgram(dataDir, adjust, 120, args);

    /// <summary>Every window test starts the program here.</summary>
    internal static (int Exit, string Err) RunProgram(string dataDir, Action<ProcessStartInfo>? adjust, int seconds, params string[] args)
    {
        // This looks at the test's own environment, before adjust has touched the child's, so a
        // test can still take DISPLAY away from the program alone.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        ProcessStartInfo psi;
        if (NativeProgram != null)
        {
            Assert.True(File.Exists(NativeProgram), $"TOVALO_PROGRAM names {NativeProgram}, which is not there: run scripts/play --publish-only");
            psi = new ProcessStartInfo(NativeProgram);
        }
        else
        {
            // The dotnet host takes this first argument as the program to run, so the dll's path
            // has to go in before the program's own arguments.
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tovalo.dll"));
        }
        psi.RedirectStandardError = psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the tests read the whole log, the terminal's warnings and errors among it
        psi.ArgumentList.Add("--verbose");
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(dataDir);
        adjust?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs: a redirected pipe that nobody empties
        // fills up, and the program would block on a write until the time limit. Standard output
        // is drained only for this; its text is dropped.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); Assert.Fail("the program did not close"); }
        return (p.ExitCode, err.Result);
    }

    /// <summary>Colours seen on a grid, and how many grid points hold dark ink (outlines, text).</summary>
    static (int Colours, int Ink) Look(SKBitmap bmp)
    {
        var colours = new HashSet<uint>();
        int ink = 0;
        for (int y = 0; y < bmp.Height; y += 3)
        for (int x = 0; x < bmp.Width; x += 3)
        {
            var c = bmp.GetPixel(x, y);
            colours.Add((uint)c);
            if (c.Red < 90 && c.Green < 90 && c.Blue < 90) ink++;
        }
        return (colours.Count, ink);
    }

    /// <summary>
    /// The share, from 0 to 1, of grid points whose colour changed, over the area both pictures
    /// have. The three channel differences are added: 10 + 10 + 10 = 30 still counts as the same,
    /// 31 as different. With a limit of 0.005, a picture of 480 by 852 needs 228 of its 160 * 284 =
    /// 45,440 points changed.
    /// </summary>
    static double Difference(SKBitmap a, SKBitmap b)
    {
        int differ = 0, n = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 3)
        for (int x = 0; x < Math.Min(a.Width, b.Width); x += 3, n++)
        {
            SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
            if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) differ++;
        }
        return differ / (double)n;
    }

    [Fact]
    public void The_start_shows_the_logo_then_the_main_menu_as_a_player_sees_it()
    {
        string logoShot = Path.Combine(_dir, "logo.png"), menuShot = Path.Combine(_dir, "menu.png");
        var script = Path.Combine(_dir, "start.txt");
        File.WriteAllText(script, $"0.7 shot {logoShot}\n3.2 shot {menuShot}\n3.4 quit\n");
        var (exit, err) = RunProgram(_dir, "--script", script);
        Assert.True(exit == 0, err);
        Assert.Contains("scene 'AppEnter' loaded", err);
        Assert.Matches(@"first frame drawn \d+ ms", err);

        using var logo = SKBitmap.Decode(logoShot);
        using var menu = SKBitmap.Decode(menuShot);
        Assert.True(logo.Width >= 200 && logo.Height >= 300, $"{logo.Width}x{logo.Height}");
        var (colours, ink) = Look(logo);
        Assert.True(colours > 8, $"only {colours} colours: the logo screen looks blank");
        Assert.True(ink > 30, "the logo screen shows no text");
        // the logo is gone and the menu (or, until the menu's scene exists, the bare ground) shows
        Assert.True(Difference(logo, menu) > 0.005, "the screen did not change after the logo");
        // The repository's assets are looked for five folders above the build output. Either sign
        // is enough, so a scene file that is there but was not loaded fails the check below
        // instead of passing as a missing menu.
        bool menuScene = File.Exists(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", "scenes", "Main.scene.json"))
            || err.Contains("scene 'Main' loaded");
        if (menuScene)
        {
            Assert.Contains("scene 'Main' loaded", err);
            Assert.True(Look(menu).Colours > 8, "the main menu looks blank");
        }
        else Assert.Contains("scene 'Main' not found", err);
        // The error the branch above allows is cut out first; another error in the log still fails
        // the test.
        Assert.DoesNotContain("[E] ", err.Replace("[E] scene 'Main' not found", ""));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_with_an_error()
    {
        // If a window opens after all, --exit-after ends the run, so the test fails on the exit
        // code and does not wait for the time limit.
        var (exit, err) = RunProgram(_dir, psi => psi.Environment.Remove("DISPLAY"), "--exit-after", "5");
        Assert.NotEqual(0, exit);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot open its window", lines[0]);
        Assert.Contains("DISPLAY", lines[0]);
        Assert.Contains("cannot open its window", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_run_keeps_its_data_private_says_one_line_about_a_missing_sound_device_and_saves_on_close()
    {
        // Neither folder of this path exists yet, so the program has to create both, and the modes
        // checked below come from its own run.
        var data = Path.Combine(_dir, "fresh", "Tovalo");
        var (exit, err) = RunProgram(data, "--exit-after", "30");
        Assert.True(exit == 0, err);
        Assert.Contains("closed after 30 frames", err);
        Assert.DoesNotContain("ALSA", err);
        Assert.DoesNotContain("WARNING:", err);
        // Whether there is a sound device depends on the machine, so this is checked only when the
        // program reports none; then a single line may mention audio.
        if (err.Contains("no audio device")) Assert.Single(err.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        if (!OperatingSystem.IsWindows())
        {
            // The modes are compared exactly, 700 for the folder and 600 for the files: one right
            // for group or others fails the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            foreach (var f in new[] { "prefs.json", "log.txt" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, f)));
        }
        Assert.Contains("\"InitState\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void The_build_output_holds_the_native_libraries_of_this_platform_only()
    {
        var dir = AppContext.BaseDirectory;
        Assert.False(Directory.Exists(Path.Combine(dir, "runtimes")), "native libraries of every platform were copied");
        if (OperatingSystem.IsLinux()) Assert.True(File.Exists(Path.Combine(dir, "libraylib.so")));
        long bytes = new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Assert.True(bytes < 80_000_000, $"{bytes / 1_000_000} MB");
    }
}
