/*
 * Drives the game's dialogs over the entry scene or a running level: messages, questions, hints,
 * the stamina dialog and its effect, and the waiting pane. A test creates an EntryRun, enters,
 * calls the game controller, finds the resulting dialog on the UI root and clicks through
 * OnClick.Call. The reward tests depend on two controller fields that must be set before
 * callback_Reward: isTiliReward picks stamina or hint, and tipsIndex names the hint. Dialogs that
 * open or close with a delay are checked by advancing the host's time.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Shell;

public class DialogsAndRewardTests
{
    /// <summary>
    /// One frame at 60 per second plus a microsecond for rounding. Timed events are only noticed at
    /// a frame, so the time checks allow this much on either side.
    /// </summary>
    const double Frame = 1.0 / 60 + 1e-6;

    /// <summary>The entry scene, then the level scene of level 1 (level key "dognoentry") running.</summary>
    static EntryRun InLevel()
    {
        // The caller owns the run and has to dispose it. Entering comes first, because the
        // controller that names the level scene is taken from the entered run.
        var run = new EntryRun();
        run.Enter();
        run.Host.LoadScene(run.Game.getLevelScenesName("1"));
        return run;
    }

    [Fact]
    public void The_message_dialogs_show_their_texts_by_key_and_close_after_their_callback()
    {
        using var run = new EntryRun();
        run.Enter();
        var game = run.Game;
        game.showMessage("notice", "ItemsMoreThanFour");
        var yes = EntryRun.Shown<UI_UIYes>()!;
        Assert.Equal(run.Data.getLocalValue("notice"), yes.m_lblTitle.Text);
        Assert.Equal(run.Data.getLocalValue("ItemsMoreThanFour"), yes.m_lblContent.Text);
        // Without this check, a key that has no text would give two equal empty strings and pass
        // the comparison above.
        Assert.NotEqual("", yes.m_lblContent.Text);
        Assert.Equal((UiRoot.Instance.Width, 0f), (yes.Width, yes.X));
        yes.m_btnClose.OnClick.Call();
        Assert.True(yes.IsDisposed);

        var order = new List<string>();
        game.showYNMessage2("notice", "areYouSureToDropIt", () =>
        {
            order.Add("yes");
            game.showMessage("notice", "notice"); // opened while the first is still shown: it lies above
        }, () => order.Add("no"));
        var yn = EntryRun.Shown<UI_UIYesNo2>()!;
        Assert.Equal(run.Data.getLocalValue("areYouSureToDropIt"), yn.m_lblContent.Text);
        yn.m_btnYes.OnClick.Call();
        Assert.Equal(["yes"], order);
        Assert.True(yn.IsDisposed);
        // The last child of the root is drawn on top. The message opened inside the Yes callback
        // has to survive the closing of the question that opened it.
        Assert.IsType<UI_UIYes>(UiRoot.Instance.Children[^1]);

        game.showYNMessage("notice", "watchUnLockedStory", () => order.Add("yes"), () => throw new InvalidOperationException("no failed"));
        var first = EntryRun.Shown<UI_UIYesNo>()!;
        // The No callback throws. The exception must not come out of this click; it is expected in
        // the run's error list instead.
        first.m_btnNo.OnClick.Call();
        Assert.True(first.IsDisposed); // a failing callback does not leave the dialog up
        Assert.Contains(run.Errors, e => e.Contains("no failed"));
    }

    /// <summary>
    /// The columns are the hint asked for, the stored state before and after, and the hint shown.
    /// While the state is 0, asking for 0 shows hint 1 and stores 1. Asking for 2 stores 2 only
    /// when the state is already 1, and asking for 1 again leaves 1 as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0)] // no caller passes 0: past the first hint it shows "hint 0", which has no text
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 1, 2, 2)]
    [InlineData(2, 0, 0, 2)] // hint 2 while hint 1 is not unlocked: shown, nothing stored
    [InlineData(0, 0, 1, 1)]
    public void A_hint_is_shown_for_the_running_level_and_unlocks_one_step_at_a_time(int number, int stateBefore, int stateAfter, int shown)
    {
        using var run = InLevel();
        run.Data.setLevelTipsState("dognoentry", stateBefore);
        run.Game.showTips(number);
        var d = EntryRun.Shown<UI_UIYes>()!;
        Assert.Equal(run.Data.getLevelTip("dognoentry", shown), d.m_lblContent.Text);
        if (shown > 0) Assert.NotEqual("", d.m_lblContent.Text);
        Assert.Equal(stateAfter, run.Data.getLevelTipsState("dognoentry"));
    }

    [Fact]
    public void Hint_3_does_nothing()
    {
        using var run = InLevel();
        // Counting the root's children catches a new dialog of whatever type, which a search for
        // one class would not.
        int shown = UiRoot.Instance.NumChildren;
        run.Game.showTips(3);
        Assert.Equal(shown, UiRoot.Instance.NumChildren);
        Assert.Equal(0, run.Data.getLevelTipsState("dognoentry"));
    }

    [Fact]
    public void The_stamina_dialog_closes_on_No_and_on_Yes_asks_for_the_stamina_video()
    {
        using var run = new EntryRun();
        run.Enter();
        var game = run.Game;
        game.ShowTiLINotEnough();
        var d = (UI_UITiLi)UiRoot.Instance.GetChild(GameController.TiLiDialogName)!;
        d.m_btnNo.OnClick.Call();
        Assert.True(d.IsDisposed);
        Assert.False(game.isTiliReward);

        game.ShowTiLINotEnough();
        // Looked up again by name, because the first dialog was disposed and the second call made
        // another.
        d = (UI_UITiLi)UiRoot.Instance.GetChild(GameController.TiLiDialogName)!;
        d.m_btnYes.OnClick.Call();
        Assert.True(d.IsDisposed);
        Assert.True(game.isTiliReward);
        Assert.Equal("shiphuifu", run.Events[^1]);
    }

    [Fact]
    public void The_stamina_reward_adds_10_at_once_up_to_100_and_closes_a_stamina_dialog_shortly_after()
    {
        using var run = InLevel();
        var game = run.Game;
        // 95 plus 10 would be 105, so the expected 100 proves the upper limit.
        Prefs.TiLiNum = 95;
        game.ShowTiLINotEnough();
        var dialog = (UI_UITiLi)UiRoot.Instance.GetChild(GameController.TiLiDialogName)!;
        // A hint number is set as well, so that a reward taking both branches would show hint 1
        // and fail the checks at the end.
        game.tipsIndex = 1;
        game.isTiliReward = true;
        game.callback_Reward();
        Assert.Equal(100, run.Data.getTiLi());
        Assert.False(game.isTiliReward);
        // The stamina is added within the call itself, but the dialog closes later, within the
        // next two frames.
        Assert.False(dialog.IsDisposed);
        run.Host.Frame(2);
        Assert.True(dialog.IsDisposed);
        run.Host.Advance(0.2);
        Assert.Null(EntryRun.Shown<UI_UIYes>()); // no hint with the stamina
        Assert.Equal(0, run.Data.getLevelTipsState("dognoentry"));
    }

    [Fact]
    public void After_a_failed_hint_video_the_stamina_Yes_decides_the_branch_of_the_next_reward()
    {
        using var run = InLevel();
        var game = run.Game;
        Prefs.TiLiNum = 30;
        game.isTiliReward = false; // a hint video was asked for and failed: no callback came
        // This number is left from the failed video. Yes in the stamina dialog has to set the flag
        // so that the reward gives 30 + 10 = 40 stamina and the old hint number is passed over.
        game.tipsIndex = 2;
        game.ShowTiLINotEnough();
        ((UI_UITiLi)UiRoot.Instance.GetChild(GameController.TiLiDialogName)!).m_btnYes.OnClick.Call();
        game.callback_Reward();
        run.Host.Advance(0.1);
        Assert.Equal(40, run.Data.getTiLi());
        Assert.Null(EntryRun.Shown<UI_UIYes>());
    }

    [Fact]
    public void The_hint_reward_shows_the_hint_asked_for_a_moment_later()
    {
        using var run = InLevel();
        var game = run.Game;
        game.isTiliReward = false;
        game.tipsIndex = 1;
        int stamina = run.Data.getTiLi();
        game.callback_Reward();
        // The hint must not open inside the callback itself, only within the two frames that
        // follow.
        Assert.Null(EntryRun.Shown<UI_UIYes>());
        run.Host.Frame(2);
        var d = EntryRun.Shown<UI_UIYes>()!;
        Assert.Equal(run.Data.getLevelTip("dognoentry", 1), d.m_lblContent.Text);
        Assert.Equal(1, run.Data.getLevelTipsState("dognoentry"));
        Assert.Equal(stamina, run.Data.getTiLi());
    }

    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(5, "+5")]
    public void The_stamina_effect_shows_its_sign_from_0_05_s_to_0_805_s(int change, string text)
    {
        using var run = new EntryRun();
        run.Enter();
        run.Host.Advance(0.1);
        // Both limits are measured from this moment, just before the call: the effect appears
        // after 0.05 s and is disposed at 0.805 s, so it is visible for about 0.755 s.
        double t = Time.RealtimeSinceStartup;
        run.Game.effectTiLi(change);
        Assert.Null(EntryRun.Shown<UI_UITiLiEffect>());
        double shown = run.When(() => EntryRun.Shown<UI_UITiLiEffect>() != null) - t;
        var fx = EntryRun.Shown<UI_UITiLiEffect>()!;
        Assert.Equal(text, fx.m_ntili.Text);
        Assert.InRange(shown, 0.05 - Frame, 0.05 + Frame);
        double gone = run.When(() => fx.IsDisposed) - t;
        Assert.InRange(gone, 0.805 - Frame, 0.805 + Frame);
        // A change of 0 shows no effect; the 0.1 s wait is twice the usual delay, so a late one
        // would be seen.
        run.Game.effectTiLi(0);
        run.Host.Advance(0.1);
        Assert.Null(EntryRun.Shown<UI_UITiLiEffect>());
    }

    [Fact]
    public void The_waiting_pane_goes_when_hidden_or_after_3_s_and_a_second_showing_is_hidden_by_the_first_timer()
    {
        using var run = new EntryRun();
        run.Enter();
        var loading = LoadingCanvasController.instance!;
        loading.showLoading();
        var pane = EntryRun.Shown<UI_UILoading>()!;
        Assert.Equal(UiRoot.Instance.Children[^1], pane);
        Assert.Equal(int.MaxValue, pane.SortingOrder);
        Assert.Equal((UiRoot.Instance.Width, UiRoot.Instance.Height), (pane.Width, pane.Height));
        loading.hideLoading(); // the reward came
        Assert.True(pane.IsDisposed);
        loading.hideLoading(); // nothing more to hide

        // The second showing comes 1 s after this moment and starts a timer that would end at 4 s.
        // The pane is expected to go at 3 s, so the first timer hides it and the later call does
        // not prolong it.
        double t = Time.RealtimeSinceStartup;
        loading.showLoading();
        var second = EntryRun.Shown<UI_UILoading>()!;
        run.Host.Advance(1);
        loading.showLoading(); // the same pane, a second timer
        Assert.Same(second, EntryRun.Shown<UI_UILoading>());
        double gone = run.When(() => second.IsDisposed) - t;
        Assert.InRange(gone, 3 - 2 * Frame, 3 + 2 * Frame);

        loading.showLoading();
        var third = EntryRun.Shown<UI_UILoading>()!;
        Time.TimeScale = 0; // a video holds the game: the timer waits
        run.Host.Advance(5);
        Assert.False(third.IsDisposed);
        Time.TimeScale = 1;
        // Sets only an upper bound: 3.1 s of running game time covers the pane's own 3 s.
        run.Host.Advance(3.1);
        Assert.True(third.IsDisposed);
    }
}
