using Tovalo.Engine;
using Tovalo.Game.Tests.Menu;
using Tovalo.Testing.Levels;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// What the level table's rows cannot show of levels 5 to 8: level 6's pan after the shot once the player has left,
/// and level 8's cheer, counted.
/// </summary>
public class Levels05to08Tests
{
    [Fact]
    public void Level_6_the_pan_after_the_shot_leaves_the_level_alone_once_the_player_has_left_through_the_pause_panel()
    {
        using var play = new LevelPlay(6);
        var level = play.Level<levelsheji>();
        var view = play.Frame.m_sceneChange;
        Assert.Equal(1, view.SelectedIndex);
        play.Tap(level.m_UI_LevelCurrent.m_Content.m_boy);
        play.Host.Frame();
        Assert.Equal(3, level.state);
        // input is open again after the step's half second, before the pan falls due
        play.Wait(LevelController.StepLockSeconds + 0.05);
        Assert.False(play.Frame.m_block.Visible);
        play.Tap(play.Hud.m_BtnPause);
        play.Host.Frame();
        play.Tap(Assert.Single(MenuRun.OnRoot<UI_UIPause>()).m_btnBack);
        Assert.True(level.m_UI_LevelCurrent.IsDisposed);
        // the frame lives on under the change overlay past the moment of the pan
        play.Wait(levelsheji.PanDelay);
        Assert.NotNull(EngineObject.FindObjectOfType<LevelController>());
        Assert.Equal(1, view.SelectedIndex);
        Assert.Equal(LevelController.SceneType.onMiddle, play.Frame.mSceneType);
        play.Wait(3);
        Assert.DoesNotContain(play.Run.Warnings, w => w.Contains("LevelController", StringComparison.Ordinal));
    }

    /// <summary>The hazard cleared last, and whether the phone goes on the stick before the hazards or after them.</summary>
    public static TheoryData<string, bool> LastHazards() => new()
    {
        { "xiangjiaopi", false }, { "jishui", true }, { "dashitou", false }, { "dadong", true },
    };

    /// <summary>The drop that clears each hazard, from the start in the right view and back to it.</summary>
    static readonly Dictionary<string, string[]> Clear = new()
    {
        ["xiangjiaopi"] = ["suliaodai on xiangjiaopi"],
        ["jishui"] = ["<", "tuoba on jishui", ">"],
        ["dashitou"] = ["<", "chuizi on dashitou", ">"],
        ["dadong"] = ["<", "<", "dimiankuai on dadong", ">", ">"],
    };

    [Theory]
    [MemberData(nameof(LastHazards))]
    public void Level_8_the_crowd_cheers_right_after_the_fourth_hazard_whichever_it_is_and_again_for_the_phone_after_them(string last, bool phoneAfter)
    {
        soundController.instance = null;
        HeadlessTestBase.ResetStatics();
        using var run = new MenuRun();
        var heard = new List<string>();
        Action<AudioClip, float> listen = (clip, _) => heard.Add(clip.Name);
        Audio.OneShotPlayed += listen;
        try
        {
            var sound = new GameObject("soundController").AddComponent<soundController>();
            foreach (var clip in new[] { "wao", "shiban" })
                sound.sound_Listnew.Add(new soundController.SoundGroup { soundName = clip, audioClip = Audio.LoadClip(clip) });
            AppEnterSceneController.RegisterPackages();
            run.Data.setLevelState(8, MainSceneController.PageOpen);
            run.OpenMenu();
            using var session = new LevelSession(run.Host);
            session.EnterLevel(8);
            var three = Clear.Where(c => c.Key != last).SelectMany(c => c.Value);
            session.Play(new LevelPath("three hazards", [.. (phoneAfter ? [] : new[] { "nokia on mugun" }), .. three], PathEnd.Nothing));
            Assert.DoesNotContain("wao", heard);
            session.Play(new LevelPath("the last hazard", Clear[last], PathEnd.Nothing));
            Assert.Single(heard, "wao");
            Assert.Single(heard, "shiban");
            if (!phoneAfter) return;
            session.Play(new LevelPath("the phone on the stick", ["nokia on mugun"], PathEnd.Nothing));
            Assert.Equal(2, heard.Count(h => h == "wao"));
        }
        finally
        {
            Audio.OneShotPlayed -= listen;
            soundController.instance = null;
        }
    }
}
