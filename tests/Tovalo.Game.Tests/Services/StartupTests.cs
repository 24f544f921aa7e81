/*
 * Loads a small boot scene and checks which services its start-up creates, in which order, and
 * what survives a failed step, a scene change or a second load. The constructor writes the scene
 * and copies the configuration, since both must be in place before a test calls StartHost and
 * loads "Boot". Order is read from the engine's object list and from the log. The remaining tests
 * drive the start-up object directly, through focus changes and through its app-start routine.
 */
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

/// <summary>The services start-up of the first scene: its order, a step that fails, a second copy, the focus action
/// and the app-start counter.</summary>
public sealed class StartupTests : GameServicesTestBase
{
    /// <summary>
    /// Holds just the start-up object and the facade, so the other service objects found after
    /// loading were made by the start-up itself.
    /// </summary>
    const string Boot = """
        { "format": 1, "objects": [
            { "name": "TamselRec", "components": [ { "type": "TamselRec" } ] },
            { "name": "adController", "components": [ { "type": "adController" }, { "type": "sdkController" } ] }
        ] }
        """;

    public StartupTests()
    {
        WriteScene("Boot", Boot);
        foreach (var name in new[] { "resources/CorvaneAdConfigData.json", "resources/AndroidConfig/CorvaneAdLocalData.json",
                     "resources/iOSConfig/TenjinConf.json", "packaged/TDConf.json" })
            CopyShipped(name);
    }

    static List<string> ObjectNames() => EngineRuntime.Current.Objects.Where(o => !o.IsDestroyed).Select(o => o.Name).ToList();

    [Fact]
    public void The_first_scene_starts_every_service_once_in_order_and_keeps_the_start_up_across_scenes()
    {
        StartHost();
        Host.LoadScene("Boot");
        var names = ObjectNames();
        // Fails with the full list of names when an object is missing. Without this check IndexOf
        // would give -1, which is less than any real position and would let an order comparison
        // pass.
        int At(string name)
        {
            int i = names.IndexOf(name);
            Assert.True(i >= 0, $"no object '{name}' among {string.Join(", ", names)}");
            return i;
        }
        // trackers (whose Tenjin start makes the watcher), the SDK store's listener, then the ad manager
        Assert.True(At("CorvaneTrackerMgr") < At("[Singleton]CorvaneAppState"));
        Assert.True(At("[Singleton]CorvaneAppState") < At("[Singleton]XPlayerPrefsAppListener"));
        Assert.True(At("[Singleton]XPlayerPrefsAppListener") < At("[Singleton]GameAdManager"));
        Assert.True(At("[Singleton]GameAdManager") < At("CorvaneAdMgr"));
        Assert.True(XPlayerPrefs.isLoaded);
        Assert.True(CorvaneAppRate.isPCEditor);
        Assert.True(GameAdManager.Instance.isInit);
        // The keys are compared as a sequence, so the tracker's action must be registered before
        // the start-up's own.
        Assert.Equal(new[] { "Tenjin->OnGameRefocused", TamselRec.FocusActionName }, CorvaneAppState.Instance.OnGameIsFocusedEvents.Keys);
        // the facade's first banner comes after the ad manager's start
        var info = Info;
        Assert.True(info.IndexOf("GameAdManager init") < info.IndexOf("request_banner"));

        var rec = TamselRec.Instance!;
        Host.LoadScene("Next");
        Assert.False(rec.IsDestroyed);
        Assert.Same(rec, TamselRec.Instance);
    }

    [Fact]
    public void Loading_the_first_scene_again_makes_a_copy_that_removes_itself_and_nothing_starts_twice()
    {
        StartHost();
        Host.LoadScene("Boot");
        var first = TamselRec.Instance;
        Host.LoadScene("Boot");
        // The copy made by the second load is removed by the time this frame has run, so the
        // search below finds a single start-up object.
        Host.Frame();
        Assert.Same(first, TamselRec.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<TamselRec>());
        Assert.Single(Info, l => l == "GameAdManager init");
        Assert.Single(ObjectNames(), n => n == "CorvaneAdMgr");
    }

