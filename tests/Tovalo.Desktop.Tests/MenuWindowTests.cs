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
/// Plays the main menu in the real window: opens each panel and the achievements screen from the menu and takes a
/// screenshot of each, in two languages of different scripts. Where to tap is found by object on a headless copy of
/// the same screens, so the script follows the packages' layout.
/// </summary>
public class MenuWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-menu-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>Screens in script order: the button that opens it and the one that closes it.</summary>
    static readonly string[] Screens = ["settings", "language", "story", "about", "moregames", "achievements", "howtoplay"];

    /// <summary>Taps found on headless copies of the menu and its panels, in design coordinates; the language panel's
    /// items as "language.N".</summary>
    internal static Dictionary<string, Vector2> FindTaps(string language)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovalo-menu-probe-" + Guid.NewGuid().ToString("N"));
        var taps = new Dictionary<string, Vector2>();
        try
        {
            Language.ResetForNewRun();
            using var host = new HeadlessHost(dataFolder: data);
            ComponentTypes.Register(GameAssembly.Assembly);
            PlayerPrefs.SetString(Language.PrefKey, language);
            new GameObject("GameController").AddComponent<GameController>();
            new GameObject("DataController").AddComponent<DataController>();
            foreach (var p in new[] { "UITovalo", "Achievements", "Achievements02" }) UiPackage.AddPackage(p);
            UITovaloBinder.BindAll();
            DataController.inst!.InitGame(Prefs.InitState, false);
            host.LoadScene("Main");
            host.Frame();
            var main = EngineObject.FindObjectOfType<MainSceneController>()!.m_UI_UIMain!;

            void Visit<T>(string name, UiObject open, Func<T, UiObject> close) where T : UiComponent
            {
                taps[name] = UiPointer.TouchPoint(open);
                host.Pointer.Tap(taps[name].X, taps[name].Y);
                host.Advance(0.1);
                var panel = UiRoot.Instance.Children.OfType<T>().Single(v => !v.IsDisposed);
                taps[name + ".close"] = UiPointer.TouchPoint(close(panel));
                host.Pointer.Tap(taps[name + ".close"].X, taps[name + ".close"].Y);
                Assert.True(panel.IsDisposed, name + " did not close");
            }
            Visit<UI_UISeting>("settings", main.m_btnSetting, p => p.m_btnClose);
            Visit<UI_UILanguage>("language", main.m_btnLanguage, p =>
            {
                for (int i = 0; i < p.m_list.NumChildren; i++) taps["language." + i] = UiPointer.TouchPoint(p.m_list.GetChildAt(i)!);
                return p.m_btnClose;
            });
            Visit<UI_UIStorys>("story", main.m_btnStory, p => p.m_btnClose);
            Visit<UI_UIAbout>("about", main.m_btnAbout, p => p.m_btnNo);
            Visit<UI_UIMoreGames>("moregames", main.m_moreGames, p => p.m_btnClose);
            Visit<UI_UIAchievement>("achievements", main.m_btnAchieve, p => p.m_btnReturn);
            Visit<UI_UIshuoming>("howtoplay", main.m_btnHowToPlay, p => p.m_n35.m_n29);
            // the story list's item, and the yes of the question it asks (the video's card comes after); the
            // how-to-play panel closed the list, as it does for a player
            Prefs.IsStory02Played = false;
            taps["story"] = UiPointer.TouchPoint(main.m_btnStory);
            host.Pointer.Tap(taps["story"].X, taps["story"].Y);
            host.Advance(0.1);
            var stories = UiRoot.Instance.Children.OfType<UI_UIStorys>().Single(v => !v.IsDisposed);
            taps["story.item"] = UiPointer.TouchPoint(stories.m_n53);
            host.Pointer.Tap(taps["story.item"].X, taps["story.item"].Y);
            host.Advance(0.1);
            taps["story.yes"] = UiPointer.TouchPoint(UiRoot.Instance.Children.OfType<UI_UIYesNo>().Single(v => !v.IsDisposed).m_btnYes);
            UiRoot.Instance.Children.OfType<UI_UIYesNo>().Single().Dispose();
            stories.Dispose();

            // the chapters page comes up with the start button, as for a player
            taps["start"] = UiPointer.TouchPoint(main.m_btnStart);
            host.Pointer.Tap(taps["start"].X, taps["start"].Y);
            host.Advance(1.5);
            taps["chapter1"] = UiPointer.TouchPoint(main.m_btnStartChapter1);
            host.Pointer.Tap(taps["chapter1"].X, taps["chapter1"].Y);
            // the lists slide in with the page
            host.Advance(1.5);
            taps["level1"] = UiPointer.TouchPoint(main.m_glistLevels.GetChildAt(0)!);
        }
        finally
        {
            Language.ResetForNewRun();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return taps;
    }

    /// <summary>A data folder whose stored language is the one asked for, as after a choice in the language panel.</summary>
    string DataFor(string language)
    {
        var data = Path.Combine(_dir, language);
        using (var host = new HeadlessHost(dataFolder: data))
        {
            PlayerPrefs.SetString(Language.PrefKey, language);
            PlayerPrefs.Save();
        }
        return data;
    }

    /// <summary>The English run also times its frames: it stays on the menu and on the achievements screen for a few
    /// seconds each and ends by entering level 1; the figures are written to the test's output.</summary>
    [Theory]
    [InlineData("Chinese", false)]
    [InlineData("English", true)]
    public void The_menu_each_panel_and_the_achievements_screen_in_the_window(string language, bool timed)
    {
        Directory.CreateDirectory(_dir);
        var taps = FindTaps(language);
        var data = DataFor(language);
        var shots = Path.Combine(Environment.GetEnvironmentVariable("TOVALO_SHOTS") ?? _dir, language);
        Directory.CreateDirectory(shots);
        // the entry scene asks for the menu after 1 s and it is there 1 s later
        var script = new StringBuilder();
        double t = 3.5;
        // a timed run stays long enough on a screen for a whole window of frame figures
        const double dwell = 4.5;
        script.AppendLine($"{Shots.F(t)} shot {Path.Combine(shots, "menu.png")}");
        if (timed) t += dwell;
        foreach (var s in Screens)
        {
            var open = taps[s];
            var close = taps[s + ".close"];
            script.AppendLine($"{Shots.F(t + 0.3)} tap {Shots.F(open.X)} {Shots.F(open.Y)}");
            script.AppendLine($"{Shots.F(t + 1.1)} shot {Path.Combine(shots, s + ".png")}");
            if (timed && s == "achievements") t += dwell;
            script.AppendLine($"{Shots.F(t + 1.3)} tap {Shots.F(close.X)} {Shots.F(close.Y)}");
            t += 1.6;
        }
        if (timed)
        {
            var start = taps["start"];
            var chapter = taps["chapter1"];
            var level = taps["level1"];
            script.AppendLine($"{Shots.F(t)} tap {Shots.F(start.X)} {Shots.F(start.Y)}");
            t += 1.5;
            script.AppendLine($"{Shots.F(t)} tap {Shots.F(chapter.X)} {Shots.F(chapter.Y)}");
            script.AppendLine($"{Shots.F(t + 1.5)} tap {Shots.F(level.X)} {Shots.F(level.Y)}");
            script.AppendLine($"{Shots.F(t + 2.0)} tap {Shots.F(level.X)} {Shots.F(level.Y)}");
            script.AppendLine($"{Shots.F(t + 2.3)} shot {Path.Combine(shots, "card.png")}");
            // the level's scene is asked for 2 s after its card shows
            t += 4.5;
        }
        script.AppendLine($"{Shots.F(t + 0.2)} quit");
        var file = Path.Combine(_dir, language + ".script");
        File.WriteAllText(file, script.ToString());
        // the script, to time a release build the same way by hand
        if (timed) output.WriteLine(script.ToString());

        var (exit, err) = timed
            ? WindowTests.RunProgram(data, "--script", file, "--set", "debug.frameTimes=true")
            : WindowTests.RunProgram(data, "--script", file);
        Assert.True(exit == 0, err);
        var menu = Path.Combine(shots, "menu.png");
        var (colours, _) = Shots.Look(menu, null);
        Assert.True(colours > 20, $"the menu looks blank: {colours} colours");
        foreach (var s in Screens)
        {
            var shot = Path.Combine(shots, s + ".png");
            Assert.True(File.Exists(shot), $"no screenshot of {s}: {err}");
            var (c, differs) = Shots.Look(shot, menu);
            Assert.True(c > 20, $"{s} looks blank: {c} colours");
            Assert.True(differs > 200, $"{s} looks like the menu: only {differs} pixels differ");
        }
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.DoesNotContain("[UI] loader", log);
        if (timed) ReportTimes(log, shots);
    }

    /// <summary>The second comic, as a player opens it: the story list, its question, the video's card watched to its end
    /// and closed, then the comic with its countdown and, after 3 s, its skip button, which leads back to the menu.</summary>
    [Fact]
    public void The_second_comic_after_its_video_counts_down_and_skips_back_to_the_menu()
    {
        Directory.CreateDirectory(_dir);
        var taps = FindTaps("English");
        var data = DataFor("English");
        var shots = Path.Combine(Environment.GetEnvironmentVariable("TOVALO_SHOTS") ?? _dir, "Comic");
        Directory.CreateDirectory(shots);
        var close = Tovalo.Platform.AdModuleStandIn.CloseButtonCenter;
        var script = new StringBuilder();
        void Tap(double at, Vector2 p) => script.AppendLine($"{Shots.F(at)} tap {Shots.F(p.X)} {Shots.F(p.Y)}");
        Tap(3.5, taps["story"]);
        Tap(4.3, taps["story.item"]);
        Tap(5.1, taps["story.yes"]);
        // the stand-in's video lasts 2 s here; its close button ends it
        script.AppendLine($"{Shots.F(6.0)} shot {Path.Combine(shots, "video.png")}");
        Tap(8.2, new Vector2(close.X, close.Y));
        script.AppendLine($"{Shots.F(9.0)} shot {Path.Combine(shots, "comic.png")}");
        script.AppendLine($"{Shots.F(12.0)} shot {Path.Combine(shots, "skip.png")}");
        Tap(12.3, SkipCentre());
        script.AppendLine($"{Shots.F(14.3)} shot {Path.Combine(shots, "back.png")}");
        script.AppendLine($"{Shots.F(14.5)} quit");
        var lines = new List<string>();
        void Record(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        Log.Written += Record;
        int exit;
        try
        {
            // the program's own start, the services' start-up of the entry scene included
            exit = DesktopHost.Run(new DesktopOptions
            {
                DataFolder = data,
                Script = HarnessScript.Parse(script.ToString()),
                WindowWidth = 480,
                WindowHeight = 852,
                Settings = new Dictionary<string, string> { ["ads.standInVideoSeconds"] = "2" },
            }, Program.Compose);
        }
        finally { Log.Written -= Record; }
        var log = string.Join("\n", lines);
        Assert.True(exit == 0, log);
        Assert.Contains("scene 'ManHua02' loaded", log);
        Assert.True(log.LastIndexOf("scene 'Main' loaded", StringComparison.Ordinal) > log.IndexOf("scene 'ManHua02' loaded", StringComparison.Ordinal),
            "the skip did not lead back to the menu");
        // the skip button shows after 3 s: the two comic shots differ there, and both differ from the menu after
        var (_, skipShown) = Shots.Look(Path.Combine(shots, "skip.png"), Path.Combine(shots, "comic.png"));
        Assert.True(skipShown > 100, "nothing changed on the comic between 1 s and 3 s");
        var (c, back) = Shots.Look(Path.Combine(shots, "back.png"), Path.Combine(shots, "skip.png"));
        Assert.True(c > 20 && back > 200, "the menu did not come back");
    }

    /// <summary>The middle of the skip button, as the comic's scene file places it.</summary>
    static Vector2 SkipCentre()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsRoot(), "scenes", "ManHua02.scene.json")));
        var skip = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Skip")
            .GetProperty("components")[0].GetProperty("fields");
        float V(string n) => skip.GetProperty(n).GetSingle();
        return new Vector2(V("x") + V("width") / 2, V("y") + V("height") / 2);
    }

    /// <summary>The frame figures of the menu and of the achievements screen (the windows that lie wholly between their
    /// screenshot and the next tap), and the release that entered the level.</summary>
    void ReportTimes(string log, string shots)
    {
        var lines = log.Split('\n');
        string? Within(string shot)
        {
            int at = Array.FindIndex(lines, l => l.Contains("screenshot saved") && l.Contains(shot));
            if (at < 0) return null;
            for (int i = at + 1; i < lines.Length && !lines[i].Contains("handled and drawn"); i++)
                if (lines[i].Contains("[frame times]") && lines[i].Contains(" frames in ")) return lines[i];
            return null;
        }
        var menu = Within("menu.png");
        var achievements = Within("achievements.png");
        var release = lines.LastOrDefault(l => l.Contains("handled and drawn"));
        Assert.True(menu != null && achievements != null && release != null, "no frame figures in the log:\n" + log);
        var (_, differs) = Shots.Look(Path.Combine(shots, "card.png"), Path.Combine(shots, "menu.png"));
        Assert.True(differs > 200, "the level card was not drawn");
        Assert.Contains("'Level_dognoentry'", log);
        output.WriteLine("menu: " + menu);
        output.WriteLine("achievements: " + achievements);
        output.WriteLine("entering level 1: " + release);
    }
}
