/*
 * Passes the game's analytics calls to several trackers through one object. CorvaneTrackerMgr
 * builds the broadcast on first use and starts its trackers once; the broadcast then relays calls
 * in registration order, and a tracker overrides just the operations it handles. In Init a tracker
 * reads its own configuration through TrackerConfigText, and without a usable record it stays
 * registered but does not start its service. Call CorvaneTrackerMgr.Init before sending events,
 * because the Tenjin tracker drops whatever arrives earlier.
 */
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game.Sdk;

public enum ADAnalyticsType { BANNER = 0, INST = 1, VIDEO = 2 }

/// <summary>The base of every analytics tracker and of the broadcast: every operation does nothing.</summary>
public class CorvaneTrackerTemplate
{
    /// <summary>
    /// Given while no tracker has its own answer: by the broadcast when its list is empty or starts
    /// with null, and by the TalkingData tracker until its Init has made mConfig.
    /// </summary>
    public const string DefaultChannelID = "tamsel8";

    /// <summary>
    /// Empty bodies, not abstract ones, let a tracker override just what its service takes while
    /// the broadcast calls every operation on it without a check.
    /// </summary>
    public virtual void Init() { }
    public virtual string? GetChannelID() => DefaultChannelID;
    public virtual void SetChargeRecordEnabled(bool value) { }
    public virtual void RecordUser() { }
    public virtual void RecordServer(string? serverName) { }
    public virtual void OnRecordPurchaseRequest(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnRecordPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnRecordPurchaseFail(string orderId, string productId) { }
    public virtual void OnRecordPurchaseSuccessOnly(string orderId, string productId, float price, string currencyType, string paymentMethod) { }
    public virtual void OnRecordAdEvent(ADAnalyticsType adType, bool isSuccess) { }
    public virtual void OnRecordEvent(string EventName) { }
}

/// <summary>
/// Hands every call to each registered tracker in registration order. A tracker that fails is logged and the
/// others still get the call: analytics never stops the game or its start-up.
/// </summary>
public class AddonBroadcast : CorvaneTrackerTemplate
{
    /// <summary>
    /// May be null or hold null entries, so the methods here test for both. Order matters: it is
    /// the call order, and the first entry answers GetChannelID.
    /// </summary>
    public List<CorvaneTrackerTemplate?>? addons;

    public AddonBroadcast() => addons = new List<CorvaneTrackerTemplate?>();

    /// <summary>Adds a T unless a tracker of exactly that type is there already.</summary>
    public void RegisterAddon<T>() where T : CorvaneTrackerTemplate, new()
    {
        addons ??= new List<CorvaneTrackerTemplate?>();
        // Compares exact types, so a subclass of T does not block T. The test comes before the
        // construction, so a repeated registration creates no second tracker.
        foreach (var a in addons)
            if (a != null && a.GetType() == typeof(T)) return;
        addons.Add(new T());
    }

    void Each(Action<CorvaneTrackerTemplate> call, string what)
    {
        if (addons == null) return;
        // Loops over a copy, so a tracker that registers another one during the call does not
        // break the enumeration; the newcomer is reached from the next call on.
        foreach (var a in addons.ToArray())
        {
            if (a == null) continue;
            try { call(a); }
            catch (Exception e) { Log.Exception(e, $"{what} of {a.GetType().Name}"); }
        }
    }

    public override void Init() => Each(static a => a.Init(), "Init");

    /// <summary>
    /// A query has one answer, so this bypasses Each: the first tracker speaks for all, even when
    /// it returns null, and an exception from it reaches the caller.
    /// </summary>
    public override string? GetChannelID() => addons is { Count: > 0 } && addons[0] is { } first ? first.GetChannelID() : DefaultChannelID;

    public override void SetChargeRecordEnabled(bool value) => Each(a => a.SetChargeRecordEnabled(value), "SetChargeRecordEnabled");
    public override void RecordUser() => Each(static a => a.RecordUser(), "RecordUser");
    public override void RecordServer(string? serverName) => Each(a => a.RecordServer(serverName), "RecordServer");

