/*
 * Plays the third level through LevelPlay and checks its opening view, the timing of the call that
 * starts when the coin is dropped on the booth, and the silence once the level is left. Act turns
 * a short action string into an arrow tap, a pick-up or a drag, and finds its targets through
 * Child. The two sound tests share static state, soundController.instance and Audio.OneShotPlayed,
 * so both restore it in a finally block. They take the coin in the middle view before moving right
 * to the booth.
 */
using Level_03;
using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Levels;

/// <summary>Level 3, the pill seller: played from the main menu by the finger.</summary>
public class Level03Tests
{
    const int Level = 3;

    static UI_contentxingfenji Content(LevelPlay play) => play.Level<levelxingfenji>().m_UI_LevelCurrent.m_Content;

    /// <summary>
    /// Three short names stand for fields of the content; another name is looked up among its
    /// children and throws when absent, so a misspelt action fails here.
    /// </summary>
    static UiObject Child(LevelPlay play, string name) => name switch
    {
        "booth" => Content(play).m_dianhuatingclose,
        "dog" => Content(play).m_level3_dog,
        "sister" => Content(play).m_sistersit,
        _ => Content(play).GetChild(name) ?? throw new InvalidOperationException($"no child {name}"),
    };

    /// <summary>
    /// One player action: "&gt;" and "&lt;" press the HUD arrows, "take X" picks an item up, "X on T" drags the
    /// backpack copy of X onto T. A drop that is not the path's last must start nothing: its item comes back.
    /// </summary>
    static void Act(LevelPlay play, string action, bool last)
    {
        switch (action)
        {
            case ">": play.HudArrowRight(); play.Wait(0.4); return;
            case "<": play.HudArrowLeft(); play.Wait(0.4); return;
        }
        var words = action.Split(' ');
        if (words[0] == "take")
        {
            play.PickUp(Child(play, words[1]));
            return;
        }
        // In "goldcoin on booth" the first word names the backpack copy and the third the target;
        // the middle word is not read.
        string item = words[0];
        play.Host.Pointer.Drag(play.Copy(item), Child(play, words[2]));
        play.Host.Frame();
        // After the last drop only one frame has run, so the caller can time what follows.
        if (last) return;
        // The copy takes FlySeconds to return; the extra 0.2 s lets it land before the backpack is
        // read.
        play.Wait(LevelController.FlySeconds + 0.2);
        Assert.Contains(item, play.Backpack);
        Assert.False(play.Frame.m_block.Visible);
        Assert.Equal(0, play.Level<levelxingfenji>().EndingStarted);
    }

    [Fact]
    public void The_level_starts_on_the_left_with_the_booth_closed_and_the_pills_and_the_seller_in_view()
    {
        using var play = new LevelPlay(Level);
        var level = play.Level<levelxingfenji>();
        Assert.Equal(0, level.m_UI_LevelCurrent.m_sceneChange.SelectedIndex);
        Assert.Equal(LevelController.SceneType.onLeft, play.Frame.mSceneType);
        Assert.False(play.Hud.m_BtnLeft.Visible);
        Assert.True(play.Hud.m_BtnRight.Visible);
        Assert.Equal(0, level.m_UI_LevelCurrent.m_Content.m_c1.SelectedIndex);
        Assert.Equal(levelxingfenji.StoryState.init, level.mStoryState);
        // the pills lie in the first view, where a tap picks them up
        foreach (var item in new UiObject[] { Content(play).m_yao1, Content(play).m_yao2 })
        {
            var centre = UiPointer.TouchPoint(item);
            Assert.InRange(centre.X, 0, UiRoot.Instance.Width);
            Assert.InRange(centre.Y, 120, 860);
        }
    }

    [Fact]
    public void The_call_rings_at_2_s_the_siren_at_4_s_and_the_seller_cries_at_4_5_s_while_the_view_turns_right_middle_left()
    {
        // The static instance outlives a test, so it is cleared before this test adds its own
        // sound object.
        soundController.instance = null;
        var played = new List<(string Clip, double At)>();
        double dropAt = 0;
        void Heard(AudioClip clip, float _) => played.Add((clip.Name, Time.GameTime - dropAt));
        using var play = new LevelPlay(Level);
        try
        {
            var sound = new GameObject("sound").AddComponent<soundController>();
            foreach (var clip in new[] { "bodadianhua", "jingdi", "nanrenku" })
                sound.sound_Listnew.Add(new soundController.SoundGroup { soundName = clip, audioClip = Audio.LoadClip(clip) });
            var view = play.Level<levelxingfenji>().m_UI_LevelCurrent.m_sceneChange;
            Act(play, ">", false);
            Act(play, "take goldcoin", false);
            Act(play, ">", false);
            Audio.OneShotPlayed += Heard;
            // Dragged directly because Act runs one more frame after the gesture, which would set
            // dropAt a frame late.
            play.Host.Pointer.Drag(play.Copy("goldcoin"), Child(play, "booth"));
            // the drop lands with the gesture's last frame
            dropAt = Time.GameTime;
            // Only changes are listed, sampled every 0.1 s for 8 s, so the starting view 2 appears
            // once however long it stays.
            var views = new List<int> { view.SelectedIndex };
            for (int i = 0; i < 80; i++)
            {
                play.Wait(0.1);
                if (view.SelectedIndex != views[^1]) views.Add(view.SelectedIndex);
            }
            Assert.Equal([2, 1, 0], views);
            Assert.Equal(["bodadianhua", "jingdi", "nanrenku"], played.Select(p => p.Clip));
            // One frame at 60 per second either way, plus a little for rounding: a siren due at 4
            // s passes from about 3.983 to 4.017 s.
            double frame = 1.0 / 60 + 1e-6;
            // Zip stops at the shorter list, so the check of the three clip names above must come
            // first.
            foreach (var ((_, at), expected) in played.Zip(levelxingfenji.CallSounds.Select(s => (double)s.At)))
                Assert.InRange(at, expected - frame, expected + frame);
            // the view set directly leaves the frame's record and its arrows where the player left them
            Assert.Equal(LevelController.SceneType.onRight, play.Frame.mSceneType);
            Assert.NotNull(play.WinPanel);
        }
        finally
        {
            Audio.OneShotPlayed -= Heard;
            soundController.instance = null;
        }
    }

    [Fact]
    public void The_calls_sounds_end_with_the_level_when_it_is_left_before_they_play()
    {
        soundController.instance = null;
        var played = new List<string>();
        void Heard(AudioClip clip, float _) => played.Add(clip.Name);
        using var play = new LevelPlay(Level);
        try
        {
            var sound = new GameObject("sound").AddComponent<soundController>();
            foreach (var clip in new[] { "bodadianhua", "jingdi", "nanrenku" })
                sound.sound_Listnew.Add(new soundController.SoundGroup { soundName = clip, audioClip = Audio.LoadClip(clip) });
            Act(play, ">", false);
            Act(play, "take goldcoin", false);
            Act(play, ">", false);
            Audio.OneShotPlayed += Heard;
            Act(play, "goldcoin on booth", last: true);
            // 2.2 s falls between the call at 2 s and the siren at 4 s; the 3 s waited after
            // leaving reach 5.2 s, past the cry at 4.5 s too.
            play.Wait(2.2);
            Assert.Equal(["bodadianhua"], played);
            // the frame leaves the level (as a panel's back does) while the police are on their way
            play.Level<levelxingfenji>().disposeCurrentLevel();
            play.Wait(3);
            Assert.Equal(["bodadianhua"], played);
        }
        finally
        {
            Audio.OneShotPlayed -= Heard;
            soundController.instance = null;
        }
    }
}
