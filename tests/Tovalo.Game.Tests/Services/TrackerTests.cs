using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

public class TrackerTests : ServicesTestBase
{
    /// <summary>
    /// Static because RegisterAddon takes only a type, which leaves the test no instance to hand a
    /// list to. The constructor empties it, as xUnit builds a new object of this class for each
    /// test.
    /// </summary>
    static readonly List<string> Heard = new();

    sealed class ProbeA : CorvaneTrackerTemplate
    {
        public override string? GetChannelID() => "a";
        public override void OnRecordEvent(string EventName) => Heard.Add("a " + EventName);
    }

    /// <summary>
    /// Fails in Init yet still records events, so the test can show that a failed start neither
    /// stops the trackers after it nor removes this one from the broadcast.
    /// </summary>
    sealed class ProbeB : CorvaneTrackerTemplate
    {
        public override void Init() => throw new InvalidOperationException("broken tracker");
        public override void OnRecordEvent(string EventName) => Heard.Add("b " + EventName);
    }

    public TrackerTests() => Heard.Clear();

    [Fact]
    public void The_broadcast_keeps_one_tracker_per_type_in_first_registration_order_and_a_failing_one_stops_no_other()
    {
        _ = Host;
        var broadcast = new AddonBroadcast();
        Assert.Equal("tamsel8", broadcast.GetChannelID());

        broadcast.RegisterAddon<ProbeB>();
        broadcast.RegisterAddon<ProbeA>();
        // Registering the type again neither adds a second tracker nor moves the first, so the
        // order stays ProbeB, ProbeA.
        broadcast.RegisterAddon<ProbeB>();
        // An empty slot in the list must be passed over by every broadcast call below.
        broadcast.addons!.Add(null);
        Assert.Equal([typeof(ProbeB), typeof(ProbeA)], broadcast.addons.OfType<CorvaneTrackerTemplate>().Select(a => a.GetType()));
        // ProbeA answers "a" but is registered second, and the broadcast's answer stays what it
        // was with no trackers.
        Assert.Equal("tamsel8", broadcast.GetChannelID());

        broadcast.Init();
        broadcast.OnRecordEvent("stage1");
        Assert.Equal(["b stage1", "a stage1"], Heard);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.Contains("broken tracker"));
    }

    [Fact]
    public void A_desktop_start_leaves_TalkingData_unstarted_connects_Tenjin_and_a_second_start_does_nothing()
    {
        // The files are copied before the host is touched. The next line reads Host only for its
        // effect and discards the value.
        ShipConfiguration();
        _ = Host;
        var mgr = CorvaneTrackerMgr.Instance;
        mgr.Init();

        Assert.Equal("CorvaneTrackerMgr", mgr.gameObject.Name);
        Assert.Equal("tamsel8", mgr.GetChannelID());
        Assert.Empty(Journal(TalkingDataStandIn.FileName));
        Assert.Equal(["getInstance", "connect"], JournalCalls(TenjinStandIn.FileName));
        Assert.Equal("tovalo-standin-api-key", Journal(TenjinStandIn.FileName)[1].GetProperty("apiKey").GetString());
        Assert.Contains("Tenjin->OnGameRefocused", CorvaneAppState.Instance.OnGameIsFocusedEvents.Keys);

        // Init gives the object its name, so a changed name that survives the second call shows
        // that Init returned before doing any work.
        mgr.gameObject.Name = "renamed";
        mgr.Init();
        Assert.Equal("renamed", mgr.gameObject.Name);
        Assert.Equal(2, Journal(TenjinStandIn.FileName).Count);

        // a milestone reaches TalkingData (unstarted, yet recorded) first and Tenjin second, which connects first
        mgr.GetPlugin().OnRecordEvent("stage20");
        var td = Journal(TalkingDataStandIn.FileName).Single();
        Assert.Equal("stage20", td.GetProperty("name").GetString());
        Assert.False(td.GetProperty("started").GetBoolean());
        // The first pair comes from the start and the second from the event, since the Tenjin
        // tracker gets its instance and connects again before each event it sends.
        Assert.Equal(["getInstance", "connect", "getInstance", "connect", "sendEvent stage20"], JournalCalls(TenjinStandIn.FileName));
        var tdTime = td.GetProperty("time").GetDateTime();
        // Equal times are accepted, as two writes in quick succession may carry the same stamp.
        Assert.True(Journal(TenjinStandIn.FileName)[^1].GetProperty("time").GetDateTime() >= tdTime);
    }

    [Fact]
    public void An_Android_start_reads_the_packaged_configuration_and_registers_the_anonymous_account()
    {
        ShipConfiguration();
        StartHost(platform: RuntimePlatform.Android);
        var mgr = CorvaneTrackerMgr.Instance;
        mgr.Init();

        Assert.Contains("Load ConfigFile... ok", Info);
        Assert.Equal("tamsel8", mgr.GetChannelID());
        var td = Journal(TalkingDataStandIn.FileName);
        // The whole sequence is compared: exception reporting is set before tracking starts, and
        // the account is registered only after that.
        Assert.Equal(["setExceptionReportEnabled", "startTracking", "registerAccount"], td.Select(e => e.GetProperty("call").GetString()));
        Assert.Equal("tovalo-standin-app-key", td[1].GetProperty("appKey").GetString());
        Assert.Equal("anonymous", td[2].GetProperty("accountType").GetString());
        Assert.Equal("anonymous", td[2].GetProperty("name").GetString());
        // TalkingData is the first tracker in the broadcast, which the cast relies on; changing
        // the registration order would break this line.
        var td0 = (CorvaneTrackerTD)mgr.GetPlugin().addons![0]!;
        Assert.Equal("android" + CorvaneCoreUtils.GetDeviceCRC(), td0.userId);
        Assert.Equal(td0.userId, td[2].GetProperty("accountId").GetString());
        Assert.StartsWith("TalkingData stand-in: nothing is sent; each call is written to ", Info.Single(l => l.StartsWith("TalkingData")));
    }

    [Fact]
    public void An_empty_TalkingData_record_loads_ok_with_an_absent_channel()
    {
        // An empty object is still a valid record, so loading succeeds and tracking starts; the
        // missing field just leaves the channel null.
        WritePackaged("TDConf.json", "{}");
        StartHost(platform: RuntimePlatform.Android);
        CorvaneTrackerMgr.Instance.Init();
        Assert.Contains("Load ConfigFile... ok", Info);
        Assert.Null(CorvaneTrackerMgr.Instance.GetChannelID());
        Assert.Contains("startTracking", JournalCalls(TalkingDataStandIn.FileName));
    }

    /// <summary>
    /// A row names the tracker, the text that replaces its file and a part of the expected error.
    /// Null text deletes the file. The texts fail in different ways: some do not look like a record
    /// at all, others do but have an unquoted name, an outer array or a number where the key's text
    /// belongs.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenConfigurations => new()
    {
        { "TalkingData", null, "is missing or empty" },
        { "TalkingData", "AnalyticsAppID = 1", "holds no configuration record" },
        { "TalkingData", "{ AnalyticsAppID: 1 }", "is not a configuration record" },
        { "TalkingData", "[{}]", "is not a configuration record" },
        { "Tenjin", null, "is missing or empty" },
        { "Tenjin", "api key", "holds no configuration record" },
        { "Tenjin", "{\"AnalyticsApiKey\": 5}", "is not a configuration record" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void A_missing_or_unreadable_configuration_leaves_its_tracker_without_service_and_the_start_goes_on(string tracker, string? text, string problem)
    {
        // Both configurations are shipped intact first and one is then spoiled, so the single
        // error asserted below can only come from the tracker under test.
        ShipConfiguration();
        if (tracker == "TalkingData")
        {
            var path = Path.Combine(AssetsRoot, PackagedFiles.Folder, "TDConf.json");
            if (text == null) File.Delete(path); else File.WriteAllText(path, text);
        }
        else
        {
            var path = Path.Combine(AssetsRoot, "resources", "iOSConfig", "TenjinConf.json");
            if (text == null) File.Delete(path); else File.WriteAllText(path, text);
        }
        StartHost(platform: RuntimePlatform.Android);
        var mgr = CorvaneTrackerMgr.Instance;
        mgr.Init();
        mgr.GetPlugin().OnRecordEvent("stage1");

        var error = Assert.Single(LinesAt(LogLevel.Error));
        Assert.Contains(problem, error);
        Assert.Contains("without its service", error);
        var td = JournalCalls(TalkingDataStandIn.FileName);
        var tenjin = JournalCalls(TenjinStandIn.FileName);
        if (tracker == "TalkingData")
        {
            // Only the start call is ruled out here, because a TalkingData tracker that was never
            // started still journals other calls, such as the event. Tenjin without its key writes
            // nothing, hence the stricter check in the other branch.
            Assert.DoesNotContain("startTracking", td);
            Assert.Equal(["getInstance", "connect", "getInstance", "connect", "sendEvent stage1"], tenjin);
        }
        else
        {
            Assert.Empty(tenjin);
            Assert.Contains("startTracking", td);
        }
        // the rest of the start-up still has its watcher
        Assert.Contains("Tenjin->OnGameRefocused", CorvaneAppState.Instance.OnGameIsFocusedEvents.Keys);
    }

    /// <summary>
    /// Only a failed video has a key of its own, "ad_video_show_fail" with 1. A failed inst or
    /// banner keeps the success key and sends 0. A value outside the known types, such as 7,
    /// records nothing.
    /// </summary>
    [Theory]
    [InlineData(ADAnalyticsType.VIDEO, true, "video", "ad_video_show_success", 1)]
    [InlineData(ADAnalyticsType.VIDEO, false, "video", "ad_video_show_fail", 1)]
    [InlineData(ADAnalyticsType.INST, true, "inst", "ad_inst_show_success", 1)]
    [InlineData(ADAnalyticsType.INST, false, "inst", "ad_inst_show_success", 0)]
    [InlineData(ADAnalyticsType.BANNER, false, "banner", "ad_banner_show_success", 0)]
    [InlineData((ADAnalyticsType)7, true, null, null, 0)]
    public void Ad_events_reach_TalkingData_only_with_their_label_and_parameter(ADAnalyticsType type, bool success, string? label, string? key, int value)
    {
        ShipConfiguration();
        _ = Host;
        CorvaneTrackerMgr.Instance.Init();
        CorvaneTrackerMgr.Instance.GetPlugin().OnRecordAdEvent(type, success);

        // These two lines are the instance and connect calls of the start, so the ad event has
        // added nothing to Tenjin's journal.
        Assert.Equal(2, Journal(TenjinStandIn.FileName).Count);
        var td = Journal(TalkingDataStandIn.FileName);
        if (label == null) { Assert.Empty(td); return; }
        var e = Assert.Single(td);
        Assert.Equal("adevent", e.GetProperty("name").GetString());
        Assert.Equal(label, e.GetProperty("label").GetString());
        var parameters = e.GetProperty("parameters").EnumerateObject().ToList();
        Assert.Equal(key, Assert.Single(parameters).Name);
        Assert.Equal(value, parameters[0].Value.GetInt32());
    }

    [Fact]
    public void A_journal_stays_within_its_bound_and_says_once_where_it_is()
    {
        _ = Host;
        // The names of 500 events alone take more than the 8192 bytes that the current and the
        // rotated file may hold together, so the journal has to rotate and drop old lines.
        var journal = new AnalyticsJournal("Probe", "probe.jsonl", maxBytes: 4096);
        for (int i = 0; i < 500; i++) journal.Write("trackEvent", w => w.WriteString("name", "event " + i));

        Assert.True(new FileInfo(journal.Path).Length <= 4096);
        Assert.True(new FileInfo(journal.RotatedPath).Length <= 4096);
        // The newest event must be whole and last in the current file, so rotation may lose old
        // lines but not the one being written.
        var last = File.ReadAllLines(journal.Path)[^1];
        Assert.Equal("event 499", JsonDocument.Parse(last).RootElement.GetProperty("name").GetString());
        Assert.Single(Info, l => l.StartsWith("Probe stand-in:", StringComparison.Ordinal) && l.Contains(journal.Path));
    }
}
