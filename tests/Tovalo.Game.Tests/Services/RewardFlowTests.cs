/*
 * Plays the shell's stamina and hint videos from request to reward on the entry scene and checks
 * what the player is left with. The constructor clears the statics, starts the ad services and
 * only then enters the scene; Dispose ends the run and clears the statics again, so nothing
 * carries over to the next test. Each test asks for a video, lets Watch pass time and tap the
 * close button, then reads stamina, wait pane, music or hint.
 */
using Tovalo.Engine;
using Tovalo.Game.Tests.Shell;
using Tovalo.Platform;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Services;

/// <summary>The shell's rewarded videos through the facade and the desktop ad module, on the shipped entry scene.</summary>
public sealed class RewardFlowTests : IDisposable
{
    readonly EntryRun _run;

    public RewardFlowTests()
    {
        HeadlessTestBase.ResetStatics();
        _run = new EntryRun();
        AdModuleStandIn.Language = () => SystemLanguage.English;
        // what the services start-up does beside the entry scene
        ServicesTestBase.StartServices();
        _run.Enter();
    }

    public void Dispose()
    {
        _run.Dispose();
        HeadlessTestBase.ResetStatics();
    }

    static AdModuleStandIn Module => AdModuleStandIn.Current;
    static AudioSource Music => soundController.instance!.bgmSound!;
    static bool PaneShown => LoadingCanvasController.instance!._modalWaitPane is { IsDisposed: false };

    /// <summary>
    /// The close tap comes after the given time, so the length alone decides the outcome: 5.1
    /// seconds earns the reward and 2 seconds does not. The three frames let the result reach the
    /// shell before anything is asserted.
    /// </summary>
    void Watch(double seconds)
    {
        _run.Host.Advance(seconds);
        _run.Host.Pointer.Tap(AdModuleStandIn.CloseButtonCenter.X, AdModuleStandIn.CloseButtonCenter.Y);
        _run.Host.Frame(3);
    }

    void AskForStamina()
    {
        _run.Game.ShowTiLINotEnough();
        ((UI_UITiLi)UiRoot.Instance.GetChild(GameController.TiLiDialogName)!).m_btnYes.OnClick.Call();
        _run.Host.Frame();
    }

    [Fact]
    public void A_stamina_video_watched_to_the_end_gives_10_and_one_closed_early_gives_nothing()
    {
        Assert.True(Module.BannerVisible);
        Prefs.TiLiNum = 30;
        AskForStamina();
        Assert.Equal(AdCardKind.RewardedVideo, Module.Card);
        Assert.True(PaneShown);
        Assert.False(Music.IsPlaying);
        Assert.Equal(0, Time.TimeScale);

        Watch(5.1);
        Assert.Equal(40, _run.Data.getTiLi());
        Assert.False(PaneShown);
        Assert.True(Music.IsPlaying);

        AskForStamina();
        Watch(2);
        // With the earlier 2 seconds this passes 5.1 in all, the length that paid out before, so a
        // reward merely delayed by the early close would show as 50 here.
        _run.Host.Advance(3.1);
        Assert.Equal(40, _run.Data.getTiLi());
        Assert.False(PaneShown);
        Assert.True(Music.IsPlaying);
        Assert.Null(UiRoot.Instance.GetChild(GameController.TiLiDialogName));
    }

    [Fact]
    public void A_hint_video_watched_to_the_end_shows_the_hint_it_was_asked_for()
    {
        _run.Host.LoadScene(_run.Game.getLevelScenesName("1"));
        var game = _run.Game;
        game.isTiliReward = false;
        game.tipsIndex = 1;
        int stamina = _run.Data.getTiLi();
        adController.instance!.request_video(game.callback_Reward);
        _run.Host.Frame();
        // The hint must not appear while the video is still running.
        Assert.Null(EntryRun.Shown<UI_UIYes>());

        Watch(5.1);
        var hint = EntryRun.Shown<UI_UIYes>();
        Assert.NotNull(hint);
        Assert.Equal(_run.Data.getLevelTip("dognoentry", 1), hint!.m_lblContent.Text);
        Assert.Equal(1, _run.Data.getLevelTipsState("dognoentry"));
        Assert.Equal(stamina, _run.Data.getTiLi());
    }
}
