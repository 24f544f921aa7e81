/*
 * Drives the ad facade in a headless host and checks what the ad module, the music, the log and
 * the two trackers' journals then show. Start writes the settings and sound file and starts the
 * host; StartServices, where a test calls it, brings up the ad module afterwards, and leaving it
 * out is itself a case under test. Nothing here waits on the wall clock: Host.Frame and
 * Host.Advance move time, so each check sits at a known moment after the request before it.
 */
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

/// <summary>The facade the shell calls: banner timer, interstitial, video with the music around it, events.</summary>
public class FacadeTests : ServicesTestBase
{
    /// <summary>
    /// Collects reward callbacks in the order they run, so a check sees both a missing and a
    /// doubled reward. xUnit builds a new instance for each test, so the list starts empty.
    /// </summary>
    readonly List<string> _ran = new();

    /// <summary>
    /// The answer picks how the ad module replies to a request. With configured false the shipped
    /// configuration stays out, and the facade then works on the stub.
    /// </summary>
    void Start(string answer = "fill", bool configured = true)
    {
        if (configured) ShipConfiguration();
        Directory.CreateDirectory(Path.Combine(AssetsRoot, "sounds"));
        // A file of zero bytes is enough, because the tests look at IsPlaying and not at sound. It
        // must exist before Music loads the clip "bgm".
        File.WriteAllBytes(Path.Combine(AssetsRoot, "sounds", "bgm.wav"), []);
        StartHost(new Dictionary<string, string> { [AdModuleStandIn.AnswerSetting] = answer });
        AdModuleStandIn.Language = () => SystemLanguage.English;
    }

    /// <summary>The shell's music object: the first audio source is the music, playing.</summary>
    static AudioSource Music()
    {
        var go = new GameObject("soundController");
        var music = go.AddComponent<AudioSource>();
        music.Clip = Audio.LoadClip("bgm");
        music.Loop = true;
        go.AddComponent<soundController>();
        music.Play();
        return music;
    }

    /// <summary>
    /// Counts over the whole log, so the expected numbers in a test add up (1, 2, 3, 4) and are not
    /// per step.
    /// </summary>
    int BannerLines => Info.Count(l => l == "banner");

    /// <summary>
    /// The tap is only queued on the pointer; the frame after it lets the module act on it.
    /// </summary>
    void Close()
    {
        Host.Pointer.Tap(AdModuleStandIn.CloseButtonCenter.X, AdModuleStandIn.CloseButtonCenter.Y);
        Host.Frame();
    }

    [Fact]
    public void The_banner_shows_at_start_and_30_s_of_real_time_after_the_last_request_with_one_timer()
    {
        Start();
        StartServices();
        var facade = MakeFacade();
        var module = AdModuleStandIn.Current;
        Host.Frame();
        Assert.True(module.BannerVisible);
        Assert.Equal(1, BannerLines);

        // The request at about 10 s writes its line at once and starts the 30 s anew. A first
        // timer left running would also run out during the stretch below and add a line of its
        // own, so the exact count of 3 further down shows that one timer is at work.
        Host.Advance(10);
        facade.remove_banner();
        facade.request_banner();
        Assert.Equal(2, BannerLines);
        facade.remove_banner();
        Host.Frame();
        Assert.False(module.BannerVisible);

        // game time stands still (a full-screen ad): the timer counts on, its short tween waits
        Time.TimeScale = 0;
        // Together with the single frame above this stays just under 30 s of real time; the next
        // 0.1 s crosses it. The count still stays at 2 there, because the tween behind the timer
        // runs on game time, which is stopped.
        Host.Advance(29.95);
        Assert.Equal(2, BannerLines);
        Host.Advance(0.1);
        Assert.Equal(2, BannerLines);
        Time.TimeScale = 1;
        Host.Advance(0.05);
        Assert.Equal(3, BannerLines);
        Assert.True(module.BannerVisible);
        // No request was made in between, so the fourth line shows that the timer starts itself
        // again after it fires.
        Host.Advance(30);
        Assert.Equal(4, BannerLines);
    }

    /// <summary>
    /// Watching for 5.2 s earns the reward and 1.0 s does not. The nofill and error rows have
    /// nothing to watch, and the duplicateClose row must still give one reward and one event.
    /// </summary>
    [Theory]
    [InlineData("fill", 5.2, "reward")]
    [InlineData("fill", 1.0, null)]
    [InlineData("nofill", 0, null)]
    [InlineData("error", 0, null)]
    [InlineData("duplicateClose", 5.2, "reward")]
    public void A_video_rewards_only_when_watched_and_leaves_the_music_playing_either_way(string answer, double watch, string? reward)
    {
        Start(answer);
        StartServices();
        var music = Music();
        var facade = MakeFacade();

        facade.request_video(() => _ran.Add("reward"));
        // an erring module answers at once; the others answer in a later frame
        Assert.Equal(answer == "error", music.IsPlaying);
        // One frame brings the module's answer, then the watching time passes before the tap. The
        // two frames after the tap leave room for a second close report to show up in the counts
        // below.
        Host.Frame();
        Host.Advance(watch);
        Close();
        Host.Frame(2);

        Assert.Equal(reward == null ? [] : [reward], _ran);
        Assert.True(music.IsPlaying);
        // The tracker hears of a rewarded view alone: one "adevent" with a reward, none without.
        var events = Journal(TalkingDataStandIn.FileName).Where(e => e.GetProperty("name").GetString() == "adevent").ToList();
        Assert.Equal(reward == null ? 0 : 1, events.Count);
        Assert.Equal(1, Time.TimeScale);
    }

