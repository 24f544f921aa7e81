/*
 * Plays the fixture level through its endings, pause and hint panels, and checks what these do to
 * the records, stamina, events and the level itself. A test builds a FrameRun, which hooks the
 * static log and event sink and must be disposed, so it is held with using. WinLevel, LoseLevel
 * and OpenPause bring the level to a panel by taps, drags and steps of the host's clock. The test
 * then taps the panel's buttons and reads Data, Events, Logged and Level.Disposed. An ending works
 * in two stages, the label at 0.6 s and the panel at 1.6 s, so the amount passed to Host.Advance
 * decides which of them a check sees.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.LevelFrame;

public class PanelTests
{
    /// <summary>
    /// The fixture's own ending keys. They do not change with the catalogue level given to
    /// FrameRun, so levels 1 and 5 share them.
    /// </summary>
    const string Win = "fixture_1", Loss = "fixture_-1";

    /// <summary>The key onto the dog: the winning transition, its "gamewin" label at 0.6 s, the panel 1 s later.</summary>
    static UI_UIWin WinLevel(FrameRun run)
    {
        // PickUp must finish first: it waits for the copy to land, and Copy throws while the
        // backpack has no such child.
        run.PickUp(run.Content.m_item2);
        run.Host.Pointer.Drag(run.Copy("item2"), run.Content.m_target);
        // the label at 0.6 s, the panel 1 s later; its buttons take taps at once, the "+5" toast over it or not
        run.Host.Advance(1.7);
        // A missing panel throws here, so a broken ending is reported as such and not as a null
        // reference later in the test.
        return run.OnRoot<UI_UIWin>("m_UI_UIWin") ?? throw new InvalidOperationException("no win panel");
    }

    /// <summary>A tap on the door: the losing transition, its "gameover" label at 0.6 s, the panel 1 s later.</summary>
    static UI_UILose LoseLevel(FrameRun run)
    {
        run.Host.Pointer.Tap(run.Content.m_door);
        // 0.6 s to the label plus 1 s to the panel makes 1.6 s; the last 0.1 s is margin.
        run.Host.Advance(1.7);
        return run.OnRoot<UI_UILose>() ?? throw new InvalidOperationException("no lose panel");
    }

    [Fact]
    public void A_win_records_the_ending_opens_the_next_level_and_a_second_later_gives_5_back_and_shows_its_panel()
    {
        using var run = new FrameRun(level: 5);
        // The win is played by hand because WinLevel runs straight on to the panel, and this test
        // has to stop between the label and the panel.
        run.PickUp(run.Content.m_item2);
        run.Host.Pointer.Drag(run.Copy("item2"), run.Content.m_target);
        Assert.True(run.Frame.m_block.Visible);
        // 0.7 s is past the label at 0.6 s and well short of the panel at 1.6 s.
        run.Host.Advance(0.7);
        Assert.Null(run.OnRoot<UI_UIWin>());
        // The ending and the next level are stored with the label, while stamina is still 50. The
        // 5 comes back only in the second stage, together with the panel.
        Assert.True(run.Data.getAchievementsState(Win));
        Assert.Equal(1, run.Data.getAchievementsIsNew(Win));
        // State 1 is an opened level; the loss test below finds level 6 still at 4.
        Assert.Equal(1, run.Data.getLevelState(6));
        Assert.Equal(50, run.Data.getTiLi());

        run.Host.Advance(1);
        var panel = run.OnRoot<UI_UIWin>("m_UI_UIWin");
        Assert.NotNull(panel);
        Assert.Equal(55, run.Data.getTiLi());
        // Page 0 is the ordinary win panel; level 40 switches the controller to page 1.
        Assert.Equal(0, panel.m_c1.SelectedIndex);
        Assert.Equal("ui://achvmt01e01p1", panel.m_imgWinContent.Url);
        Assert.Equal("狗狗拿到了钥匙！", panel.m_txtWinContent.Text);
        Assert.True(panel.m_imgIsNew.Visible);
        Assert.Equal(run.Root.Width, panel.Width);
        Assert.Contains("dygtg5", run.Events);
        // the ending keeps the level locked; only the panel above it takes touches
        run.Host.Advance(3);
        Assert.True(run.Frame.m_block.Visible);
    }

    [Fact]
    public void An_ending_reached_before_hides_the_new_mark_but_stores_it_as_new_again()
    {
        using var run = new FrameRun();
        // Reached before and no longer new, both stored before the play. The mark has to follow
        // this earlier state: the ending sets the new flag to 1 again, so reading the flag back
        // afterwards would show the mark wrongly.
        run.Data.setAchievementsState(Win, 1);
        run.Data.setAchievementsIsNew(Win, 0);
        var panel = WinLevel(run);
        Assert.False(panel.m_imgIsNew.Visible);
        Assert.Equal(1, run.Data.getAchievementsIsNew(Win));
    }

    [Fact]
    public void The_panel_shows_the_ending_in_the_players_language()
    {
        using var run = new FrameRun();
        // Set before the ending runs, so the panel picks its text in this language. FrameRun
        // resets Language on dispose.
        Language.Instance.currentLanguage = "English";
        var panel = WinLevel(run);
        Assert.Equal("The dog has the key!", panel.m_txtWinContent.Text);
    }

    [Fact]
    public void Winning_level_20_gives_no_stamina_back_and_its_replay_is_free()
    {
        using var run = new FrameRun(level: 20);
        var panel = WinLevel(run);
        // Another level would stand at 55 here. As nothing was given back, the replay below must
        // leave 50 too, not 45.
        Assert.Equal(50, run.Data.getTiLi());
        run.Host.Pointer.Tap(panel.m_btnReplay);
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal(1, run.Level.Disposed);
        Assert.Contains("dygrcs20", run.Events);
        Assert.True(panel.IsDisposed);
    }

    [Fact]
    public void Winning_level_40_shows_the_last_page_opens_nothing_and_next_charges_5()
    {
        using var run = new FrameRun(level: 40);
        // The whole stored string is kept, so a change to the state of any level would show, not
        // just one to a level 41.
        string before = Prefs.LevelsState;
        var panel = WinLevel(run);
        Assert.Equal(1, panel.m_c1.SelectedIndex);
        Assert.Equal(before, Prefs.LevelsState);
        // Level 40 still gives its 5 back (50 + 5 = 55), and next takes them again (55 - 5 = 50)
        // though it leads to the loading overlay and not to a level.
        Assert.Equal(55, run.Data.getTiLi());
        run.Host.Pointer.Tap(panel.m_btnNext);
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal(1, run.Level.Disposed);
        Assert.NotNull(run.OnRoot<UI_UILoadingWithBack>());
    }

    [Fact]
    public void A_loss_records_the_ending_as_newly_lost_gives_nothing_back_and_opens_no_level()
    {
        using var run = new FrameRun();
        // Played by hand for the same reason as the win: at 0.7 s the label has run and the panel
        // is not there yet.
        run.Host.Pointer.Tap(run.Content.m_door);
        run.Host.Advance(0.7);
        Assert.Null(run.OnRoot<UI_UILose>());
        run.Host.Advance(1);
        var panel = run.OnRoot<UI_UILose>();
        Assert.NotNull(panel);
        Assert.Equal("ui://achvmt01e01m1", panel.m_imgLoseContent.Url);
        Assert.Equal("门关着。", panel.m_txtLoseContent.Text);
        Assert.True(panel.m_imgIsNew.Visible);
        Assert.True(run.Data.getAchievementsState(Loss));
        // A new loss is stored as -1, a new win as 1, so the sign tells the two apart.
        Assert.Equal(-1, run.Data.getAchievementsIsNew(Loss));
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal(4, run.Data.getLevelState(6));
        Assert.Contains("sbrs5", run.Events);
    }

    [Fact]
    public void A_loss_reached_before_is_stored_as_newly_lost_again()
    {
        using var run = new FrameRun();
        run.Data.setAchievementsState(Loss, 1);
        // As with a repeated win, the mark stays hidden while the flag goes from 0 back to its new
        // value, here -1.
        run.Data.setAchievementsIsNew(Loss, 0);
        var panel = LoseLevel(run);
        Assert.False(panel.m_imgIsNew.Visible);
        Assert.Equal(-1, run.Data.getAchievementsIsNew(Loss));
    }

    /// <summary>
    /// Names the panel to open in the theory's data. It is public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Panel { Win, Lose, Pause }

    /// <summary>
    /// A win pays its 5 before the button is tapped, so even a start at 0 can afford the replay: 0
    /// + 5 - 5 = 0. A loss or a pause pays nothing, so 4 is too little for the charge of 5 and
    /// stays 4. Back is free and leaves with whatever is there.
    /// </summary>
    [Theory]
    // panel, button, stamina before: the button leaves the level when it may, charging 5 where it costs
    [InlineData(Panel.Win, "btnReplay", 50, 50 + 5 - 5, true)]
    [InlineData(Panel.Win, "btnReplay", 0, 0 + 5 - 5, true)]
    [InlineData(Panel.Win, "btnNext", 50, 50, true)]
    [InlineData(Panel.Lose, "btnReplay", 50, 45, true)]
    [InlineData(Panel.Lose, "btnReplay", 4, 4, false)]
    [InlineData(Panel.Pause, "btnRestart", 50, 45, true)]
    [InlineData(Panel.Pause, "btnRestart", 4, 4, false)]
    [InlineData(Panel.Win, "btnBack", 50, 55, true)]
    [InlineData(Panel.Lose, "btnBack", 4, 4, true)]
    [InlineData(Panel.Pause, "btnBack", 4, 4, true)]
    public void A_panel_button_that_costs_stamina_leaves_the_level_only_when_the_charge_is_taken(Panel which, string button, int stamina, int after, bool leaves)
    {
        using var run = new FrameRun(stamina: stamina);
        UiComponent panel = which switch
        {
            Panel.Win => WinLevel(run),
            Panel.Lose => LoseLevel(run),
            _ => OpenPause(run),
        };
        // Drops what the ending and the opening of the panel handed over, so that index 0 below is
        // the button's own event.
        run.Events.Clear();
        run.Host.Pointer.Tap(panel.GetChild(button)!);
        // The default arm serves both btnReplay and btnRestart, which hand over the same event. It
        // comes first even when the charge is then refused.
        var handed = button switch { "btnBack" => "djguanka", "btnNext" => "djjix", _ => "djzhongw" };
        Assert.Equal(handed, run.Events[0]);
        // where the button leads: the menu's loading overlay, or the level card of the level entered
        if (!leaves) Assert.Single(run.Events);
        else if (button == "btnBack") Assert.NotNull(run.OnRoot<UI_UILoadingWithBack>());
        else Assert.Contains(button == "btnNext" ? "dygrcs6" : "dygrcs5", run.Events);
        Assert.Equal(after, run.Data.getTiLi());
        // Exactly 1 also rules out a level that is disposed twice on its way out.
        Assert.Equal(leaves ? 1 : 0, run.Level.Disposed);
        Assert.Equal(leaves, panel.IsDisposed);
        Assert.Equal(leaves, run.Frame.IsLevelLeft);
        Assert.Equal(button == "btnBack", run.Data.isBack);
        // A refused charge puts the stamina dialog on the root; a button that leaves must not.
        Assert.Equal(!leaves, run.Root.GetChild(GameController.TiLiDialogName) != null);
    }

    [Fact]
    public void The_win_panels_next_with_too_little_stamina_stays_and_offers_the_stamina_video()
    {
        using var run = new FrameRun(stamina: 0);
        var panel = WinLevel(run);
        // The win has just given 5 back, which would pay for next, so the stamina is lowered again
        // before the tap.
        run.Data.setTiLi(-5);
        run.Host.Pointer.Tap(panel.m_btnNext);
        Assert.False(panel.IsDisposed);
        Assert.Equal(0, run.Level.Disposed);
        Assert.NotNull(run.Root.GetChild(GameController.TiLiDialogName));
    }

    /// <summary>The catalogue names a scene the game does not have, as for a level not built yet.</summary>
    static void NotBuilt(FrameRun run, string level) => run.Game.mLevelScenesList.Single(r => r.Index == level).SceneName = "Level_notbuiltyet";

    /// <summary>
    /// Compares the text and not just the type, so another toast on the root does not count as the
    /// message.
    /// </summary>
    static bool Told(FrameRun run) =>
        run.Root.Children.OfType<UI_UITiLiEffect>().Any(t => t.m_ntili.Text == run.Data.getLocalValue(GameController.ToastLevelNotReady));

    [Fact]
    public void The_win_panels_next_to_a_level_not_built_yet_costs_nothing_says_so_and_leaves_the_other_ways_open()
    {
        using var run = new FrameRun(level: 5);
        // The catalogue entry is changed before the tap on next, which is when the scene is
        // needed.
        NotBuilt(run, "6");
        var panel = WinLevel(run);
        Assert.Equal(55, run.Data.getTiLi());
        run.Events.Clear();
        run.Host.Pointer.Tap(panel.m_btnNext);
        run.Host.Advance(0.1);
        Assert.True(Told(run));
        // The charge must not be taken before the scene is known to exist: 55 stays 55, and the
        // panel and level stay usable.
        Assert.Equal(55, run.Data.getTiLi());
        Assert.False(panel.IsDisposed);
        Assert.False(run.Frame.IsLevelLeft);
        Assert.Null(run.OnRoot<UI_UIWhichDay>());
        Assert.Equal(["djjix"], run.Events);
        // Replay still works after the refusal and takes its normal charge, 55 - 5 = 50.
        run.Host.Pointer.Tap(panel.m_btnReplay);
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Contains("dygrcs5", run.Events);
    }

    [Fact]
    public void The_skip_to_a_level_not_built_yet_opens_it_and_leads_to_the_menu()
    {
        using var run = new FrameRun(level: 5, ads: true);
        NotBuilt(run, "6");
        // State 2 means both hints are unlocked, which is what makes the skip button touchable.
        run.Data.setLevelTipsState(FixtureKey, 2);
        run.Host.Pointer.Tap(run.Hud.m_BtnQuestion);
        run.Host.Pointer.Tap(run.OnRoot<UI_UIQuestion>("UI_UIQuestion")!.m_btnTip03);
        run.Events.Clear();
        // Plays the video's result by hand; the tap on the skip alone does not leave the level.
        adController.instance!.callback_video();
        run.Host.Advance(0.1);
        Assert.True(Told(run));
        // Unlike next on the win panel, the skip does not stay: level 6 is opened in the records,
        // the level is left for the menu, and stamina is untouched.
        Assert.Equal(1, run.Data.getLevelState(6));
        Assert.Equal(1, run.Level.Disposed);
        Assert.True(run.Data.isBack);
        Assert.NotNull(run.OnRoot<UI_UILoadingWithBack>());
        Assert.DoesNotContain("dygrcs6", run.Events);
        Assert.Equal(50, run.Data.getTiLi());
    }

    static UI_UIPause OpenPause(FrameRun run)
    {
        run.Host.Pointer.Tap(run.Hud.m_BtnPause);
        return run.OnRoot<UI_UIPause>("m_UI_UIPause") ?? throw new InvalidOperationException("no pause panel");
    }

    [Fact]
    public void The_pause_panel_shows_the_level_number_lets_the_game_run_on_and_closes()
    {
        using var run = new FrameRun(level: 7);
        int paused = 0;
        run.Frame.PauseClicked = () => paused++;
        run.Frame.playTransIndex(run.Content.m_t1, false);
        // Outlasts the half-second lock that playing a step puts up, so the tap on the pause
        // button gets through.
        run.Host.Advance(0.6);
        var panel = OpenPause(run);
        Assert.Equal("7", panel.m_lblTitle.Text);
        Assert.Equal(1, paused);
        var sun = run.Content.GetChild("sun")!;
        // The sun's place is taken with the panel open; if it has moved 0.2 s later, the pause
        // panel has not stopped the clock.
        float x = sun.X;
        run.Host.Advance(0.2);
        Assert.NotEqual(x, sun.X);
        run.Host.Pointer.Tap(panel.m_btnClose);
        Assert.True(panel.IsDisposed);
        Assert.Equal(0, run.Level.Disposed);
    }

    [Fact]
    public void The_lose_panels_hint_button_opens_the_hint_panel_above_it()
    {
        using var run = new FrameRun();
        var lose = LoseLevel(run);
        run.Host.Pointer.Tap(lose.m_btnShowTips);
        var hints = run.OnRoot<UI_UIQuestion>("UI_UIQuestion");
        Assert.NotNull(hints);
        Assert.Contains("huodxians", run.Events);
        // A higher child index lies further on top, so the hints cover the lose panel.
        Assert.True(run.Root.GetChildIndex(hints) > run.Root.GetChildIndex(lose));
        run.Host.Pointer.Tap(hints.m_btnClose);
        Assert.True(hints.IsDisposed);
        Assert.False(lose.IsDisposed);
    }

    [Theory]
    // hint state: hint 1, hint 2, skip enabled; labels of hints 1 and 2
    [InlineData(0, true, false, false, false, false)]
    [InlineData(1, true, true, false, true, false)]
    [InlineData(2, true, true, true, true, true)]
    public void The_hint_buttons_open_one_by_one_with_the_hints_unlocked(int state, bool tip1, bool tip2, bool skip, bool label1, bool label2)
    {
        // Button n opens once n - 1 hints are unlocked, and label n changes once hint n itself is.
        // In state 1, hint 1 is unlocked, hint 2 can be tapped and the skip is still shut.
        using var run = new FrameRun();
        Language.Instance.currentLanguage = "English";
        run.Data.setLevelTipsState(FixtureKey, state);
        run.Host.Pointer.Tap(run.Hud.m_BtnQuestion);
        var panel = run.OnRoot<UI_UIQuestion>("UI_UIQuestion");
        Assert.NotNull(panel);
        foreach (var (button, on) in new[] { (panel.m_btnTip01, tip1), (panel.m_btnTip02, tip2), (panel.m_btnTip03, skip) })
        {
            Assert.Equal(on, button.Touchable);
            Assert.Equal(!on, button.Grayed);
        }
        Assert.Equal(label1, panel.m_n43.Text == "Unlocked");
        Assert.Equal(label2, panel.m_n46.Text == "Unlocked");
    }

    /// <summary>
    /// Hint states are stored under the level's key and not its catalogue number, so the same key
    /// serves runs as level 1 and level 5.
    /// </summary>
    const string FixtureKey = Tovalo.LevelFixture.FixtureAssets.LevelKey;

    [Fact]
    public void An_unlocked_hint_shows_at_once_and_a_locked_one_after_its_video()
    {
        using var run = new FrameRun(ads: true);
        run.Data.setLevelTipsState(FixtureKey, 1);
        run.Host.Pointer.Tap(run.Hud.m_BtnQuestion);
        var panel = run.OnRoot<UI_UIQuestion>("UI_UIQuestion")!;
        // Set to true on purpose, so the check below proves that the tap on a hint clears it.
        run.Game.isTiliReward = true;
        run.Host.Pointer.Tap(panel.m_btnTip01);
        Assert.Equal("djtishi1", run.Events.Last());
        Assert.Equal(1, run.Game.tipsIndex);
        Assert.False(run.Game.isTiliReward);
        // No callback waiting means that no video was asked for: the hint was already unlocked.
        Assert.Null(adController.instance!.RewardCallBack);
        run.Host.Advance(0.1);
        var hint = run.OnRoot<UI_UIYes>()!;
        Assert.Equal(run.Data.getLevelTip(FixtureKey, 1), hint.m_lblContent.Text);
        // Closed so that the search for a UI_UIYes below can only find the second hint.
        run.Host.Pointer.Tap(hint.m_btnClose);

        run.Host.Pointer.Tap(panel.m_btnTip02);
        Assert.Equal("djtishi2", run.Events.Last());
        Assert.Equal(2, run.Game.tipsIndex);
        run.Host.Advance(0.1);
        Assert.Null(run.OnRoot<UI_UIYes>());
        // The video's result both shows the hint and raises the stored state from 1 to 2.
        adController.instance.callback_video();
        run.Host.Advance(0.1);
        Assert.NotNull(run.OnRoot<UI_UIYes>());
        Assert.Equal(2, run.Data.getLevelTipsState(FixtureKey));
        // the panel follows: the skip opens
        Assert.True(panel.m_btnTip03.Touchable);
    }

    [Theory]
    [InlineData(5, 6, false)]
    [InlineData(1, 2, true)]
    public void The_skip_after_its_video_opens_the_next_level_without_a_charge_or_an_ending(int level, int next, bool milestone)
    {
        using var run = new FrameRun(level: level, ads: true);
        run.Data.setLevelTipsState(FixtureKey, 2);
        run.Host.Pointer.Tap(run.Hud.m_BtnQuestion);
        var panel = run.OnRoot<UI_UIQuestion>("UI_UIQuestion")!;
        run.Host.Pointer.Tap(panel.m_btnTip03);
        // The tap only asks for the video; the level goes when the result comes in.
        Assert.Equal(0, run.Level.Disposed);
        adController.instance!.callback_video();
        Assert.Contains("dygrcs" + next, run.Events);
        Assert.Equal(1, run.Data.getLevelState(next));
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal(1, run.Level.Disposed);
        Assert.True(panel.IsDisposed);
        // A skip opens the next level without counting as a win, so the ending must stay
        // unrecorded.
        Assert.False(run.Data.getAchievementsState(Win));
        Assert.Equal(milestone ? 1 : 0, run.Infos("事件统计：stage1"));
    }

    [Fact]
    public void A_skips_video_that_comes_back_after_the_level_was_left_does_nothing()
    {
        using var run = new FrameRun(ads: true);
        run.Data.setLevelTipsState(FixtureKey, 2);
        run.Host.Pointer.Tap(run.Hud.m_BtnQuestion);
        var panel = run.OnRoot<UI_UIQuestion>("UI_UIQuestion")!;
        // The order matters: the skip's video is asked for, then the player leaves through pause,
        // and only then does the result arrive.
        run.Host.Pointer.Tap(panel.m_btnTip03);
        run.Host.Pointer.Tap(panel.m_btnClose);
        run.Host.Pointer.Tap(OpenPause(run).m_btnBack);
        run.Events.Clear();
        adController.instance!.callback_video();
        // Still 1 from leaving through pause; the late callback must not leave a second time, nor
        // open level 6, which stays at 4.
        Assert.Equal(1, run.Level.Disposed);
        Assert.Empty(run.Events);
        Assert.Equal(4, run.Data.getLevelState(6));
        Assert.True(run.Warned("after the level was left"));
    }

    /// <summary>
    /// Searches for a seed whose first draw from 0 to 99 falls below 20, so the tests do not depend
    /// on a fixed seed's value. Draws 0 to 19 are the one in five without an interstitial.
    /// </summary>
    public static readonly int LowDraw = Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 100) < 20);
    public static readonly int HighDraw = Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 100) >= 20);

    /// <summary>
    /// Levels 1 and 2 stay without one even on a high draw. From level 3 the draw alone decides,
    /// for a win and a loss alike.
    /// </summary>
    [Theory]
    // level, a draw of 20 or more, a win (else a loss): an interstitial is asked for
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, false)]
    [InlineData(3, true, true, true)]
    [InlineData(3, false, true, false)]
    [InlineData(3, true, false, true)]
    [InlineData(40, true, true, true)]
    public void From_level_3_on_an_ending_asks_for_an_interstitial_four_times_in_five(int level, bool high, bool win, bool asked)
    {
        using var run = new FrameRun(level: level, ads: true);
        if (win)
        {
            run.PickUp(run.Content.m_item2);
            run.Host.Pointer.Drag(run.Copy("item2"), run.Content.m_target);
        }
        else run.Host.Pointer.Tap(run.Content.m_door);
        // Seeded after the moves and just before the label, so that nothing drawn during play uses
        // up the chosen first number.
        GameRandom.Seed(high ? HighDraw : LowDraw);
        run.Host.Advance(0.7);
        Assert.Equal(asked ? 1 : 0, run.Infos("request_intel"));
    }

    [Theory]
    // level won, whether the level after it was open before, the milestone sent
    [InlineData(1, false, "stage1")]
    [InlineData(19, false, "stage20")]
    [InlineData(19, true, null)]
    [InlineData(39, false, "stage40")]
    [InlineData(20, false, null)]
    public void Winning_levels_1_19_and_39_for_the_first_time_sends_their_milestone(int level, bool nextOpen, string? milestone)
    {
        using var run = new FrameRun(level: level, ads: true);
        // Has to be stored before the win, which opens the next level itself. With level 20
        // already open, winning 19 sends nothing.
        if (nextOpen) run.Data.setLevelState(level + 1, 1);
        WinLevel(run);
        // Gathers every stage message with its prefix cut off, so a wrong or doubled milestone
        // fails the comparison as well as a missing one.
        var sent = run.Logged.Where(l => l.Text.StartsWith("事件统计：stage", StringComparison.Ordinal)).Select(l => l.Text["事件统计：".Length..]);
        Assert.Equal(milestone == null ? [] : [milestone], sent);
    }

    // ---- one ending per play, endings without records, leaving ------------------------------------

    [Fact]
    public void A_second_ending_in_one_play_is_ignored_with_a_warning()
    {
        using var run = new FrameRun();
        WinLevel(run);
        // a later step's half second lifts the lasting lock, as a level's hook may do; then the losing ending runs
        run.Frame.playTransIndex(run.Content.m_t1, false);
        run.Host.Advance(0.6);
        Assert.False(run.Frame.m_block.Visible);
        // Calls the level's handler directly, since the win panel lies over the door and would
        // take a tap.
        run.Level.onClicked_m_door();
        run.Host.Advance(2);
        // The winning callback is tried again too, so neither kind of ending may run twice. 55
        // below shows that the 5 was paid once.
        run.Frame.GameWinCallback();
        run.Host.Advance(2);
        Assert.Single(run.Root.Children.OfType<UI_UIWin>());
        Assert.Empty(run.Root.Children.OfType<UI_UILose>());
        Assert.False(run.Data.getAchievementsState(Loss));
        Assert.Equal(55, run.Data.getTiLi());
        Assert.True(run.Warned("second ending"));
    }

    [Fact]
    public void An_ending_without_a_record_shows_its_panel_without_picture_or_text_and_logs_an_error()
    {
        using var run = new FrameRun(fixtureEndings: false);
        var panel = WinLevel(run);
        Assert.Null(panel.m_imgWinContent.Url);
        Assert.Equal("", panel.m_txtWinContent.Text);
        Assert.True(run.Erred("no ending record for 'fixture_1'"));
        // A missing record costs the player nothing: the stamina is given back as for any other
        // win.
        Assert.Equal(55, run.Data.getTiLi());
    }

    [Fact]
    public void Leaving_the_level_ends_what_it_and_the_frame_still_had_pending()
    {
        using var run = new FrameRun();
        int ran = 0;
        // what a level schedules: a delay of its own, a frame timer and a plain sequence that plays a step
        run.Frame.Delay(1, () => ran++);
        Timer.Schedule(run.Frame, 1, () => ran++);
        // This sequence is not tied to the frame, so it still fires after the level is left. Its
        // step must then be refused with the warning checked at the end.
        Tweens.Sequence().AppendInterval(1).AppendCallback(() => run.Frame.playTransIndex(run.Content.m_t1, false));
        // Tapped without advancing the clock, so the item's ball is still flying when the level is
        // left and has to be taken off the root.
        run.Host.Pointer.Tap(run.Content.m_item);
        Assert.Contains(run.Root.Children, o => o is global::LevelFixture.UI_ItemBall);

        var pause = OpenPause(run);
        run.Host.Pointer.Tap(pause.m_btnBack);
        Assert.Equal(1, run.Level.Disposed);
        Assert.False(run.Level.m_UI_LevelCurrent.OnStage);
        Assert.DoesNotContain(run.Root.Children, o => o is global::LevelFixture.UI_ItemBall);
        // Twice the 1 s the three were set for, so anything not cancelled would have run by now.
        run.Host.Advance(2);
        Assert.Equal(0, ran);
        Assert.True(run.Warned("playTransIndex after the level was left"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_before_an_endings_panel_shows_gives_no_panel_and_no_stamina(bool win)
    {
        using var run = new FrameRun();
        if (win)
        {
            run.PickUp(run.Content.m_item2);
            run.Host.Pointer.Drag(run.Copy("item2"), run.Content.m_target);
        }
        else run.Host.Pointer.Tap(run.Content.m_door);
        // Between the label at 0.6 s and the panel at 1.6 s: the ending has begun, its second
        // stage is pending.
        run.Host.Advance(0.8);
        // The ending's blocker is up and would swallow a tap on the pause button, so the handler
        // is called directly.
        run.Frame.onBtnPauseClicked();
        run.Host.Pointer.Tap(run.OnRoot<UI_UIPause>("m_UI_UIPause")!.m_btnBack);
        run.Host.Advance(2);
        Assert.Empty(run.Root.Children.OfType<UI_UIWin>());
        Assert.Empty(run.Root.Children.OfType<UI_UILose>());
        // The 5 belongs to the pending second stage, so a win left early ends at 50 and not 55.
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal(1, run.Level.Disposed);
    }

    [Fact]
    public void Leaving_takes_every_panel_of_the_level_off_the_root()
    {
        using var run = new FrameRun(ads: true);
        run.Data.setLevelTipsState(FixtureKey, 2);
        var lose = LoseLevel(run);
        // Puts the hints on top of the lose panel, so that leaving by the skip has two panels to
        // clear, not just the one tapped.
        run.Host.Pointer.Tap(lose.m_btnShowTips);
        var hints = run.OnRoot<UI_UIQuestion>("UI_UIQuestion")!;
        run.Host.Pointer.Tap(hints.m_btnTip03);
        adController.instance!.callback_video();
        Assert.True(hints.IsDisposed);
        Assert.True(lose.IsDisposed);
        Assert.Equal(1, run.Level.Disposed);
    }
}
