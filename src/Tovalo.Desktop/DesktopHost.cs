using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

public sealed class DesktopOptions
{
    public string Title { get; init; } = "Tovalo";
    public int WindowWidth { get; init; } = 480;
    public int WindowHeight { get; init; } = 852;
    public string? AssetsRoot { get; init; }
    public string? DataFolder { get; init; }
    public string Version { get; init; } = "1.0.0";
    /// <summary>Test harness: save a screenshot of the window after this many frames, then close.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 90;
    /// <summary>Test harness: close after this many frames.</summary>
    public int ExitAfterFrames { get; init; }
    /// <summary>Test harness: timed pointer gestures and screenshots (see <see cref="HarnessScript"/>); the mouse is not read.</summary>
    public HarnessScript? Script { get; init; }
    /// <summary>Runs on the main thread just before the window opens, after the settings are read: the place to start
    /// work on other threads that the first scene will want (the window keeps the main thread busy a good while).</summary>
    public Action? WhileWindowOpens { get; init; }
    /// <summary>The terminal shows every line of the log, not only its warnings and errors (as the setting "log.verbose").</summary>
    public bool Verbose { get; init; }
    /// <summary>Settings that override both settings files.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}

/// <summary>The desktop host: a resizable window showing the portrait design letterboxed, the mouse as the single touch.</summary>
public static class DesktopHost
{
    public const string FontFile = FontCache.DefaultFaceFile;
    public const string VerboseSetting = "log.verbose";

    /// <summary>Seconds after which a screen that has not changed is drawn again anyway.</summary>
    const double IdleRedrawSeconds = 0.25;