    public override void OnRecordPurchaseRequest(string orderId, string productId, float price, string currencyType, string paymentMethod) =>
        Each(a => a.OnRecordPurchaseRequest(orderId, productId, price, currencyType, paymentMethod), "OnRecordPurchaseRequest");

    public override void OnRecordPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod) =>
        Each(a => a.OnRecordPurchaseSuccess(orderId, productId, price, currencyType, paymentMethod), "OnRecordPurchaseSuccess");

    public override void OnRecordPurchaseFail(string orderId, string productId) =>
        Each(a => a.OnRecordPurchaseFail(orderId, productId), "OnRecordPurchaseFail");

    public override void OnRecordPurchaseSuccessOnly(string orderId, string productId, float price, string currencyType, string paymentMethod) =>
        Each(a => a.OnRecordPurchaseSuccessOnly(orderId, productId, price, currencyType, paymentMethod), "OnRecordPurchaseSuccessOnly");

    public override void OnRecordAdEvent(ADAnalyticsType adType, bool isSuccess) => Each(a => a.OnRecordAdEvent(adType, isSuccess), "OnRecordAdEvent");
    public override void OnRecordEvent(string EventName) => Each(a => a.OnRecordEvent(EventName), "OnRecordEvent");
}

/// <summary>The SDK's analytics: one broadcast over the TalkingData and Tenjin trackers.</summary>
public sealed class CorvaneTrackerMgr : SingletonMono<CorvaneTrackerMgr>
{
    public bool isInit;
    public AddonBroadcast? m_AddonBroadcast;

    /// <summary>Once per process: names the object for native messages and starts every tracker in order.</summary>
    public void Init()
    {
        if (isInit) return;
        // Set before the trackers start, so a nested call returns at once and a failed start is
        // not tried again.
        isInit = true;
        gameObject.Name = "CorvaneTrackerMgr";
        GetPlugin().Init();
    }

    /// <summary>
    /// Builds the broadcast on demand, so it can be used before Init; its trackers then exist but
    /// are not started.
    /// </summary>
    public AddonBroadcast GetPlugin()
    {
        if (m_AddonBroadcast == null)
        {
            m_AddonBroadcast = new AddonBroadcast();
            // Being first, TalkingData decides the channel. With Tenjin in front, GetChannelID
            // would give "googleplay".
            m_AddonBroadcast.RegisterAddon<CorvaneTrackerTD>();
            m_AddonBroadcast.RegisterAddon<CorvaneTrackerTenjin>();
        }
        return m_AddonBroadcast;
    }

    /// <summary>
    /// GameAdManager requests its advertising configuration with this value. On an Android player
    /// it changes from the default to the configured channel during Init, so it should be read
    /// after that.
    /// </summary>
    public string? GetChannelID() => GetPlugin().GetChannelID();
}

/// <summary>Reads a tracker's configuration text; false (and logged) when it is missing or is no record.</summary>
static class TrackerConfigText
{
    /// <summary>
    /// A quick screen, not a parse: "}x{" passes and is left for the deserializer to judge.
    /// </summary>
    public static bool HasBraces(string? text) => text != null && text.Contains('{') && text.Contains('}');

    public static ConfigFile Load<ConfigFile>(string json) where ConfigFile : class, new()
    {
        if (HasBraces(json))
        {
            // Written before parsing, so "ok" means that both braces were found; the next line can
            // still raise.
            Log.Info("Load ConfigFile... ok");
            return FrameworkUtils.JsonDeserialize<ConfigFile>(json) ?? new ConfigFile();
        }
        Log.Info("Load ConfigFile... failed");
        return new ConfigFile();
    }