    [Fact]
    public void A_step_that_fails_is_logged_and_the_steps_after_it_still_start()
    {
        StartHost();
        // the SDK store's folder cannot be had: its start fails
        JavaBridge.Register(JavaPlayer.ClassName, new JavaMembers().Field("currentActivity", () => new JavaObject(JavaPlayer.ActivityClassName,
            new JavaMembers().Method("getFilesDir", new Func<JavaObject>(() => throw new IOException("no files folder"))))));
        Host.LoadScene("Boot");
        Assert.Contains(LinesAt(LogLevel.Error), l => l.Contains("start-up step XPlayerPrefs.Init failed", StringComparison.Ordinal) && l.Contains("no files folder", StringComparison.Ordinal));
        // The store stays unloaded, while the checks that follow cover the steps after it: the
        // rating set-up, the focus action and the ad manager.
        Assert.False(XPlayerPrefs.isLoaded);
        Assert.True(CorvaneAppRate.isPCEditor);
        Assert.Contains(TamselRec.FocusActionName, CorvaneAppState.Instance.OnGameIsFocusedEvents.Keys);
        Assert.True(GameAdManager.Instance.isInit);
        Assert.Equal("CorvaneAdMgr", CorvaneAdMgr.Instance.gameObject.Name);
    }

    [Fact]
    public void The_refocus_line_is_written_once_at_the_second_return_to_the_foreground()
    {
        StartHost();
        Host.LoadScene("Boot");
        var rt = Host.Runtime;
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // One turn is a full trip to the background and back, with pause outside focus on both
            // ways.
            rt.SetPaused(true);
            rt.SetFocus(false);
            rt.SetFocus(true);
            rt.SetPaused(false);
            counts.Add(Info.Count(l => l == "OnGameRefocused"));
        }
        // The first return only counts, the second writes the line and later ones add none,
        // although count goes on to 4.
        Assert.Equal(new[] { 0, 1, 1, 1 }, counts);
        Assert.Equal(4, TamselRec.Instance!.count);
        Assert.True(TamselRec.Instance.isShownAd);
    }

    /// <summary>
    /// The rating depends on the new count, not the stored one: 5 becomes 6 and asks, 7 becomes 8
    /// and does not. At 100 the count stays where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(5, 6, true)]
    [InlineData(6, 7, true)]
    [InlineData(7, 8, false)]
    [InlineData(100, 100, false)]
    public void The_app_start_counter_stores_the_next_count_capped_at_100_and_asks_for_a_rating_at_6_and_7(int stored, int next, bool rating)
    {
        StartHost();
        Host.LoadScene("Boot");
        XPlayerPrefs.SetInt("APPSTART_TIMES", stored);
        var rec = TamselRec.Instance!;
        rec.StartRoutine(rec.TryRateStars());
        // The routine waits about two seconds before it touches the counter: at 1.9 the stored
        // value is unchanged, at 2.1 it is replaced.
        Host.Advance(1.9);
        Assert.Equal(stored, XPlayerPrefs.GetInt("APPSTART_TIMES", 0));
        Host.Advance(0.2);
        Assert.Equal(next, XPlayerPrefs.GetInt("APPSTART_TIMES", 0));
        Assert.Equal(next, TamselRec.app_start_times);
        Assert.Equal(rating, Info.Contains("Show RateApp"));
        Assert.Contains("app start times" + next, Info);

        // the count is on disk: a later run reads it
        StartHost();
        Assert.Equal(next, XPlayerPrefs.GetInt("APPSTART_TIMES", 0));
    }

    [Fact]
    public void Off_line_the_app_start_counter_does_nothing()
    {
        StartHost();
        Host.LoadScene("Boot");
        // Set after the boot scene has loaded, so that only the routine started below runs off
        // line.
        Host.Reachability = NetworkReachability.NotReachable;
        var rec = TamselRec.Instance!;
        rec.StartRoutine(rec.TryRateStars());
        // Three seconds is well past the two-second wait, so a missing key means that the routine
        // gave up and not that it is still waiting.
        Host.Advance(3);
        Assert.False(XPlayerPrefs.HasKey("APPSTART_TIMES"));
        Assert.DoesNotContain(Info, l => l.StartsWith("app start times", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_start_up_object_the_accessor_says_so()
    {
        // No scene is loaded, so nothing has created the start-up object; the accessor returns
        // null and logs an error instead of throwing.
        StartHost();
        Assert.Null(TamselRec.Instance);
        Assert.Contains("TamselRecis nothing", LinesAt(LogLevel.Error));
    }
}