    public static int Run(DesktopOptions options, Action<EngineRuntime> compose)
    {
        var assets = options.AssetsRoot ?? AssetPaths.FindAssetsRoot();
        var data = options.DataFolder ?? EngineOptions.DefaultDataFolder();
        var logFile = Path.Combine(data, "log.txt");
        Log.Configure(logFile);

        var preset = GameSettings.Read(assets, data, options.Settings);
        // the terminal is the player's: it shows what went wrong; the file keeps the rest
        var consoleLevel = Log.ConsoleLevel;
        bool verbose = options.Verbose || preset.TryGetValue(VerboseSetting, out var vs) && bool.TryParse(vs, out var von) && von;
        Log.ConsoleLevel = verbose ? LogLevel.Info : LogLevel.Warning;
        using var stop = new StopSignals();
        // 4x multisampling costs most of the idle CPU on a software renderer and adds little to pictures that are
        // rasterised smooth already; a player with a GPU can turn it on
        bool antialias = preset.TryGetValue("display.antialias", out var aa) && bool.TryParse(aa, out var on) && on;

        // the font and the picture reader are made ready on workers while the window opens, which takes the main
        // thread a good part of the start; neither needs the window
        var fontsReady = Task.Run(() => FontCache.ForGame(assets));
        SvgTextures.WarmUp();
        options.WhileWindowOpens?.Invoke();

        // raylib's own lines are for its developers; the player gets ours
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (antialias ? ConfigFlags.Msaa4xHint : 0));
        if (DisplayProbe.CanOpenWindow(out var why)) Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"Tovalo cannot open its window: {(why.Length > 0 ? why : "the display refused it")}");
            Log.Configure(null);
            Log.ConsoleLevel = consoleLevel;
            return 1;
        }
        Log.Notice("Tovalo's log is " + logFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Esc is a key like any other: the window closes by its close button
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 284);
        Raylib.SetTargetFPS(60);
        // the window shows the game's own ground at once, not whatever the screen held, while the game loads
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 22, 30, 255));
        var ground = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var bg = new DrawList().Background;
        Raylib.DrawRectangle((int)ground.OffsetX, (int)ground.OffsetY, (int)(Letterbox.DesignWidth * ground.Scale),
            (int)(Letterbox.DesignHeight * ground.Scale), new Color(bg.R, bg.G, bg.B, bg.A));
        Raylib.EndDrawing();
        Log.Info($"first frame drawn {SinceLaunchMs():0} ms after launch");

        var fonts = fontsReady.GetAwaiter().GetResult();
        var svg = new SvgTextures(assets);
        var renderer = new DrawListRenderer(fonts, svg);
        EngineRuntime? running = null;
        var capture = new ScreenCapture(renderer, () => running!.DrawList);
        var rt = running = EngineRuntime.Start(new EngineOptions
        {
            AssetsRoot = assets,
            DataFolder = data,
            Version = options.Version,
            Audio = RaylibAudio.Open(),
            TextMeasurer = fonts,
            OpenUrl = OpenInBrowser,
            ImageCodec = new SkiaImageCodec(capture.Capture),
            Settings = options.Settings,
        });
        Log.Info($"Tovalo {options.Version} on {App.Platform}, device language {App.SystemLanguage}, data in {data}");
        var pointer = new WindowPointer(options.Title);

        int appliedFps = 60;
        bool focused = true, paused = false;
        Vector2 lastPointer = new(-1, -1);
        long frames = 0, drawn = 0;
        var dueSteps = new List<HarnessScript.Step>();
        bool scriptQuit = false;
        var shown = new DrawListMemory();
        var clock = Stopwatch.StartNew();
        double lastFrame = 0, lastDraw = double.NegativeInfinity;
        Letterbox shownBox = default;
        var shownClear = Camera.DefaultBackground;
        var times = FrameTimes.From(preset);
        if (options.Script is { } timed) rt.SceneLoaded += name => timed.SceneLoaded(name, Time.RealtimeSinceStartup);
        try
        {
            compose(rt);
            while (!Raylib.WindowShouldClose() && !rt.QuitRequested && stop.Received == null)
            {
                double frameStart = clock.Elapsed.TotalSeconds;
                double dt = Math.Min(frameStart - lastFrame, 0.25);
                lastFrame = frameStart;

                int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
                Screen.SetSize(screenW, screenH);
                // the design is letterboxed into the scene camera's viewport, the rest cleared with its colour
                var camera = Camera.Main;
                var box = camera == null ? Letterbox.Fit(screenW, screenH) : Letterbox.Fit(screenW, screenH, camera.Rect);
                var clear = camera?.BackgroundColor ?? Camera.DefaultBackground;
                if (options.Script is { } script) script.Run(Time.RealtimeSinceStartup, ref lastPointer, dueSteps);
                else pointer.Feed(box, times);

                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; rt.SetFocus(focused); }
                // a minimised window is the desktop's app in the background
                bool nowPaused = Raylib.IsWindowMinimized();
                if (nowPaused != paused) { paused = nowPaused; rt.SetPaused(paused); }

                int fps = App.TargetFrameRate > 0 ? App.TargetFrameRate : 60;
                if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }

                bool shotDue = dueSteps.Count > 0 || (options.ScreenshotPath != null && frames + 1 == options.ScreenshotFrame);
                bool draw = false;
                double drawSeconds = 0;
                rt.RunFrame(dt, list =>
                {
                    // a screen that did not change is not drawn again: the window keeps showing it
                    draw = shotDue || box != shownBox || clear != shownClear || frameStart - lastDraw >= IdleRedrawSeconds || !shown.Matches(list);
                    if (!draw) return;
                    double drawStart = clock.Elapsed.TotalSeconds;
                    // the pictures' textures were made for the old scale: they go, and the new sizes come as drawn
                    if (box.Scale != shownBox.Scale && drawn > 0) svg.DropTextures();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, (byte)255));
                    renderer.Draw(list, box);
                    drawSeconds = clock.Elapsed.TotalSeconds - drawStart;
                    shown.Remember(list);
                    shownBox = box;
                    shownClear = clear;
                    lastDraw = frameStart;
                });
                frames++;
                times?.Add(clock.Elapsed.TotalSeconds - frameStart, drawSeconds);
                if (draw)
                {
                    if (options.ScreenshotPath != null && frames == options.ScreenshotFrame) SaveScreen(options.ScreenshotPath);
                    foreach (var step in dueSteps)
                    {
                        if (step.Kind == HarnessScript.StepKind.Quit)
                        {
                            scriptQuit = true;
                                    continue;
                        }
                        if (step.Kind == HarnessScript.StepKind.Memory) { LogTextureMemory(svg, fonts, renderer, step.Path); continue; }
                        SaveScreen(step.Path!);
                    }
                    dueSteps.Clear();
                    Raylib.EndDrawing();
                    if (++drawn == 1) Log.Info($"first scene frame drawn {SinceLaunchMs():0} ms after launch");
                }
                else
                {
                    // the wait comes first, as raylib's own after drawing: input is read just before the frame
                    // that handles it, not a frame's wait ahead of it
                    double left = 1.0 / fps - (clock.Elapsed.TotalSeconds - frameStart);
                    if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
                    Raylib.PollInputEvents();
                }
                if (scriptQuit) break;
                if (options.ExitAfterFrames > 0 && frames >= options.ExitAfterFrames) break;
                if (options.ScreenshotPath != null && options.ExitAfterFrames == 0 && frames >= options.ScreenshotFrame) break;
            }
            rt.Quit();
            if (stop.Received is { } signal) Log.Info($"stopped by {signal} as by the window's close button: the stores are saved");
            Log.Info($"closed after {frames} frames");
            LogTextureMemory(svg, fonts, renderer);
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "fatal");
            try { rt.Quit(); } catch (Exception inner) { Log.Exception(inner, "quit after fatal error"); }
            return 1;
        }
        finally
        {
            rt.Shutdown();
            renderer.Dispose();
            svg.Dispose();
            fonts.Dispose();
            ButtonEvents.Uninstall();
            Raylib.CloseWindow();
            Log.Configure(null);
            Log.ConsoleLevel = consoleLevel;
        }
    }

    /// <summary>What the window's caches hold on the GPU at the end of a run: SVG pictures, glyph atlases, decoded
    /// pictures. They hold what was drawn in the last few seconds.</summary>
    static void LogTextureMemory(SvgTextures svg, FontCache fonts, DrawListRenderer renderer, string? label = null)
    {
        var atlases = fonts.Atlases;
        var pictures = renderer.Pictures;
        long total = svg.TextureBytes + atlases.Bytes + pictures.Bytes;
        Log.Info($"texture memory{(label == null ? "" : " (" + label + ")")}: {Kib(total)} KiB: {svg.TextureCount} SVG textures {Kib(svg.TextureBytes)} KiB " +
                 $"({svg.Rasterised} rasterised in the run), {atlases.Count} glyph atlases {Kib(atlases.Bytes)} KiB, " +
                 $"{pictures.Count} pictures {Kib(pictures.Bytes)} KiB");
    }

    static string Kib(long bytes) => (bytes / 1024.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    static double SinceLaunchMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    static void SaveScreen(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Log.Info("screenshot saved: " + path);
    }

    /// <summary>The address goes as one argument, never through a shell.</summary>
    static void OpenInBrowser(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open '{url}': {e.Message}");
        }
    }
}