    /// <summary>
    /// Null or "" is reported as missing; "abc" loads as an empty record and is then refused for
    /// its lack of braces; a text with braces that fails to parse is refused with the parser's
    /// message. A record that leaves fields out still succeeds, so callers must expect null values
    /// in it.
    /// </summary>
    public static bool TryRead<ConfigFile>(string? text, string name, string tracker, out ConfigFile config) where ConfigFile : class, new()
    {
        // Assigned first so that config is never null: when Load raises, the assignment below does
        // not happen and this empty record remains.
        config = new ConfigFile();
        string? problem = null;
        if (string.IsNullOrEmpty(text)) problem = "is missing or empty";
        else
        {
            try
            {
                config = Load<ConfigFile>(text);
                // Load does not raise on a text without braces, so this test is what turns that
                // case into a failure.
                if (!HasBraces(text)) problem = "holds no configuration record";
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // Exception types outside the filter leave this method; during a broadcast Init,
                // Each catches and logs them.
                problem = "is not a configuration record: " + e.Message;
            }
        }
        if (problem == null) return true;
        Log.Error($"[{tracker}] {name} {problem}; the tracker runs without its service");
        return false;
    }
}

/// <summary>The TalkingData configuration: the packaged asset "TDConf.json".</summary>
public sealed class TDConfig
{
    public ConfigFile Config = new();

    /// <summary>
    /// When Load raises, Config keeps its previous record, since the assignment comes last.
    /// </summary>
    public void ReadConfig(string json) => Config = Load(json);

    /// <summary>A text without both braces gives an empty record; a text with them that is no record raises.</summary>
    public static ConfigFile Load(string json) => TrackerConfigText.Load<ConfigFile>(json);

    public sealed class ConfigFile
    {
        public string? AnalyticsAppID;
        /// <summary>
        /// Used twice: StartTracking receives it, and GetChannelID returns it to the rest of the
        /// game.
        /// </summary>
        public string? AnalyticsChannelID;
    }
}

/// <summary>The Tenjin configuration: the text resource "iOSConfig/TenjinConf".</summary>
public sealed class TenjinConfig
{
    public ConfigFile Config = new();

    public void ReadConfig(string json) => Config = Load(json);

    public static ConfigFile Load(string json) => TrackerConfigText.Load<ConfigFile>(json);

    /// <summary>
    /// CorvaneTrackerTenjin reads its text straight into this type and keeps just the key.
    /// </summary>
    public sealed class ConfigFile
    {
        public string? AnalyticsApiKey;
    }
}

/// <summary>The TalkingData tracker. Its client is started on an Android player only; events reach the client
/// whether or not it was started.</summary>
public sealed class CorvaneTrackerTD : CorvaneTrackerTemplate
{
    public const string ConfigFileName = "TDConf.json";

    public bool m_bInitialized;
    public bool enableChargeRecord;
    public TDConfig? mConfig;
    /// <summary>
    /// Stays "0" until RecordUser builds the device's id.
    /// </summary>
    public string userId;
    public Dictionary<string, object> orderCache = new();

    public CorvaneTrackerTD()
    {
        enableChargeRecord = true;
        userId = "0";
    }

    public override void Init() => InitAndroid();

    void InitAndroid()
    {
        if (m_bInitialized || App.IsEditor || App.Platform != RuntimePlatform.Android) return;
        // Set before the configuration is read, so a missing or bad asset is not read again by a
        // second Init.
        m_bInitialized = true;
        // Made before the read, so after a failed one GetChannelID returns null from the empty
        // record instead of the default channel.
        mConfig = new TDConfig();
        // a missing or unreadable asset reads as empty text
        var text = CorvaneCoreUtils.ReadTextFileFromAssets(ConfigFileName);
        if (!TrackerConfigText.TryRead<TDConfig.ConfigFile>(text, ConfigFileName, nameof(CorvaneTrackerTD), out var config)) return;
        mConfig.Config = config;
        TalkingDataStandIn.SetExceptionReportEnabled(true);
        TalkingDataStandIn.StartTracking(config.AnalyticsAppID, config.AnalyticsChannelID);
        RecordUser();
        RecordServer(config.AnalyticsChannelID);
    }

