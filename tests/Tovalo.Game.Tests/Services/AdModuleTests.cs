/*
 * Plays the desktop ad module from end to end: the game's ad manager asks for an ad, the module
 * draws a card or strip over the UI, and its messages come back through the bridge on a later
 * frame. The tests drive time and the pointer through the host, then read the actions run, the
 * draw list, the time scale and the journalled ad events. Start prepares the whole chain and must
 * come first, except in the last test, which checks what happens without it. GameButton lies under
 * the ads and counts the touches that get through.
 */
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Game.Sdk;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Services;

/// <summary>The desktop ad module as a player meets it: through the game's ad manager, the bridge and the window.</summary>
public class AdModuleTests : ServicesTestBase
{
    readonly List<string> _ran = new();
    int _gameClicks;

    /// <summary>
    /// The order matters: configuration and answer setting must exist before the host and services
    /// start, and the language is set before anything can be drawn. The closing frame lets the
    /// start settle before the module is returned.
    /// </summary>
    AdModuleStandIn Start(string answer = "fill", SystemLanguage language = SystemLanguage.English)
    {
        ShipConfiguration();
        StartHost(new Dictionary<string, string> { [AdModuleStandIn.AnswerSetting] = answer });
        AdModuleStandIn.Language = () => language;
        StartServices();
        Host.Frame();
        return AdModuleStandIn.Current;
    }

    /// <summary>A button of the game filling the screen, under whatever the module shows.</summary>
    UiGraph GameButton()
    {
        var button = new UiGraph { Name = "game", FillColor = new Rgba(10, 200, 10) };
        button.SetSize(640, 1136);
        button.OnClick.Add(() => _gameClicks++);
        UiRoot.Instance.AddChild(button);
        return button;
    }

    void Video() => GameAdManager.Instance.ShowVideo(() => _ran.Add("reward"), () => _ran.Add("no reward"));

    /// <summary>
    /// Gives each ad event as its label and the name of its parameter, such as "inst
    /// ad_inst_show_success". Single throws if an event carries none or several.
    /// </summary>
    List<string> AdEvents() => Journal(TalkingDataStandIn.FileName).Where(e => e.GetProperty("name").GetString() == "adevent")
        .Select(e => e.GetProperty("label").GetString() + " " + e.GetProperty("parameters").EnumerateObject().Single().Name).ToList();

