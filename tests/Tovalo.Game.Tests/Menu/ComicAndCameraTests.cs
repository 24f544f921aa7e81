/*
 * Checks the comic screens and the camera helpers on a headless host. Each test starts a MenuRun,
 * which sets up the host and the registered types, and only then builds its objects in code or
 * loads a real scene. Time moves only through Host.Frame and Host.Advance, so the countdown and
 * the skip button's delay can be checked just before and just after a change. Taps go in by screen
 * position, as a player's would.
 */
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Gui;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

public class ComicTests
{
    /// <summary>A comic built in code as its scene file would, with the countdown set before it starts.</summary>
    static manhuaController Comic(int waitTime, int level = 0)
    {
        var go = new GameObject("Comic");
        var canvas = go.AddComponent<GuiCanvas>();
        var text = go.AddComponent<GuiText>();
        var skip = go.AddComponent<GuiButton>();
        (skip.x, skip.y, skip.width, skip.height, skip.visible) = (430, 24, 108, 72, false);
        var back = go.AddComponent<GuiPanel>();
        var comic = go.AddComponent<manhuaController>();
        (comic.waitTime, comic.willGoToLevel, comic.timeBoard, comic.canvas, comic.btnSkip, comic.animObject) = (waitTime, level, text, canvas, skip, back);
        // The real scene binds this click in its file; without the line a tap on the skip button
        // would not reach the comic built here.
        skip.Clicked += comic.callback_skip;
        return comic;
    }

    /// <summary>
    /// Taps the middle of the element's rectangle, for the skip button above 430 + 54 = 484 and 24
    /// + 36 = 60. The tap is a screen position, so a hidden element does not receive it.
    /// </summary>
    static void TapOn(MenuRun run, GuiElement e) => run.Host.Pointer.Tap(e.x + e.width / 2, e.y + e.height / 2);

