/*
 * Plays the game's shell from the entry scene on: logo, loading overlay, main menu, level cards,
 * levels and comics. Each test creates its own EntryRun and calls Enter before it touches the
 * controllers; When then runs the game until a condition holds and gives the time, while
 * Host.Advance lets a fixed time pass. The tests compare those times, the recorded scene loads,
 * the events handed out and the logged errors with what the flow should produce. Tests of the
 * menu's behaviour first wait until "Main" has loaded, so that the start's own load does not mix
 * with theirs.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Shell;

public class EntryAndFlowTests
{
    /// <summary>
    /// One frame at 60 per second, with a hair added for rounding. A moment due at 1 s is thus
    /// accepted from about 0.983 to 1.017 s.
    /// </summary>
    const double Frame = 1.0 / 60 + 1e-6;

    [Fact]
    public void The_start_shows_the_logo_asks_for_the_menu_at_1_s_loads_it_at_2_s_and_clears_the_way()
    {
        using var run = new EntryRun();
        double t0 = run.Enter();
        var logo = EntryRun.Shown<UI_UILogo>();
        Assert.NotNull(logo);
        Assert.Equal("v 1.0.0", logo.m_LabelVersionNumber.Text);
        Assert.Equal((UiRoot.Instance.Width, UiRoot.Instance.Height), (logo.Width, logo.Height));
        Assert.False(Input.MultiTouchEnabled);
        Assert.Equal(60, App.TargetFrameRate);
        Assert.Equal(50, run.Data.getTiLi()); // the player data started: a first run

        // The overlay comes up at 1 s and the logo goes at 1.5 s, so the two overlap for half a
        // second.
        double asked = run.When(() => EntryRun.Shown<UI_UILoadingWithBack>() != null) - t0;
        Assert.InRange(asked, 1 - Frame, 1 + Frame);
        double logoGone = run.When(() => logo.IsDisposed) - t0;
        Assert.InRange(logoGone, 1.5 - Frame, 1.5 + Frame);
        // Held before the menu loads, because the overlay is disposed about 0.05 s afterwards and
        // could no longer be looked up.
        var overlay = EntryRun.Shown<UI_UILoadingWithBack>()!;
        run.When(() => run.Loads.Any(l => l.Scene == "Main"));
        double loaded = run.Loads.Single(l => l.Scene == "Main").Time - t0;
        Assert.InRange(loaded, 2 - Frame, 2 + 2 * Frame);
        double overlayGone = run.When(() => overlay.IsDisposed) - t0;
        // Measured from the load that was observed, not from the start, so the tolerance of the
        // load does not add to this one.
        Assert.InRange(overlayGone - loaded, 0.05 - Frame, 0.05 + Frame);

        // the shell objects survive the change; the entry controller does not, its reference does
        Assert.NotNull(GameController.inst);
        Assert.False(GameController.inst!.IsDestroyed);
        // The static reference still points at the destroyed controller, so a non-null Instance
        // does not mean that it is alive.
        Assert.True(AppEnterSceneController.Instance!.IsDestroyed);
        Assert.Equal(["AppEnter", "Main"], run.Loads.Select(l => l.Scene));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// A first run starts with 50. The first game takes 30 off, so the plain entry finds 20 left,
    /// while the clearing entry is back at 50.
    /// </summary>
    [Theory]
    [InlineData("AppEnter", 20)]
    [InlineData("AppEnterClear", 50)] // every key deleted first: the first-run set-up runs again
    public void The_clear_switch_deletes_the_stored_progress_before_the_player_data_starts(string scene, int stamina)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovalo-clear-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Ended in its own block before the second run starts, since both use the same data
            // folder and the same static controllers.
            using (var first = new EntryRun(data))
            {
                first.Enter();
                first.Data.setTiLi(-30);
                first.Host.Quit();
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder under it.
            using var run = new EntryRun(data);
            run.Enter(scene);
            Assert.Equal(stamina, run.Data.getTiLi());
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Every_package_there_is_registered_with_its_bindings_and_a_level_package_not_there_is_logged()
    {
        using var run = new EntryRun();
        run.Enter();
        foreach (var name in new[] { "UITovalo", "Achievements", "Achievements02", "BG01", "BG11" })
            Assert.NotNull(UiPackage.GetByName(name));
        Assert.True(UiObjectFactory.IsRegistered(UI_UIMain.URL));
        Assert.True(UiObjectFactory.IsRegistered(BG04.UI_BackGround4.URL));
        // Either outcome is accepted for each of Level_01 to Level_40, but it must match the
        // registry, so adding a level package needs no change here.
        for (int i = 1; i <= 40; i++)
        {
            var name = "Level_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            if (UiPackageRegistry.Exists(name)) Assert.NotNull(UiPackage.GetByName(name));
            else Assert.Contains(run.Lines, l => l.Message.Contains("not there yet") && l.Message.Contains(name));
        }
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Reads the running GameController, so it can be called only after Enter.
    /// </summary>
    static string SceneOf(string index) => GameController.inst!.getLevelScenesName(index);

    [Theory]
    [InlineData("39", "40")]
    [InlineData("40", null)] // after the last level, the main menu
    [InlineData("", "1")]    // no level entered yet: the first
    public void The_next_level_after_39_40_and_none(string current, string? next)
    {
        using var run = new EntryRun();
        run.Enter();
        run.When(() => run.Loads.Any(l => l.Scene == "Main"));
        // Lets the start's overlay go, which takes 0.05 s after the load. An overlay found later
        // then belongs to the change under test.
        run.Host.Advance(0.2);
        var game = run.Game;
        // An index that no record has gives a blank record, which stands for no level entered.
        game.mLevelScenes = game.mLevelScenesList.FirstOrDefault(r => r.Index == current) ?? new LevelScenes();
        double t = Time.RealtimeSinceStartup;
        game.ChangeSceneToNextLevel();
        if (next == null)
        {
            Assert.NotNull(EntryRun.Shown<UI_UILoadingWithBack>());
            // The start already loaded "Main" once, so the second load is the one that proves the
            // return to the menu.
            run.When(() => run.Loads.Count(l => l.Scene == "Main") == 2);
            Assert.InRange(run.Loads[^1].Time - t, 1 - Frame, 1 + 2 * Frame);
            return;
        }
        var card = EntryRun.Shown<UI_UIWhichDay>();
        Assert.NotNull(card);
        // No frame has run since the call, so the card, the current record and the level number
        // must all be set within it.
        Assert.Equal(next, card.m_lblTitle.Text);
        Assert.Equal(game.mLevelScenes.Name, card.m_lblLevelName.Text);
        Assert.Equal(next, game.CurrentLevel);
        run.When(() => run.Loads[^1].Scene == SceneOf(next));
        Assert.InRange(run.Loads[^1].Time - t, 2 - Frame, 2 + 2 * Frame);
        run.When(() => card.IsDisposed);
        Assert.InRange(Time.RealtimeSinceStartup - run.Loads[^1].Time, 0.05 - Frame, 0.05 + Frame);
    }

    [Fact]
    public void Entering_a_level_hands_dygrs_only_when_the_number_changes_and_dygrcs_every_time()
    {
        using var run = new EntryRun();
        run.Enter();
        var game = run.Game;
        // Entering 5 hands both events and the replay only "dygrcs5". Going on to 6 changes the
        // number and hands both again, and the last replay hands only "dygrcs6".
        game.ChangeSceneToLevel("5");
        game.ChangeSceneToReplayLevel();
        game.ChangeSceneToNextLevel();
        game.ChangeSceneToReplayLevel();
        Assert.Equal(["dygrs5", "dygrcs5", "dygrcs5", "dygrs6", "dygrcs6", "dygrcs6"], run.Events);
        // the menu records the tapped level itself: an entry from the menu hands only "dygrcs"
        game.CurrentLevel = "9";
        game.ChangeSceneToLevel("9");
        Assert.Equal("dygrcs9", run.Events[^1]);
        // With "dygrcs6" directly before "dygrcs9", no "dygrs9" can have come between them.
        Assert.Equal("dygrcs6", run.Events[^2]);
    }

    [Theory]
    [InlineData("41")]
    [InlineData("0")]
    [InlineData("")]
    public void A_level_number_no_record_has_logs_an_error_and_changes_nothing(string index)
    {
        using var run = new EntryRun();
        run.Enter();
        run.When(() => run.Loads.Any(l => l.Scene == "Main"));
        run.Host.Advance(0.2);
        var game = run.Game;
        game.ChangeSceneToLevel("3");
        // A level takes 2 s to load and its card another 0.05 s to go, so the state is at rest
        // when the snapshot is taken.
        run.Host.Advance(2.5);
        // The number of root children is included so that any view left on screen by the refused
        // entry shows up, whatever its type.
        var before = (game.mLevelScenes, game.CurrentLevel, run.Events.Count, run.Loads.Count, UiRoot.Instance.NumChildren);
        game.ChangeSceneToLevel(index);
        // Longer than the 2 s of a level change, so a load that was merely delayed would be caught
        // as well.
        run.Host.Advance(3);
        Assert.Equal(before, (game.mLevelScenes, game.CurrentLevel, run.Events.Count, run.Loads.Count, UiRoot.Instance.NumChildren));
        Assert.Equal(SceneOf("3"), SceneManager.ActiveSceneName);
        Assert.Single(run.Errors, e => e.Contains($"no level '{index}'"));
    }

    [Fact]
    public void A_level_whose_scene_is_not_there_is_not_entered_and_the_player_is_told_so()
    {
        using var run = new EntryRun();
        run.Enter();
        run.RemoveScene(SceneOf("3"));
        run.When(() => run.Loads.Any(l => l.Scene == "Main"));
        run.Host.Advance(0.2);
        // Drops what the start handed out, so the check for "dygr" events concerns the refused
        // entry alone.
        run.Events.Clear();
        run.Game.ChangeSceneToLevel("3");
        Assert.Null(EntryRun.Shown<UI_UIWhichDay>());
        run.Host.Advance(0.1);
        Assert.Equal(run.Data.getLocalValue(GameController.ToastLevelNotReady), EntryRun.Shown<UI_UITiLiEffect>()!.m_ntili.Text);
        // Outlasts the usual 2 s wait, to show that the level does not load later either.
        run.Host.Advance(3);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
        Assert.Single(run.Loads, l => l.Scene == "Main");
        Assert.DoesNotContain(run.Events, e => e.StartsWith("dygr", StringComparison.Ordinal));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_missing_scene_is_an_error_in_the_log_and_the_running_scene_stays()
    {
        using var run = new EntryRun();
        run.Enter();
        run.Host.Advance(0.1);
        var entry = AppEnterSceneController.Instance!;
        SceneManager.LoadScene("NoSuchScene");
        // Little more than 0.1 s has passed since the entry, well before the start loads the menu
        // at 2 s, so "AppEnter" can only be left through the request above.
        run.Host.Frame(2);
        Assert.Equal("AppEnter", SceneManager.ActiveSceneName);
        Assert.False(entry.IsDestroyed);
        Assert.Single(run.Errors, e => e.Contains("NoSuchScene"));
    }

    [Fact]
    public void A_comic_loads_at_once_without_an_overlay()
    {
        using var run = new EntryRun();
        run.Enter();
        run.Game.ChangeSceneToStory(2);
        // One frame is enough here, where a level needs 2 s. The start's own overlay is not due
        // until 1 s, so it cannot disturb the checks below.
        run.Host.Frame();
        Assert.Equal("ManHua02", SceneManager.ActiveSceneName);
        // the comic shows its own view; no loading overlay or level card comes with it
        Assert.Null(EntryRun.Shown<UI_UILoadingWithBack>());
        Assert.Null(EntryRun.Shown<UI_UIWhichDay>());
    }

    [Fact]
    public void While_the_time_scale_is_0_the_card_stays_and_the_level_does_not_load()
    {
        using var run = new EntryRun();
        run.Enter();
        run.When(() => run.Loads.Any(l => l.Scene == "Main"));
        run.Game.ChangeSceneToLevel("2");
        // Stopped before any frame runs after the request, so none of the card's 2 s has passed
        // yet.
        Time.TimeScale = 0;
        run.Host.Advance(5);
        Assert.NotNull(EntryRun.Shown<UI_UIWhichDay>());
        Assert.Equal("Main", SceneManager.ActiveSceneName);
        Time.TimeScale = 1;
        // The whole wait is still to come: 2 s for the load and 0.05 s for the card, with a little
        // to spare.
        run.Host.Advance(2.2);
        Assert.Equal(SceneOf("2"), SceneManager.ActiveSceneName);
        Assert.Null(EntryRun.Shown<UI_UIWhichDay>());
    }
}
