using System.Text.Json;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

public enum CorvaneAdBannerGravity { TOP = 48, BOTTOM = 87 }

public interface ICorvaneAdBannerListener
{
    void OnBannerLoaded(string msg);
    void OnBannerFailed(string msg);
    void OnBannerClosed(string msg);
    void OnBannerClicked(string msg);
}

public interface ICorvaneAdTemplate
{
    void Init();
    void SetBannerListener(ICorvaneAdBannerListener? listener);
    void SetBannerLayout(CorvaneAdBannerGravity gravity, int width, int height);
    void RequestBanner();
    void RequestInterstitial();
    void RequestReward();
    bool IsVideoAdAvaliable();
    void ShowRewardAd(Action? success, Action? failure);
    void ShowBanner();
    void HideBanner();
}

/// <summary>The base of the ad plugins: one per kind of ad, chosen by <see cref="CorvaneAdMgr"/>.</summary>
public abstract class CorvaneAdTemplate : Component, ICorvaneAdTemplate
{
    public bool couldShowBanner = true;
    public bool couldShowInterstitial = true;

    public void SetBannerAvaliable(bool value) => couldShowBanner = value;
    public void SetInterstitialAvaliable(bool value) => couldShowInterstitial = value;
    public bool CouldShowBanner() => couldShowBanner;
    public bool CouldShowInterstitial() => couldShowInterstitial;

    public abstract void Init();
    public abstract void SetBannerListener(ICorvaneAdBannerListener? listener);
    public abstract void SetBannerLayout(CorvaneAdBannerGravity gravity, int width, int height);
    public abstract void RequestBanner();
    public abstract void RequestInterstitial();
    public abstract void RequestReward();
    public abstract bool IsVideoAdAvaliable();
    public abstract void ShowRewardAd(Action? success, Action? failure);
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void ShowInterstitial(Action? success, Action? failure);
    public virtual void ReportCustomEvent(string eventId, Dictionary<string, string>? valueMap) { }
}

/// <summary>The native ad module's plugin. It sits on the object "CorvaneAdMgr", where the module's pause and
/// resume messages arrive.</summary>
public sealed class CorvaneAdBridgeAndroid : CorvaneAdTemplate, IMessageReceiver
{
    public bool m_bInitialized;
    MessageTable? _messages;

    public MessageTable AcceptedMessages => _messages ??= new MessageTable()
        .On("SEND_GAME_PAUSE", _ => SEND_GAME_PAUSE())
        .On("SEND_GAME_LIVE", _ => SEND_GAME_LIVE());

    public override void Init()
    {
        if (m_bInitialized) return;
        m_bInitialized = true;
        CorvaneAdBridge.Instance.Initialize();
    }

    public override void SetBannerLayout(CorvaneAdBannerGravity gravity, int width, int height) =>
        CorvaneAdBridge.Instance.SetBannerLayoutGravity(gravity == CorvaneAdBannerGravity.TOP ? (int)CorvaneAdBannerGravity.TOP : (int)CorvaneAdBannerGravity.BOTTOM);

    public override void SetBannerListener(ICorvaneAdBannerListener? listener) { }
    public override void RequestBanner() { }
    public override void RequestInterstitial() { }
    public override void RequestReward() { }

    /// <summary>Always true: an unavailable video comes back as the module's failure message.</summary>
    public override bool IsVideoAdAvaliable() => true;

    public override void ShowBanner() => CorvaneAdBridge.Instance.ShowBannerAd();
    public override void HideBanner() => CorvaneAdBridge.Instance.HideBannerAd();
    public override void ShowInterstitial(Action? success, Action? failure) => CorvaneAdBridge.Instance.ShowInterstitialAd(success, failure);
    public override void ShowRewardAd(Action? success, Action? failure) => CorvaneAdBridge.Instance.ShowVideoAd(success, failure);
    public override void ReportCustomEvent(string eventId, Dictionary<string, string>? valueMap) => CorvaneAdBridge.Instance.ReportCustomEvent(eventId, valueMap);

    public void SEND_GAME_PAUSE() => CorvaneSystem.SetGamePauseActive(true);
    public void SEND_GAME_LIVE() => CorvaneSystem.SetGamePauseActive(false);
}