    public override string? GetChannelID() => mConfig == null ? DefaultChannelID : mConfig.Config.AnalyticsChannelID;

    public override void SetChargeRecordEnabled(bool value) => enableChargeRecord = value;

    public override void RecordUser()
    {
        // The id comes from the device and not from a login, hence the anonymous account type. The
        // prefix is fixed text and does not depend on the platform.
        userId = "android" + CorvaneCoreUtils.GetDeviceCRC();
        TalkingDataStandIn.RegisterAccount(userId, TalkingDataAccountType.Anonymous, "anonymous");
    }

    public override void RecordServer(string? serverName) { }

    /// <summary>
    /// Failures are encoded in two ways. A failed video sends its own key, ad_video_show_fail = 1,
    /// while a failed interstitial sends the success key with 0, as ad_inst_show_success = 0;
    /// banners follow the interstitial pattern.
    /// </summary>
    public override void OnRecordAdEvent(ADAnalyticsType adType, bool isSuccess)
    {
        (string label, string key, int value) = adType switch
        {
            ADAnalyticsType.VIDEO => ("video", isSuccess ? "ad_video_show_success" : "ad_video_show_fail", 1),
            ADAnalyticsType.INST => ("inst", "ad_inst_show_success", isSuccess ? 1 : 0),
            ADAnalyticsType.BANNER => ("banner", "ad_banner_show_success", isSuccess ? 1 : 0),
            _ => ("", "", 0),
        };
        // An adType outside the three named values, such as a cast number, has the empty label and
        // sends nothing.
        if (label.Length == 0) return;
        TalkingDataStandIn.TrackEvent("adevent", label, new Dictionary<string, object?> { [key] = value });
    }

    public override void OnRecordEvent(string EventName) => TalkingDataStandIn.TrackEvent(EventName);
}

/// <summary>The Tenjin tracker: every event gets the client for the key, connects, then sends.</summary>
public sealed class CorvaneTrackerTenjin : CorvaneTrackerTemplate
{
    public const string ConfigResource = "iOSConfig/TenjinConf";

    public string? api_key;
    /// <summary>
    /// Becomes true when Init has read a usable record, and guards each use of api_key. It does not
    /// vouch for the key, which is null if the record omits it.
    /// </summary>
    bool _hasService;

    public CorvaneTrackerTenjin() => api_key = "API_KEY";

    public override void Init()
    {
        string? text = null;
        // A read failure leaves text null, so TryRead below also logs it as missing and the
        // tracker goes on without a service. Other exceptions end Init before the focus handler is
        // bound.
        try { text = Resources.LoadText(ConfigResource); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[{nameof(CorvaneTrackerTenjin)}] {ConfigResource} cannot be read: {e.Message}");
        }
        _hasService = TrackerConfigText.TryRead<TenjinConfig.ConfigFile>(text, ConfigResource, nameof(CorvaneTrackerTenjin), out var config);
        api_key = _hasService ? config.AnalyticsApiKey : null;
        // reaching the watcher creates it, and with it the event bus
        CorvaneAppState.Instance.BindEvent_OnGameIsFocused(OnGameRefocused, "Tenjin->OnGameRefocused");
        // Only the connection depends on the configuration; the handler above is bound either way.
        if (_hasService) ConnectTenjinAPI();
    }

    public void OnGameRefocused() { }

    void ConnectTenjinAPI() => TenjinStandIn.GetInstance(api_key).Connect();

    public override string? GetChannelID() => "googleplay";

    public override void OnRecordPurchaseSuccess(string orderId, string productId, float price, string currencyType, string paymentMethod) { }

    public override void OnRecordEvent(string EventName)
    {
        // Events that arrive before Init, or without a configuration, are dropped and not queued.
        if (!_hasService) return;
        // Fetched for each event with the current api_key; the tracker keeps no client of its own.
        var client = TenjinStandIn.GetInstance(api_key);
        client.Connect();
        client.SendEvent(EventName);
    }
}
