/*
 * Checks how the level frame moves between its three views and how long its steps keep the level
 * locked. Views are pages 0 left, 1 middle and 2 right of one controller, changed by tapping the
 * arrows or by calling their handlers. Steps show the blocker, set a flag, or do both, and a timer
 * of half a second ends them. The tests advance the clock to just before and just after that
 * moment.
 */
using Tovalo.UI;
using static Tovalo.Game.LevelController.SceneType;

namespace Tovalo.Game.Tests.LevelFrame;

public class ViewAndStepTests
{
    /// <summary>
    /// From view 1, "RRR" reaches view 2 with the first press; the other two change nothing and the
    /// level is told onRight once. The start view itself is not reported, so rows without presses
    /// expect an empty list.
    /// </summary>
    [Theory]
    // start view, arrows pressed (L/R), then: page, view, left arrow shown, right arrow shown, views the level was told of
    [InlineData(1, "", 1, onMiddle, true, true, "")]
    [InlineData(0, "", 0, onLeft, false, true, "")]
    [InlineData(2, "", 2, onRight, true, false, "")]
    [InlineData(0, "R", 1, onMiddle, true, true, "onMiddle")]
    [InlineData(0, "RR", 2, onRight, true, false, "onMiddle onRight")]
    [InlineData(2, "LL", 0, onLeft, false, true, "onMiddle onLeft")]
    [InlineData(1, "LL", 0, onLeft, false, true, "onLeft")]
    [InlineData(1, "RRR", 2, onRight, true, false, "onRight")]
    public void The_arrows_move_one_view_at_a_time_and_stop_at_the_outer_views(int start, string presses, int page,
        LevelController.SceneType view, bool left, bool right, string told)
    {
        using var run = new FrameRun(startView: start);
        // an arrow hidden at the outer view cannot be tapped; pressing it by code is what levels do
        foreach (var p in presses)
        {
            if (p == 'L') run.Frame.onBtnLeftClicked();
            else run.Frame.onBtnRightClicked();
        }
        Assert.Equal(page, run.Frame.m_sceneChange.SelectedIndex);
        Assert.Equal(view, run.Frame.mSceneType);
        Assert.Equal(left, run.Hud.m_BtnLeft.Visible);
        Assert.Equal(right, run.Hud.m_BtnRight.Visible);
        Assert.Equal(told, string.Join(" ", run.Level.ViewsSeen));
    }

    [Fact]
    public void The_start_view_is_set_without_animation_and_the_arrows_move_the_content_as_authored()
    {
        using var run = new FrameRun(startView: 2);
        Assert.True(UiConfig.GearTweensEnabled);
        // The content moves 640 to the left per page: page 2 puts it at -1280 and page 1 at -640.
        // It is in place before any time has passed.
        Assert.Equal(-1280, run.Content.X);
        Assert.True(run.Level.m_UI_LevelCurrent.OnStage);
        Assert.False(run.Frame.m_block.Visible);

        run.Host.Pointer.Tap(run.Hud.m_BtnLeft);
        Assert.Equal(1, run.Frame.m_sceneChange.SelectedIndex);
        Assert.Equal(LevelController.SceneChangeType.RightToMiddle, run.Frame.mSceneChangeType);
        run.Host.Advance(0.1);
        // The range leaves out both ends, so it proves the content is on its way after 0.1 s and
        // has neither stayed put nor jumped.
        Assert.InRange(run.Content.X, -1279, -641);
        run.Host.Advance(0.4);
        Assert.Equal(-640, run.Content.X, 0.01);
    }

    [Fact]
    public void The_seven_argument_binding_keeps_the_start_view_of_the_scene_object()
    {
        using var run = new FrameRun(startView: -1);
        Assert.Equal(0, run.Frame.whichScene);
        Assert.Equal(onLeft, run.Frame.mSceneType);
        Assert.False(run.Hud.m_BtnLeft.Visible);
    }

