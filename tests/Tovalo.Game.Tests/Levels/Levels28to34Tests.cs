using Tovalo.Game.Tests.Menu;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>What the path table cannot play of levels 28 to 34.</summary>
public class Levels28to34Tests
{
    /// <summary>
    /// Level 31 turns the view a moment after either ending starts. The ending keeps input locked, so no finger reaches
    /// a way out before the turn; the pause panel is opened by the frame's own operation to stand for a player who does
    /// (the panels' back buttons all leave the same way). The turn then falls due on a level already gone, under the
    /// scene change's overlay, and must do nothing: no arrow operation on the left frame, nothing logged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level31_the_view_turn_after_an_ending_does_nothing_once_the_level_is_left(bool win)
    {
        // a service another test left behind would answer the level's calls
        HeadlessTestBase.ResetStatics();
        using var play = new LevelPlay(31);
        var c = play.Level<levelbcaj2>().m_UI_LevelCurrent.m_Content;
        if (win)
        {
            play.HudArrowLeft();
            play.Wait(0.4);
            play.PickUp(c.m_bi);
            play.HudArrowRight();
            play.Wait(0.4);
            play.Give(c.m_bi, c.m_paizi);
            play.Wait(LevelController.FlySeconds + 0.2);
        }
        play.Tap(c.m_n93);
        play.Host.Frame();
        Assert.Equal(win ? 1 : -1, play.Level<levelbcaj2>().EndingLatched);
        play.Wait(0.6);
        Assert.Equal(1, play.Frame.m_sceneChange.SelectedIndex);

        var frame = play.Frame;
        frame.onBtnPauseClicked();
        play.Host.Frame();
        play.Tap(Assert.Single(MenuRun.OnRoot<UI_UIPause>()).m_btnBack);
        play.Wait((win ? levelbcaj2.WinTurnDelay : levelbcaj2.LoseTurnDelay) + 1);

        Assert.True(frame.IsLevelLeft);
        Assert.Equal(LevelController.SceneType.onMiddle, frame.mSceneType);
        Assert.DoesNotContain(play.Run.Warnings, w => w.Contains("after the level was left"));
        Assert.Null(play.WinPanel);
        Assert.Null(play.LosePanel);
    }
}
