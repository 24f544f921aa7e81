using LevelFixture;
using Tovalo.UI;
using Tovalo.Game.Tests.LevelFrame;
using Tovalo.LevelFixture;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// The rules every level shares, on a level written on the game's level base over the fixture's content: one ending
/// per play, latched when it starts or when it is scheduled; no drop or tap handler once it has latched; the level's
/// delays end with it.
/// </summary>
public class LevelRuleTests
{
    static FrameRun Run() => new(scene: FixtureAssets.RulesScene);

    static void Drop(FrameRun run, string item, UiObjectRef target)
    {
        run.Host.Pointer.Drag(run.Copy(item), target.Get(run));
        run.Host.Frame();
    }

    /// <summary>A target of the content, named before the run exists.</summary>
    public sealed record UiObjectRef(string Name)
    {
        public UiObject Get(FrameRun run) => run.Content.GetChild(Name)!;
    }

    static readonly UiObjectRef Dog = new("target"), Box = new("target2");

    [Fact]
    public void Once_an_ending_has_started_a_drop_starts_nothing_and_comes_back_and_a_tap_does_nothing()
    {
        using var run = Run();
        var level = run.Rules;
        run.PickUp(run.Content.m_item, run.Content.m_item4);
        run.Host.Pointer.Tap(run.Content.m_door);
        Assert.Equal(-1, level.EndingLatched);
        Assert.Equal(-1, level.EndingStarted);
        // a step's half second reopens input during the ending: the player can still drag and tap
        run.Frame.unlockLevel();
        Drop(run, "item", Dog);
        Drop(run, "item4", Box);
        run.Host.Pointer.Tap(run.Content.m_door);
        run.Host.Advance(LevelController.FlySeconds + 0.3);
        Assert.Equal(["door"], level.Calls);
        Assert.Equal(["item", "item4"], run.Backpack);
        Assert.False(run.Content.m_t1.IsPlaying);
        // the ending's own hook still runs: its panel opens with its record
        run.Host.Advance(2);
        Assert.NotNull(run.OnRoot<UI_UILose>());
        Assert.Equal(-1, run.Game.currentAchievementIndex);
    }

    [Fact]
    public void A_scheduled_ending_latches_at_once_so_an_item_dropped_in_the_wait_starts_nothing_and_comes_back()
    {
        using var run = Run();
        var level = run.Rules;
        run.PickUp(run.Content.m_item2, run.Content.m_item3);
        Drop(run, "item2", Dog);
        Assert.Equal(1, level.EndingLatched);
        Assert.Equal(0, level.EndingStarted);
        // the losing bomb in the free half second before the win falls due
        run.Host.Advance(LevelController.StepLockSeconds + 0.05);
        Assert.False(run.Frame.m_block.Visible);
        Drop(run, "item3", Dog);
        run.Host.Pointer.Tap(run.Content.m_door);
        Assert.Equal(["target item2"], level.Calls);
        Assert.Equal(0, run.Game.currentAchievementIndex);
        Assert.Equal(0, level.EndingStarted);
        run.Host.Advance(LevelController.FlySeconds + 0.1);
        Assert.Equal(["item3"], run.Backpack);
        Assert.Equal(1, level.EndingStarted);
        Assert.True(run.Content.m_t2.IsPlaying);
        run.Host.Advance(2);
        Assert.NotNull(run.OnRoot<UI_UIWin>());
        Assert.Null(run.OnRoot<UI_UILose>());
        Assert.Equal(1, run.Game.currentAchievementIndex);
    }

    [Fact]
    public void A_scheduled_ending_is_dropped_with_the_level_when_the_player_leaves_in_the_wait()
    {
        using var run = Run();
        var level = run.Rules;
        run.PickUp(run.Content.m_item2);
        Drop(run, "item2", Dog);
        run.Host.Advance(0.6);
        run.Host.Pointer.Tap(run.Hud.m_BtnPause);
        run.Host.Pointer.Tap(run.OnRoot<UI_UIPause>()!.m_btnBack);
        run.Host.Advance(levelrules.WinDelay + 3);
        Assert.Equal(0, level.EndingStarted);
        Assert.False(run.Content.m_t2.IsPlaying);
        Assert.Equal(0, run.Game.currentAchievementIndex);
        Assert.Null(run.OnRoot<UI_UIWin>());
        Assert.False(run.Erred(""));
    }

    [Fact]
    public void A_step_before_the_ending_plays_and_uses_its_item_up()
    {
        using var run = Run();
        run.PickUp(run.Content.m_item);
        Drop(run, "item", Dog);
        Assert.True(run.Content.m_t1.IsPlaying);
        run.Host.Advance(LevelController.FlySeconds + 0.3);
        Assert.Empty(run.Backpack);
        Assert.Equal(0, run.Rules.EndingLatched);
    }

    [Fact]
    public void A_direct_view_set_leaves_the_frames_record_and_the_arrows_which_a_hud_arrow_press_moves()
    {
        using var run = Run();
        var level = run.Rules;
        var view = level.m_UI_LevelCurrent.m_sceneChange;
        level.SetViewNow(2);
        Assert.Equal(2, view.SelectedIndex);
        Assert.Equal(LevelController.SceneType.onMiddle, run.Frame.mSceneType);
        Assert.True(run.Hud.m_BtnRight.Visible);
        // an arrow moves from the record, not from the view on screen
        level.PressHudArrow(right: false);
        Assert.Equal(0, view.SelectedIndex);
        Assert.Equal(LevelController.SceneType.onLeft, run.Frame.mSceneType);
        Assert.False(run.Hud.m_BtnLeft.Visible);
        // beyond the outer view the frame's operation changes nothing
        level.FrameArrow(right: false);
        Assert.Equal(0, view.SelectedIndex);
        level.FrameArrow(right: true);
        Assert.Equal(1, view.SelectedIndex);
        Assert.Equal(LevelController.SceneType.onMiddle, run.Frame.mSceneType);
    }
}