    [Fact]
    public void A_tap_on_an_arrow_while_locked_does_nothing_but_a_level_may_still_change_the_view()
    {
        using var run = new FrameRun();
        // The points are worked out before the lock and tapped as bare coordinates, so whatever
        // lies on top there gets the touch.
        var right = UiPointer.TouchPoint(run.Hud.m_BtnRight);
        var left = UiPointer.TouchPoint(run.Hud.m_BtnLeft);
        run.Frame.lockLevel();
        // where the arrows are, the blocker now takes the taps
        run.Host.Pointer.Tap(right.X, right.Y);
        run.Host.Pointer.Tap(left.X, left.Y);
        Assert.Equal(1, run.Frame.m_sceneChange.SelectedIndex);
        // The lock works by covering the arrows; the handler does not ask for it, which lets a
        // level change the view during a step.
        run.Frame.onBtnRightClicked();
        Assert.Equal(2, run.Frame.m_sceneChange.SelectedIndex);
        run.Frame.unlockLevel();
        run.Host.Pointer.Tap(run.Hud.m_BtnLeft);
        Assert.Equal(1, run.Frame.m_sceneChange.SelectedIndex);
    }

    [Fact]
    public void A_step_locks_for_half_a_second_and_a_lasting_step_until_the_level_is_left()
    {
        using var run = new FrameRun();
        run.Frame.playTransIndex(run.Content.m_t1, false);
        Assert.True(run.Content.m_t1.IsPlaying);
        Assert.True(run.Frame.m_block.Visible);
        Assert.True(run.Frame.isObj1AndObj2HaveEvent);
        // 0.45 s and 0.55 s enclose the end of the half-second lock.
        run.Host.Advance(0.45);
        Assert.True(run.Frame.m_block.Visible);
        run.Host.Advance(0.1);
        Assert.False(run.Frame.m_block.Visible);
        Assert.False(run.Frame.isObj1AndObj2HaveEvent);
        // the transition runs on after the lock
        Assert.True(run.Content.m_t1.IsPlaying);

        // A lasting step keeps the blocker up, yet its flag is still cleared, so the two must not
        // be taken for one state.
        run.Frame.playStoryIndex(true);
        run.Host.Advance(5);
        Assert.True(run.Frame.m_block.Visible);
        Assert.False(run.Frame.isObj1AndObj2HaveEvent);
    }

    /// <summary>
    /// The timers are independent: the first step started at 0 and unlocks at 0.5 s, although the
    /// lasting step began at 0.3 s. Nothing puts the lock back, so code that plays steps in quick
    /// succession cannot count on the later one's lock.
    /// </summary>
    [Fact]
    public void Of_two_steps_0_3_s_apart_the_first_ones_end_unlocks_0_2_s_into_the_second_lasting_one()
    {
        using var run = new FrameRun();
        run.Frame.playTransIndex(run.Content.m_t1, false);
        run.Host.Advance(0.3);
        run.Frame.playTransIndex(run.Content.m_t1, true);
        run.Host.Advance(0.15);
        Assert.True(run.Frame.m_block.Visible);
        run.Host.Advance(0.1);
        Assert.False(run.Frame.m_block.Visible);
        run.Host.Advance(1);
        Assert.False(run.Frame.m_block.Visible);
    }

    [Fact]
    public void The_other_step_forms_mark_the_step_and_select_a_page()
    {
        using var run = new FrameRun();
        // Without arguments the step sets the flag but does not lock, so the player can go on
        // tapping during it.
        run.Frame.playStoryIndex();
        Assert.True(run.Frame.isObj1AndObj2HaveEvent);
        Assert.False(run.Frame.m_block.Visible);
        run.Host.Advance(0.55);
        Assert.False(run.Frame.isObj1AndObj2HaveEvent);

        // This form selects page 1 of the given controller at once and locks for the usual half
        // second.
        run.Frame.playStoryIndex(1, run.Content.m_c1, false);
        Assert.Equal(1, run.Content.m_c1.SelectedIndex);
        Assert.True(run.Frame.m_block.Visible);
        run.Host.Advance(0.55);
        Assert.False(run.Frame.m_block.Visible);
    }
}
