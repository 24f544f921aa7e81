/*
 * Checks how the ad manager picks a plugin for banner, interstitial and video, and how the bridge
 * behind the Android plugin handles a show. Calls go out to a recording module registered as a
 * Java class, and its answers come back as named native messages to a game object, followed by a
 * frame. The bridge holds one waiting show at a time, whose success or failure action is run by
 * the message that ends it. The engine has to be running before the manager or the bridge is first
 * used.
 */
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

public class AdBridgeTests : ServicesTestBase
{
    /// <summary>
    /// The placeholders are filled by Replace, since the braces of the JSON would upset
    /// string.Format. The one iOS field names another platform, so a plugin chosen from it would
    /// show up as a wrong result.
    /// </summary>
    const string Config = """
        { "AndroidBannerPlatform": "{0}", "AndroidInstPlatform": "{1}", "AndroidVideoPlatform": "{2}", "IOSBannerPlatform": "TradPlus" }
        """;

    readonly List<string> _ran = new();

    /// <summary>
    /// The tests run a frame after sending and only then look at the effect.
    /// </summary>
    static void Message(string name) => NativeMessages.Send(CorvaneAdBridge.ObjectName, name, "");

    [Fact]
    public void Without_the_configuration_the_stub_serves_every_kind_and_succeeds_at_once()
    {
        // Read for its effect: it brings up the engine that the manager's game object needs.
        _ = Host;
        var mgr = CorvaneAdMgr.Instance;
        mgr.Init();
        mgr.Init();

        Assert.Equal("CorvaneAdMgr", mgr.gameObject.Name);
        // One line for each of the three kinds, although they share a single stub. The second Init
        // adds none.
        Assert.Equal(3, LinesAt(LogLevel.Warning).Count(l => l == "[CorvaneAdPCStub::Init] Init CorvaneAdPCStub"));
        Assert.Equal(3, LinesAt(LogLevel.Warning).Count(l => l == "Ad config ScriptableCorvaneAdConfig not found"));
        Assert.Equal(["[CorvaneAdMgr]ENABLE_AD_TEST is off", "[CorvaneAdMgr]ENABLE_AD_LOG is off"], Info.Where(l => l.StartsWith("[CorvaneAdMgr]")));
        var stub = Assert.IsType<CorvaneAdPCStub>(mgr.GetRewardPlugin());
        Assert.Same(stub, mgr.GetBannerPlugin());
        Assert.Same(stub, mgr.GetInstPlugin());
        Assert.Single(mgr.gameObject.Components.OfType<CorvaneAdTemplate>());

        Assert.True(stub.IsVideoAdAvaliable());
        stub.ShowRewardAd(() => _ran.Add("success"), () => _ran.Add("failure"));
        Assert.Equal(["success"], _ran);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "CorvaneAdBridge", "CorvaneAdBridge", "CorvaneAdBridge", "AAA")]
    [InlineData(RuntimePlatform.Android, "CorvaneAdBridge", "NONE", "CorvaneAdBridge", "ASA")]
    [InlineData(RuntimePlatform.IPhonePlayer, "1", "1", "0", "AAS")]
    [InlineData(RuntimePlatform.LinuxEditor, "CorvaneAdBridge", "CorvaneAdBridge", "CorvaneAdBridge", "SSS")]
    public void The_configurations_Android_fields_choose_each_kinds_plugin_outside_the_editor(RuntimePlatform platform, string banner, string inst, string video, string chosen)
    {
        // The last two replacements strip the quotes from digits, so the iPhone row feeds the
        // numbers 1, 1 and 0 instead of enum names.
        var text = Config.Replace("{0}", banner).Replace("{1}", inst).Replace("{2}", video).Replace("\"1\"", "1").Replace("\"0\"", "0");
        WriteResource("CorvaneAdConfigData.json", text);
        StartHost(platform: platform);
        new RecordingAdModule().Register();
        var mgr = CorvaneAdMgr.Instance;

        var kinds = new[] { mgr.GetBannerPlugin(), mgr.GetInstPlugin(), mgr.GetRewardPlugin() };
        // One letter per kind, in the order banner, interstitial, video. The iPhone row's 1, 1, 0
        // gives "AAS": 1 selects the Android bridge even there, and 0 the stub.
        Assert.Equal(chosen, string.Concat(kinds.Select(p => p is CorvaneAdBridgeAndroid ? 'A' : 'S')));
        Assert.DoesNotContain("Ad config ScriptableCorvaneAdConfig not found", LinesAt(LogLevel.Warning));
        // Kinds with the same plugin share one component, so three kinds need at most one Android
        // plugin and one stub.
        Assert.True(mgr.gameObject.Components.OfType<CorvaneAdTemplate>().Count() <= 2);
    }

    [Fact]
    public void The_Android_plugin_starts_the_module_once_and_passes_the_banner_gravity_and_custom_events()
    {
        ShipConfiguration();
        _ = Host;
        var module = new RecordingAdModule().Register();
        var mgr = CorvaneAdMgr.Instance;
        mgr.Init();
        mgr.Init();
        var plugin = Assert.IsType<CorvaneAdBridgeAndroid>(mgr.GetBannerPlugin());
        Assert.Equal("standin-video", CorvaneAdMgr.GetConfig()!.GetAdConfigureID("VIDEO"));

        plugin.SetBannerLayout(CorvaneAdBannerGravity.TOP, 320, 50);
        plugin.SetBannerLayout(CorvaneAdBannerGravity.BOTTOM, 320, 50);
        // Outside the named values. It reaches the module as 87, the same as BOTTOM.
        plugin.SetBannerLayout((CorvaneAdBannerGravity)5, 1, 1);
        plugin.ReportCustomEvent("ScenesID", new Dictionary<string, string> { ["level"] = "3" });
        plugin.ReportCustomEvent("ScenesID", null);

        // Two Init calls give a single "initialize", the width and height are not passed on, and a
        // null dictionary arrives as an empty string.
        Assert.Equal(["initialize", "setBannerLayoutGravity 48", "setBannerLayoutGravity 87", "setBannerLayoutGravity 87",
            "reportCustomEvent ScenesID {\"level\":\"3\"}", "reportCustomEvent ScenesID "], module.Calls);
        var bridge = GameObject.Find(CorvaneAdBridge.ObjectName);
        Assert.NotNull(bridge);
        Assert.True(bridge!.SurvivesSceneLoad);
    }

    [Fact]
    public void One_show_waits_for_its_result_so_no_ad_runs_anothers_action_and_none_runs_twice()
    {
        _ = Host;
        var module = new RecordingAdModule().Register();
        var bridge = CorvaneAdBridge.Instance;

        // a close with no show since start: only its line
        Message("onADCloseCallback");
        Host.Frame();
        Assert.Contains("onADCloseCallback - no ad was waiting for it", Info);

        bridge.ShowInterstitialAd(() => _ran.Add("inst shown"), () => _ran.Add("inst failed"));
        // a video asked for while the interstitial is up fails at once and never reaches the module
        bridge.ShowVideoAd(() => _ran.Add("reward"), () => _ran.Add("video failed"));
        // The refusal runs the failure action inside the call, before any message or frame.
        Assert.Equal(["video failed"], _ran);
        Assert.Equal(["showInterstitialAd"], module.Calls);

        Message("onADCompleteCallback");
        Message("onADCloseCallback");
        Message("onADCloseCallback");
        Host.Frame();
        // The complete message only leaves a log line. The first close runs the success action and
        // uses it up, so the second close finds nothing to run.
        Assert.Equal(["video failed", "inst shown"], _ran);
        Assert.Contains("onADCompleteCallback", Info);

        bridge.ShowVideoAd(() => _ran.Add("reward"), () => _ran.Add("video failed"));
        Message("onShowFailedCallback");
        Message("onADCloseCallback");
        // The first failure already ended the show, so this one finds no action and the close
        // before it pays nothing.
        Message("onShowFailedCallback");
        Host.Frame();
        Assert.Equal(["video failed", "inst shown", "video failed"], _ran);
        Assert.Contains("onShowFailedCallback - failAction is null", Info);

        bridge.ShowVideoAd(() => _ran.Add("reward"), () => _ran.Add("video failed"));
        // A close without a complete message still counts as success here: the bridge relies on
        // the module to send a failure message for a video that was cut short.
        Message("onADCloseCallback");
        Host.Frame();
        Assert.Equal("reward", _ran[^1]);
        Assert.Single(_ran, "reward");
        Assert.False(bridge.IsShowPending);
    }

    [Fact]
    public void A_failing_module_call_is_logged_ends_in_the_failure_action_and_leaves_nothing_waiting()
    {
        _ = Host;
        var module = new RecordingAdModule { Failure = new IOException("module gone") }.Register();
        var bridge = CorvaneAdBridge.Instance;

        bridge.ShowVideoAd(() => _ran.Add("reward"), () => _ran.Add("failed"));
        // Neither this call nor Initialize takes actions, so their failures end in the log and the
        // list keeps its single "failed".
        bridge.ShowBannerAd();
        bridge.Initialize();
        Assert.Equal(["failed"], _ran);
        Assert.False(bridge.IsShowPending);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("[CorvaneAdBridge]showVideoAd failed: ") && l.Contains("module gone"));
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("[CorvaneAdBridge]showBannerAd failed: "));

        // Now the class lookup fails instead of the method, and the show must end the same way.
        JavaBridge.Unregister(AdModuleStandIn.ClassName);
        bridge.ShowInterstitialAd(() => _ran.Add("shown"), () => _ran.Add("failed"));
        Assert.Equal(["failed", "failed"], _ran);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("[CorvaneAdBridge]showInterstitialAd failed: class not found"));

        module.Failure = null;
        new RecordingAdModule().Register();
        // Accepted only because the earlier failures left nothing pending. A show still waiting
        // would have refused it.
        bridge.ShowInterstitialAd(() => _ran.Add("shown"), () => _ran.Add("failed"));
        Assert.True(bridge.IsShowPending);
    }

    [Fact]
    public void A_second_bridge_removes_itself_and_the_first_survives_a_scene_load()
    {
        _ = Host;
        var bridge = CorvaneAdBridge.Instance;
        var copy = new GameObject("copy").AddComponent<CorvaneAdBridge>();
        // The copy is destroyed while it is being added, without waiting for a frame.
        Assert.True(copy.IsDestroyed);
        Host.LoadScene("Next");
        Assert.Same(bridge, CorvaneAdBridge.Instance);
        Assert.False(bridge.IsDestroyed);
    }

    [Fact]
    public void The_modules_pause_messages_freeze_game_time_and_silence_the_sound_pause_components()
    {
        ShipConfiguration();
        _ = Host;
        new RecordingAdModule().Register();
        CorvaneAdMgr.Instance.Init();
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<SoundPauseComponents>().CAudiosources = [source];
        // Any value but 1 will do: resuming must bring back the remembered scale, and a plain
        // reset to 1 would go unnoticed otherwise.
        Time.TimeScale = 0.5f;

        NativeMessages.Send("CorvaneAdMgr", "SEND_GAME_PAUSE", "");
        Host.Frame();
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(0, source.Pitch);
        Assert.True(CorvaneSystem.IsGamePause());

        NativeMessages.Send("CorvaneAdMgr", "SEND_GAME_LIVE", "");
        Host.Frame();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(1, source.Pitch);
        // A message without a receiver would be logged as dropped, so this shows that both names
        // reached a method of the manager.
        Assert.DoesNotContain(LinesAt(LogLevel.Warning), l => l.Contains("dropped"));
    }
}