/// <summary>The plugin of the editor and of builds without the ad configuration: every ad "succeeds" at once.</summary>
public sealed class CorvaneAdPCStub : CorvaneAdTemplate
{
    public override void Init() => Log.Warning("[CorvaneAdPCStub::Init] Init CorvaneAdPCStub");
    public override void SetBannerListener(ICorvaneAdBannerListener? listener) { }
    public override void SetBannerLayout(CorvaneAdBannerGravity gravity, int width, int height) { }
    public override void RequestBanner() { }
    public override void RequestInterstitial() { }
    public override void RequestReward() { }
    public override bool IsVideoAdAvaliable() => true;
    public override void ShowRewardAd(Action? success, Action? failure) => success?.Invoke();
    public override void ShowBanner() { }
    public override void HideBanner() { }
    public override void ShowInterstitial(Action? success, Action? failure) => success?.Invoke();
}

/// <summary>The ad configuration asset (the resource "CorvaneAdConfigData"): which plugin serves each kind.</summary>
public sealed class ScriptableCorvaneAdConfig
{
    public const string ResourceName = "CorvaneAdConfigData";
    public const string LocalDataResource = "AndroidConfig/CorvaneAdLocalData";

    public enum E_AndroidAdPlatform { NONE = 0, CorvaneAdBridge = 1 }
    public enum E_IOSAdPlatform { NONE = 0, TradPlus = 2 }

    public E_AndroidAdPlatform AndroidBannerPlatform = E_AndroidAdPlatform.CorvaneAdBridge;
    public E_IOSAdPlatform IOSBannerPlatform = E_IOSAdPlatform.TradPlus;
    public E_AndroidAdPlatform AndroidInstPlatform = E_AndroidAdPlatform.CorvaneAdBridge;
    public E_IOSAdPlatform IOSInstPlatform = E_IOSAdPlatform.TradPlus;
    public E_AndroidAdPlatform AndroidVideoPlatform = E_AndroidAdPlatform.CorvaneAdBridge;
    public E_IOSAdPlatform IOSVideoAdPlatform = E_IOSAdPlatform.TradPlus;
    public Dictionary<string, string> AdConfigureIDs = new();

    /// <summary>The asset by resource name (a JSON object of the fields above; enum values by name or number);
    /// null when there is none or it cannot be read, which is logged.</summary>
    public static ScriptableCorvaneAdConfig? LoadAsset(string resourceName)
    {
        try
        {
            var text = Resources.LoadText(resourceName);
            if (text == null) return null;
            return Read(text.Trim('\uFEFF'));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"the ad configuration asset '{resourceName}' cannot be read: {e.Message}");
            return null;
        }
    }

    // read at every start, so read by hand: the serializer's enum names cost the start tens of milliseconds.
    // Names and values as the serializer's string enum converter reads them: field names exact, enum names in any
    // case (or a number, or a number as text), other fields skipped.
    internal static ScriptableCorvaneAdConfig? Read(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"a {root.ValueKind} where an object was expected");
        var config = new ScriptableCorvaneAdConfig();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(AndroidBannerPlatform): config.AndroidBannerPlatform = EnumValue<E_AndroidAdPlatform>(p); break;
                case nameof(IOSBannerPlatform): config.IOSBannerPlatform = EnumValue<E_IOSAdPlatform>(p); break;
                case nameof(AndroidInstPlatform): config.AndroidInstPlatform = EnumValue<E_AndroidAdPlatform>(p); break;
                case nameof(IOSInstPlatform): config.IOSInstPlatform = EnumValue<E_IOSAdPlatform>(p); break;
                case nameof(AndroidVideoPlatform): config.AndroidVideoPlatform = EnumValue<E_AndroidAdPlatform>(p); break;
                case nameof(IOSVideoAdPlatform): config.IOSVideoAdPlatform = EnumValue<E_IOSAdPlatform>(p); break;
                case nameof(AdConfigureIDs): config.AdConfigureIDs = Ids(p); break;
            }
        }
        return config;
    }

    static T EnumValue<T>(JsonProperty p) where T : struct, Enum
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var named)) return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return (T)Enum.ToObject(typeof(T), n);
        throw new JsonException($"'{p.Name}' is not a {typeof(T).Name}: {v.GetRawText()}");
    }

    /// <summary>An object of texts (null stays null); null for the whole field gives no ids.</summary>
    static Dictionary<string, string> Ids(JsonProperty p)
    {
        var ids = new Dictionary<string, string>();
        if (p.Value.ValueKind == JsonValueKind.Null) return ids;
        if (p.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"'{p.Name}' is not an object");
        foreach (var id in p.Value.EnumerateObject())
        {
            ids[id.Name] = id.Value.ValueKind switch
            {
                JsonValueKind.String => id.Value.GetString()!,
                JsonValueKind.Null => null!,
                _ => throw new JsonException($"'{p.Name}.{id.Name}' is not a text"),
            };
        }
        return ids;
    }

    /// <summary>Adds the ad unit ids of the local data resource; a parse error is logged and changes nothing.</summary>
    public void LoadConfigureJson()
    {
        string? text;
        try { text = Resources.LoadText(LocalDataResource); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return;
        }
        if (text == null) return;
        try
        {
            var ids = FrameworkUtils.JsonDeserialize<Dictionary<string, string>>(text);
            if (ids != null) AdConfigureIDs = ids;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error(e.Message);
        }
    }

    public string? GetAdConfigureID(string key)
    {
        foreach (var (k, v) in AdConfigureIDs)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }
}

