using Level_04;
using Tovalo.Engine;
using Tovalo.UI;
using Tovalo.Game.Tests.Menu;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>Level 4, the high jump: played from the main menu by the finger.</summary>
public class Level04Tests
{
    const int Level = 4;

    static leveltiaogao Logic(LevelPlay play) => play.Level<leveltiaogao>();

    static UI_contenttiaogao Content(LevelPlay play) => Logic(play).m_UI_LevelCurrent.m_Content;

    static UiObject Child(LevelPlay play, string name) => name switch
    {
        "dog" => Content(play).m_level4_dog,
        "mushroom" => Content(play).m_biandagu,
        "boy" => Content(play).m_boystand,
        "mat" => Content(play).m_dianzi,
        "torn" => Content(play).m_podianzi,
        _ => throw new ArgumentException($"no child {name}"),
    };

    /// <summary>The name a backpack copy carries: its content child's.</summary>
    static string ItemName(string name) => name == "dog" ? "level4_dog" : "biandagu";

    /// <summary>
    /// One player action: "&lt;" and "&gt;" press the HUD arrows, "take X" picks an item up, "X on T" drags the
    /// backpack copy of X onto T (and lets the half second of its step pass unless it is the last action), "tap T"
    /// taps a target.
    /// </summary>
    static void Act(LevelPlay play, string action, bool last)
    {
        var words = action.Split(' ');
        switch (words[0])
        {
            case ">": play.HudArrowRight(); play.Wait(0.3); return;
            case "<": play.HudArrowLeft(); play.Wait(0.3); return;
            case "take": play.PickUp(Child(play, words[1])); return;
            case "tap": play.Tap(Child(play, words[1])); play.Host.Frame(); return;
        }
        play.Host.Pointer.Drag(play.Copy(ItemName(words[0])), Child(play, words[2]));
        play.Host.Frame();
        if (!last) play.Wait(LevelController.FlySeconds + 0.2);
    }

    static void Play(LevelPlay play, params string[] actions)
    {
        for (int i = 0; i < actions.Length; i++) Act(play, actions[i], last: i == actions.Length - 1);
    }

    [Fact]
    public void The_level_starts_in_the_middle_with_the_boy_the_mushroom_and_both_mats_in_reach()
    {
        using var play = new LevelPlay(Level);
        var level = Logic(play);
        Assert.Equal(1, level.m_UI_LevelCurrent.m_sceneChange.SelectedIndex);
        Assert.Equal(LevelController.SceneType.onMiddle, play.Frame.mSceneType);
        Assert.True(play.Hud.m_BtnLeft.Visible);
        Assert.True(play.Hud.m_BtnRight.Visible);
        Assert.Equal(leveltiaogao.StoryState.init, level.mStoryState);
        Assert.False(level.isbianda);
        // what a player touches lies inside the screen, below the HUD's strip and above the backpack
        foreach (var name in new[] { "mushroom", "boy", "mat", "torn" })
        {
            var at = UiPointer.TouchPoint(Child(play, name));
            Assert.InRange(at.X, 24, UiRoot.Instance.Width - 24);
            Assert.InRange(at.Y, 120, 860);
        }
        // the dog waits in the left view
        play.HudArrowLeft();
        play.Wait(0.4);
        var dog = UiPointer.TouchPoint(Child(play, "dog"));
        Assert.InRange(dog.X, 24, UiRoot.Instance.Width - 24);
        Assert.InRange(dog.Y, 120, 860);
    }

    [Fact]
    public void A_tap_on_a_mat_turns_to_the_bar_at_once_leaves_input_open_and_jumps_a_second_later()
    {
        using var play = new LevelPlay(Level);
        var level = Logic(play);
        var view = level.m_UI_LevelCurrent.m_sceneChange;
        Act(play, "tap torn", last: true);
        Assert.Equal(2, view.SelectedIndex);
        // a direct set: the frame's record and its arrows stay where the player was
        Assert.Equal(LevelController.SceneType.onMiddle, play.Frame.mSceneType);
        Assert.True(play.Hud.m_BtnRight.Visible);
        play.Wait(leveltiaogao.JumpDelay - 0.1);
        Assert.False(play.Frame.m_block.Visible);
        Assert.Equal(0, level.EndingStarted);
        Assert.False(Content(play).m_t2.IsPlaying);
        play.Wait(0.2);
        Assert.Equal(-1, level.EndingStarted);
        Assert.True(Content(play).m_t2.IsPlaying);
        Assert.True(play.Frame.m_block.Visible);
        Assert.Equal(2, view.SelectedIndex);
        // the jump comes back to the middle at its label, before the panel
        play.Wait(2.2);
        Assert.Equal(1, view.SelectedIndex);
        Assert.Equal(-1, play.WaitForEnding());
    }

    [Fact]
    public void A_mushroom_given_late_in_the_wait_reopens_input_during_the_jump_but_a_tap_then_leaves_the_ending_alone()
    {
        using var play = new LevelPlay(Level);
        var level = Logic(play);
        var view = level.m_UI_LevelCurrent.m_sceneChange;
        Play(play, "take mushroom", "tap torn", "<", ">", "mushroom on boy");
        // the step's half second outlasts the start of the jump and then lifts its lock; the jump is back in the
        // middle view, between its labels "mid" and "gameover"
        play.Wait(leveltiaogao.JumpDelay + 1.5);
        Assert.Equal(-1, level.EndingStarted);
        Assert.False(play.Frame.m_block.Visible);
        Assert.Equal(1, view.SelectedIndex);
        Act(play, "tap mat", last: true);
        Act(play, "tap torn", last: true);
        Assert.Equal(1, view.SelectedIndex);
        Assert.Equal(-1, play.WaitForEnding());
        play.Wait(leveltiaogao.JumpDelay + 2);
        Assert.Equal(-1, play.Game.currentAchievementIndex);
        Assert.Single(MenuRun.OnRoot<UI_UILose>());
    }

    [Fact]
    public void The_mushroom_makes_the_boy_grow_and_the_dog_lies_down_on_the_mat()
    {
        using var play = new LevelPlay(Level);
        var level = Logic(play);
        var c = Content(play);
        Play(play, ["take mushroom", "mushroom on boy"]);
        Assert.True(level.isbianda);
        Assert.DoesNotContain("biandagu", play.Backpack);
        play.Wait(1.5);
        Assert.True(c.m_boystand.ScaleY > 1.4f, $"the boy grew to {c.m_boystand.ScaleY}");
        Assert.False(c.m_n113.Visible);
        Play(play, ["<", "take dog", ">", "dog on mat"]);
        play.Wait(0.6);
        Assert.True(c.m_n113.Visible);
        Assert.DoesNotContain("level4_dog", play.Backpack);
        Assert.Equal(0, level.EndingStarted);
        Assert.False(play.Frame.m_block.Visible);
    }

    [Fact]
    public void Leaving_during_the_wait_starts_no_jump_on_the_left_level()
    {
        using var play = new LevelPlay(Level);
        var level = Logic(play);
        Act(play, "tap mat", last: true);
        play.Wait(0.3);
        play.Tap(play.Hud.m_BtnPause);
        var pause = Assert.Single(MenuRun.OnRoot<UI_UIPause>());
        play.Tap(pause.m_btnBack);
        play.Wait(leveltiaogao.JumpDelay + 3);
        Assert.Equal(0, level.EndingStarted);
        Assert.False(play.Data.getAchievementsState(play.EndingKey(-1)));
        Assert.Empty(MenuRun.OnRoot<UI_UILose>());
    }
}