    [Fact]
    public void A_comic_of_5_s_counts_5_to_0_and_ends_5_s_after_it_starts()
    {
        using var run = new MenuRun();
        var comic = Comic(5);
        var seen = new List<string>();
        run.Host.Frame();
        seen.Add(comic.timeBoard!.text);
        // After step i the time is (i + 1) * 0.1 s, so i = 49 is 5 s, the first step at which the
        // comic may have ended.
        for (int i = 0; i < 50; i++)
        {
            run.Host.Advance(0.1);
            // Only a changed text is added, so the list holds the order of the values and would
            // show a skipped or repeated one.
            if (comic.timeBoard.text != seen[^1]) seen.Add(comic.timeBoard.text);
            Assert.Equal(i >= 49, comic.isBreak);
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        Assert.False(comic.canvas!.visible);
        Assert.False(comic.animObject!.visible);
    }

    /// <summary>
    /// Zero still takes one tick of a second and then ends, while -1 shows 0 and does not end
    /// within the first 1.05 s.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_countdown_never_shows_a_negative_time(int waitTime, bool endsAfterOneSecond)
    {
        using var run = new MenuRun();
        var comic = Comic(waitTime);
        run.Host.Frame();
        Assert.Equal("0", comic.timeBoard!.text);
        run.Host.Advance(1.05);
        Assert.Equal("0", comic.timeBoard.text);
        Assert.Equal(endsAfterOneSecond, comic.isBreak);
        run.Host.Advance(3);
        Assert.Equal("0", comic.timeBoard.text);
        // The field must not be counted below its starting value, whatever the label shows.
        Assert.True(comic.waitTime >= waitTime);
    }

    [Fact]
    public void The_skip_button_shows_after_3_s_and_stops_the_countdown_where_it_stands()
    {
        using var run = new MenuRun();
        var comic = Comic(12);
        run.Host.Frame();
        run.Host.Advance(2.9);
        Assert.False(comic.btnSkip!.IsShown);
        // a tap where the hidden button is goes to the comic view, not to the button
        TapOn(run, comic.btnSkip);
        Assert.False(comic.isBreak);
        // 2.9 + 0.2 = 3.1 s, just past the moment at which the button appears.
        run.Host.Advance(0.2);
        Assert.True(comic.btnSkip.IsShown);
        TapOn(run, comic.btnSkip);
        Assert.True(comic.isBreak);
        // Three whole seconds have been counted when the tap comes: 12 - 3 = 9.
        Assert.Equal("9", comic.timeBoard!.text);
        Assert.False(comic.canvas!.visible);
        run.Host.Advance(3);
        Assert.Equal("9", comic.timeBoard.text);
        Assert.Equal(9, comic.waitTime);
    }

    [Fact]
    public void The_comic_scene_records_itself_as_seen_at_its_start_and_its_view_goes_with_the_scene()
    {
        using var run = new MenuRun();
        run.Host.LoadScene("ManHua02");
        Assert.True(Prefs.IsStory02Played);
        Assert.False(Prefs.IsStory01Played);
        var comic = EngineObject.FindObjectOfType<manhuaController>()!;
        var view = comic.uI_UIManhua!;
        Assert.Same(view, Assert.Single(MenuRun.OnRoot<UI_UIManhua>()));
        Assert.Equal((640f, 1136f), (view.Width, view.Height));
        Assert.Equal("12", comic.timeBoard!.text);
        Assert.Same(GameObject.Find("ComicCanvas")!.GetComponent<GuiCanvas>(), comic.canvas);
        Assert.False(comic.btnSkip!.IsShown);
        run.Host.Advance(3.1);
        // the scene file binds the skip button's click to the comic
        TapOn(run, comic.btnSkip);
        Assert.True(comic.isBreak);
        // The warnings are joined into the failure message, so a failed run tells what was logged.
        Assert.True(run.Warnings.Count == 0, string.Join("\n", run.Warnings));

        run.Host.LoadScene("Main");
        Assert.True(view.IsDisposed);
        Assert.Empty(MenuRun.OnRoot<UI_UIManhua>());
    }

    /// <summary>
    /// RecordSeen is called with the scene's name alone, no comic being loaded. A name without a
    /// flag, such as ManHua03, leaves all three false.
    /// </summary>
    [Theory]
    [InlineData("ManHua01", true, false, false)]
    [InlineData("ManHua02", false, true, false)]
    [InlineData("Help", false, false, true)]
    [InlineData("ManHua03", false, false, false)]
    public void Each_comic_sets_only_its_own_flag(string scene, bool story1, bool story2, bool help)
    {
        using var run = new MenuRun();
        manhuaController.RecordSeen(scene);
        Assert.Equal((story1, story2, help), (Prefs.IsStory01Played, Prefs.IsStory02Played, Prefs.IsHelpPlayed));
    }
}

public class CameraFitTests
{
    /// <summary>
    /// The 640 x 1136 design is scaled to fit and centred, as fractions of the screen. For 1080 x
    /// 2340 the scale is 1080 / 640 = 1.6875, the height 1917 / 2340 = 0.82 and the margin 0.09
    /// above and below. A null expectation stands for the full viewport.
    /// </summary>
    [Theory]
    [InlineData(640, 1136, null)]
    [InlineData(1080, 2340, new[] { 0f, 0.09f, 1f, 0.82f })]
    [InlineData(1536, 2048, new[] { 0.12f, 0f, 0.75f, 1f })]
    [InlineData(1280, 1024, new[] { 0.27f, 0f, 0.45f, 1f })]
    public void The_viewport_fit_letterboxes_the_design_to_the_hundredth(int w, int h, float[]? expected)
    {
        using var run = new MenuRun();
        Screen.SetSize(w, h);
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<CameraAspectComponents>();
        run.Host.Frame();
        var want = expected == null ? ViewportRect.Full : new ViewportRect(expected[0], expected[1], expected[2], expected[3]);
        Assert.Equal(want, camera.Rect);
        // The component removes itself once it has set the viewport.
        Assert.Null(go.GetComponent<CameraAspectComponents>());
    }

    /// <summary>
    /// A screen of 9 to 16 or wider gets size 5. A narrower one gets half the design width times
    /// height over width: 320 * 2340 / 1080 = 693.33. 640 x 1136 is a shade wider than 9 to 16, so
    /// it keeps 5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, false)]
    [InlineData(640, 1136, 5f, false)]
    [InlineData(1080, 2340, 693.33f, true)]
    [InlineData(1536, 2048, 5f, false)]
    public void The_orthographic_fit_widens_the_view_only_below_9_to_16(int w, int h, float size, bool faint)
    {
        using var run = new MenuRun();
        Screen.SetSize(w, h);
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        // Starts from a size that no case expects, so a result of 5 shows that the component set
        // it. No frame is run: the fit is done as the component is added.
        camera.OrthographicSize = 1;
        go.AddComponent<CameraAspectComponents2>();
        Assert.Equal(size, camera.OrthographicSize, 2);
        Assert.Equal(faint ? new Rgba(0, 0, 0, 26) : Camera.DefaultBackground, camera.BackgroundColor);
    }

    [Fact]
    public void The_frame_rate_label_is_drawn_by_the_engine_UI_at_0_100()
    {
        using var run = new MenuRun();
        var fps = new GameObject("Fps").AddComponent<ShowFPS>();
        run.Host.Advance(1.2);
        Assert.Equal(60, fps.f_Fps, 0);
        // Single also fails if the label is drawn twice in a frame.
        var text = run.Host.Runtime.DrawList.Commands.ToArray().Single(c => c.Kind == DrawKind.Text && c.Text!.StartsWith("FPS:"));
        Assert.Matches(@"^FPS:\d+\.\d\d$", text.Text);
        Assert.Equal((0f, 100f), (text.X, text.Y));
    }
}