/// <summary>The SDK's ad manager: it picks the plugin of each kind of ad from the configuration asset.</summary>
public sealed class CorvaneAdMgr : SingletonMono<CorvaneAdMgr>
{
    public CorvaneAdTemplate? bannerAdTemplateTemplate;
    public CorvaneAdTemplate? instAdTemplateTemplate;
    public CorvaneAdTemplate? rewardAdTemplate;
    public bool isInit;
    public static ScriptableCorvaneAdConfig? mScriptableCorvaneAdConfig;

    /// <summary>Once: names the object for the native module's messages and starts the plugin of each kind.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        gameObject.Name = "CorvaneAdMgr";
        (bannerAdTemplateTemplate ?? GetBannerPlugin()).Init();
        (instAdTemplateTemplate ?? GetInstPlugin()).Init();
        (rewardAdTemplate ?? GetRewardPlugin()).Init();
        Log.Info("[CorvaneAdMgr]ENABLE_AD_TEST is off");
        Log.Info("[CorvaneAdMgr]ENABLE_AD_LOG is off");
    }

    public CorvaneAdTemplate GetBannerPlugin() => bannerAdTemplateTemplate = Choose(static c => c.AndroidBannerPlatform);
    public CorvaneAdTemplate GetInstPlugin() => instAdTemplateTemplate = Choose(static c => c.AndroidInstPlatform);
    public CorvaneAdTemplate GetRewardPlugin() => rewardAdTemplate = Choose(static c => c.AndroidVideoPlatform);

    // the Android fields decide on every player; the editor always gets the stub
    CorvaneAdTemplate Choose(Func<ScriptableCorvaneAdConfig, ScriptableCorvaneAdConfig.E_AndroidAdPlatform> field)
    {
        if (!App.IsEditor)
        {
            var config = GetConfig();
            if (config != null)
                return field(config) == ScriptableCorvaneAdConfig.E_AndroidAdPlatform.CorvaneAdBridge
                    ? GetAdComponent<CorvaneAdBridgeAndroid>(gameObject)
                    : GetAdComponent<CorvaneAdPCStub>(gameObject);
            Log.Warning("Ad config ScriptableCorvaneAdConfig not found");
        }
        return GetAdComponent<CorvaneAdPCStub>(gameObject);
    }

    /// <summary>The configuration asset, loaded on first success; absent while the resource is missing.</summary>
    public static ScriptableCorvaneAdConfig? GetConfig()
    {
        if (mScriptableCorvaneAdConfig == null)
        {
            mScriptableCorvaneAdConfig = ScriptableCorvaneAdConfig.LoadAsset(ScriptableCorvaneAdConfig.ResourceName);
            mScriptableCorvaneAdConfig?.LoadConfigureJson();
        }
        return mScriptableCorvaneAdConfig;
    }

    public T GetAdComponent<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    public bool IsModernModels() => false;
}