    [Fact]
    public void An_interstitial_card_pauses_the_game_takes_every_touch_and_closes_after_its_wait()
    {
        var module = Start();
        GameButton();
        GameAdManager.Instance.ShowInterstitial();
        Host.Frame();

        Assert.Equal(AdCardKind.Interstitial, module.Card);
        Assert.Equal(0, Time.TimeScale);
        // One tap on the middle of the card and one near the bottom edge. Neither may reach the
        // button below or close the card.
        Host.Pointer.Tap(320, 600);
        Host.Pointer.Tap(100, 1100);
        Assert.Equal(0, _gameClicks);

        // the card's wait counts real time while game time stands still
        Host.Advance(3.8);
        Assert.Equal(AdCardKind.Interstitial, module.Card);
        // Brings the total to 4.1 seconds, so the card's wait ends between 3.8 and 4.1. The extra
        // frame delivers the close message to the bridge.
        Host.Advance(0.3);
        Host.Frame();
        Assert.Equal(AdCardKind.None, module.Card);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(["inst ad_inst_show_success"], AdEvents());

        Host.Pointer.Tap(320, 600);
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void The_close_button_ends_an_interstitial_at_once()
    {
        var module = Start();
        GameAdManager.Instance.ShowInterstitial();
        Host.Frame();
        Host.Pointer.Tap(AdModuleStandIn.CloseButtonCenter.X, AdModuleStandIn.CloseButtonCenter.Y);
        Host.Frame();
        Assert.Equal(AdCardKind.None, module.Card);
        Assert.Equal(["inst ad_inst_show_success"], AdEvents());
    }

    /// <summary>
    /// The countdown is 5 seconds: 5.1 is just past it, while 4.5 and 0.2 stop short and must end
    /// in the failure action.
    /// </summary>
    [Theory]
    [InlineData(5.1, new[] { "reward" })]
    [InlineData(4.5, new[] { "no reward" })]
    [InlineData(0.2, new[] { "no reward" })]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(double watched, string[] outcome)
    {
        var module = Start();
        Video();
        Host.Frame();
        Assert.Equal(AdCardKind.RewardedVideo, module.Card);
        Assert.Equal(5, module.SecondsLeft);

        Host.Advance(watched);
        Host.Pointer.Tap(AdModuleStandIn.CloseButtonCenter.X, AdModuleStandIn.CloseButtonCenter.Y);
        Host.Frame();

        Assert.Equal(AdCardKind.None, module.Card);
        Assert.Equal(outcome, _ran);
        Assert.Equal(outcome[0] == "reward" ? ["video ad_video_show_success"] : [], AdEvents());
        Assert.Equal(1, Time.TimeScale);
        // The module sends the complete message only for a video watched to its end, and that is
        // how its log line separates the first row from the others.
        Assert.Equal(watched > 5, Info.Contains("onADCompleteCallback"));
    }

    [Theory]
    [InlineData("nofill", "no reward", false)]
    [InlineData("error", "no reward", false)]
    [InlineData("duplicateClose", "reward", true)]
    public void What_the_module_answers_is_a_setting(string answer, string outcome, bool shows)
    {
        var module = Start(answer);
        Video();
        Host.Frame();
        Assert.Equal(shows, module.Card == AdCardKind.RewardedVideo);
        // Longer than the countdown, so the tap that follows closes a finished video if a card is
        // up. Without a card the outcome is already settled.
        Host.Advance(6);
        Host.Pointer.Tap(AdModuleStandIn.CloseButtonCenter.X, AdModuleStandIn.CloseButtonCenter.Y);
        Host.Frame(2);

        Assert.Equal([outcome], _ran);
        Assert.Equal(shows ? ["video ad_video_show_success"] : [], AdEvents());
        // Holds for the answers without a card too: a show that fails must not leave the game
        // paused.
        Assert.Equal(1, Time.TimeScale);
        // Only "error" fails as a call and is logged by the bridge. "nofill" gives the same
        // outcome to the player without that line.
        Assert.Equal(answer == "error", LinesAt(LogLevel.Error).Any(l => l.StartsWith("[CorvaneAdBridge]showVideoAd failed: ")));
        if (answer == "duplicateClose") Assert.Contains("onADCloseCallback - no ad was waiting for it", Info);
    }

    [Fact]
    public void A_gesture_begun_before_a_card_ends_for_the_game_over_nothing_and_does_not_close_the_card()
    {
        var module = Start();
        GameButton();
        Host.Pointer.Down(320, 600);
        Assert.True(UiRoot.Instance.IsTouchDown);
        GameAdManager.Instance.ShowInterstitial();
        Host.Frame(2);
        // The pointer is still held, but the card's arrival has already ended the touch for the
        // UI.
        Assert.False(UiRoot.Instance.IsTouchDown);
        // Moves the old press onto the close button and releases it there, which would close the
        // card if the gesture were handed over to it.
        Host.Pointer.Move(AdModuleStandIn.CloseButtonCenter.X, AdModuleStandIn.CloseButtonCenter.Y);
        Host.Pointer.Up();
        Assert.Equal(0, _gameClicks);
        Assert.Equal(AdCardKind.Interstitial, module.Card);

        // a press that began on the card is the card's to the end, even when the card goes meanwhile
        Host.Pointer.Down(320, 600);
        module.Close();
        Host.Frame();
        // The game button is uncovered by now, yet this release must not count as a click on it.
        Host.Pointer.Up();
        Assert.Equal(0, _gameClicks);
        Assert.False(UiRoot.Instance.IsTouchDown);
    }

    [Fact]
    public void The_banner_strip_draws_above_the_UI_whatever_came_first_and_takes_the_touches_on_it()
    {
        var module = Start(language: SystemLanguage.ChineseSimplified);
        // the module's frame system exists before the UI's: its order still puts it on top
        GameButton();
        GameAdManager.Instance.ShowBanner();
        Host.Frame();
        Assert.True(module.BannerVisible);

        var commands = Host.Runtime.DrawList.Commands.ToArray();
        int game = Array.FindIndex(commands, c => c.Kind == DrawKind.Rect && c.Color == new Rgba(10, 200, 10));
        // The strip is the bottom 100 units of the 1136-high screen, so it starts at 1036.
        int banner = Array.FindIndex(commands, c => c.Kind == DrawKind.Rect && c.Y == 1036 && c.W == 640 && c.H == 100);
        // Later commands are drawn on top. FindIndex gives -1 for a missing command, so the
        // comparison also fails if the banner was not drawn.
        Assert.True(game >= 0 && banner > game, $"game {game}, banner {banner}");
        Assert.Contains(commands, c => c.Kind == DrawKind.Text && c.Text == "广告（模拟）");

        Host.Pointer.Tap(320, 1100);
        Assert.Equal(0, _gameClicks);
        // Just above the strip, which begins at 1036, so this tap belongs to the game.
        Host.Pointer.Tap(320, 1000);
        Assert.Equal(1, _gameClicks);

        GameAdManager.Instance.RemoveBanner();
        Host.Frame();
        Assert.False(module.BannerVisible);
        Assert.DoesNotContain(Host.Runtime.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Rect && c.Y == 1036 && c.H == 100);
        // The same spot that the strip swallowed before now reaches the button, for a second
        // click.
        Host.Pointer.Tap(320, 1100);
        Assert.Equal(2, _gameClicks);
    }

    [Fact]
    public void A_shown_banner_follows_the_players_new_language_at_once()
    {
        var language = SystemLanguage.ChineseSimplified;
        Start();
        // The lambda captures the variable itself, so assigning to it later changes the answer
        // without telling the module. The banner has to ask again on the next frame.
        AdModuleStandIn.Language = () => language;
        GameAdManager.Instance.ShowBanner();
        Host.Frame();
        Assert.Contains(Host.Runtime.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text && c.Text == "广告（模拟）");

        language = SystemLanguage.English;
        Host.Frame();
        var texts = Host.Runtime.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToArray();
        Assert.Contains("Advertising stand-in", texts);
        Assert.DoesNotContain("广告（模拟）", texts);
    }

    /// <summary>
    /// The countdown is expected at its full 5 seconds, because the card is read right after its
    /// first frame and no time has been advanced.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Advertisement · stand-in", "Reward in 5 s")]
    [InlineData(SystemLanguage.ChineseTraditional, "廣告 · 模擬", "5 秒後獲得獎勵")]
    [InlineData(SystemLanguage.Korean, "광고 · 대체 화면", "5초 후 보상")]
    public void The_video_card_says_what_it_is_in_the_players_language(SystemLanguage language, string header, string countdown)
    {
        Start(language: language);
        Video();
        Host.Frame();
        var texts = Host.Runtime.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains(header, texts);
        Assert.Contains(countdown, texts);
        // A text that is too wide when centred would start left of the screen, so the start of
        // each one is checked against the 640 units of width.
        Assert.All(Host.Runtime.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text),
            c => Assert.True(c.X >= 0 && c.X < 640, $"'{c.Text}' starts at {c.X}"));
    }

    [Fact]
    public void Before_the_module_is_started_a_show_fails()
    {
        ShipConfiguration();
        // The engine runs and the configuration is there, but StartServices is not called, so the
        // module has not been initialised when the video is asked for.
        _ = Host;
        Video();
        Host.Frame();
        Assert.Equal(["no reward"], _ran);
        // The module can be asked for its card even then, and has none up.
        Assert.Equal(AdCardKind.None, AdModuleStandIn.Current.Card);
    }

}