    /// <summary>
    /// Neither the configuration nor StartServices is there, so the reward has to run inside
    /// request_video itself; no frame passes before the check.
    /// </summary>
    [Fact]
    public void On_the_stub_the_reward_comes_at_once_and_the_music_ends_playing()
    {
        Start(configured: false);
        var music = Music();
        var facade = MakeFacade();
        facade.request_video(() => _ran.Add("reward"));
        Assert.Equal(["reward"], _ran);
        Assert.True(music.IsPlaying);
        Assert.Equal(AdCardKind.None, AdModuleStandIn.Current.Card);
    }

    [Fact]
    public void A_video_asked_for_before_the_module_started_fails_and_the_music_plays_on()
    {
        // The configuration is present but StartServices is left out on purpose, which sends the
        // request to the failure callback instead of to the stub's instant reward.
        Start();
        var music = Music();
        var facade = MakeFacade();
        facade.request_video(() => _ran.Add("reward"));
        Host.Frame(2);
        Assert.Empty(_ran);
        Assert.True(music.IsPlaying);
        Assert.Contains("onShowFailedCallback", Info);
    }

    [Fact]
    public void Two_video_requests_then_one_close_run_only_the_latest_callback_once()
    {
        Start("duplicateClose");
        StartServices();
        var facade = MakeFacade();
        // Both requests come before any frame, so the second replaces the stored callback while
        // the first is still unanswered. RewardCallBack is null once it has run, which leaves a
        // repeated close nothing to call.
        facade.request_video(() => _ran.Add("first"));
        facade.request_video(() => _ran.Add("second"));
        Host.Frame();
        Host.Advance(5.2);
        Close();
        Host.Frame(2);
        Assert.Equal(["second"], _ran);
        Assert.Null(facade.RewardCallBack);
    }

    [Fact]
    public void An_interstitial_before_the_start_up_writes_its_lines_and_shows_nothing()
    {
        Start();
        var facade = MakeFacade();
        // Clearing the lines first lets the check below compare the exact sequence that one
        // request writes.
        Lines.Clear();
        facade.request_intel();
        Host.Frame();
        Assert.Equal(["request_intel", "显示插屏广告", "GameAdManager is not init, return"], Info);
        Assert.Equal(AdCardKind.None, AdModuleStandIn.Current.Card);

        // The same facade, made before the start-up, works once the services run; it need not be
        // made again.
        StartServices();
        facade.request_intel();
        Host.Frame();
        Assert.Equal(AdCardKind.Interstitial, AdModuleStandIn.Current.Card);
        Close();
        Assert.Contains("trackEvent adevent", JournalCalls(TalkingDataStandIn.FileName));
    }

    [Fact]
    public void Milestones_reach_both_trackers_and_the_event_sink_sends_nothing()
    {
        Start();
        StartServices();
        var facade = MakeFacade();
        var sink = new GameObject("umengController").AddComponent<umengController>();
        facade.request_recordEvent("stage1");
        Assert.Contains("事件统计：stage1", Info);
        Assert.Equal("trackEvent stage1", JournalCalls(TalkingDataStandIn.FileName)[^1]);
        Assert.Equal("sendEvent stage1", JournalCalls(TenjinStandIn.FileName)[^1]);

        // Counts are taken before the calls and compared as one tuple after them, so a single new
        // log line or journal entry from the sink or from request_video_loadAD fails the test.
        int lines = Lines.Count, td = Journal(TalkingDataStandIn.FileName).Count, tenjin = Journal(TenjinStandIn.FileName).Count;
        umengController.instance!.UmengEvent("djguanka");
        umengController.instance.Pay(6, "coins");
        facade.request_video_loadAD();
        Assert.Same(sink, umengController.instance);
        Assert.Equal((lines, td, tenjin), (Lines.Count, Journal(TalkingDataStandIn.FileName).Count, Journal(TenjinStandIn.FileName).Count));
    }

    [Fact]
    public void The_facade_and_the_sink_keep_their_first_instance_across_scene_loads()
    {
        Start();
        var facade = MakeFacade();
        var copy = MakeFacade();
        var sink = new GameObject("umengController").AddComponent<umengController>();
        var sinkCopy = new GameObject("umengController").AddComponent<umengController>();
        // No frame has run yet: a second copy is already destroyed when AddComponent returns, and
        // the static instance still points at the first.
        Assert.True(copy.IsDestroyed && sinkCopy.IsDestroyed);
        Host.LoadScene("Next");
        Assert.Same(facade, adController.instance);
        Assert.Same(sink, umengController.instance);
        Assert.False(facade.IsDestroyed || sink.IsDestroyed);
    }

    [Fact]
    public void A_facade_without_its_glue_warns_and_goes_on()
    {
        Start();
        // The component is added by hand, without the sdkController it looks for on its own
        // object. Requests then end in a warning, with neither a reward nor an error line.
        var facade = new GameObject("lonely").AddComponent<adController>();
        Host.Frame();
        facade.request_intel();
        facade.request_video(() => _ran.Add("reward"));
        Assert.Empty(_ran);
        Assert.Contains("adController: no sdkController on 'lonely'", LinesAt(LogLevel.Warning));
        Assert.Empty(LinesAt(LogLevel.Error));
    }
}
