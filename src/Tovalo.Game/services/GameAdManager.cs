using System.Collections;
using System.Globalization;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>The game's ad manager: it starts the SDK's ad manager, fetches the advertising configuration, and asks
/// the plugin of each kind for banners, interstitials and rewarded videos, recording shown ones as ad events.</summary>
public sealed class GameAdManager : SingletonMono<GameAdManager>
{
    public const string EVENT_KEY_ScenesID = "ScenesID";
    public const string EVENT_ID_RewardedVideoEntryAdScenario = "RewardedVideoEntryAdScenario";
    public const string EVENT_ID_InterstitialEntryAdScenario = "InterstitialEntryAdScenario";

    public bool isInit;
    public float mTimeLock;
    public bool fcm = true;
    public static int mDefaultInstCounter = 5;
    public static int inst_interval = 180;
    public static int inst_count;

    public static int InstCounter => mDefaultInstCounter;

    /// <summary>The configuration request of this run, once made.</summary>
    internal Platform.WebGet? ConfigRequest { get; private set; }

    /// <summary>The services start-up calls this once, last: the SDK ad manager and the native module start, the
    /// configuration is fetched and the banner placed.</summary>
    public void Init()
    {
        Log.Info("GameAdManager init");
        isInit = true;
        CorvaneAdMgr.Instance.Init();
        RequestAds();
    }

    public void RequestAds()
    {
        if (!isInit)
        {
            Log.Error("GameAdManager is not init, return");
            return;
        }
        FetchAdConfig();
        Log.Info("GameAdManager RequestAds");
        var ads = CorvaneAdMgr.Instance;
        ads.GetBannerPlugin().SetBannerLayout(CorvaneAdBannerGravity.BOTTOM, 320, 50);
        ads.GetBannerPlugin().RequestBanner();
        ads.GetInstPlugin().RequestInterstitial();
        ads.GetRewardPlugin().RequestReward();
    }

    /// <summary>Asks the advertising server for this app's configuration, when a server is set.</summary>
    public void FetchAdConfig()
    {
        var channel = CorvaneTrackerMgr.Instance.GetChannelID();
        var bundle = GameConsts.BUNDLE_ID;
        if (!TamselAdAdc.HasServer)
        {
            Log.Info($"[FetchAdConfig] no advertising server is set ({TamselAdAdc.BaseAddressSetting}); nothing is fetched");
            return;
        }
        ConfigRequest = TamselAdAdc.FetchInfo(bundle, channel,
            info => ApplyAdConfig(info, bundle, channel),
            error => Log.Error(string.Format("[FetchAdConfig] ERROR {0}", error)));
    }

    void ApplyAdConfig(SimpleWebview.WebAdInfo? info, string bundle, string? channel)
    {
        if (info == null) return;
        int rate = ParseCount(info.cfg_show_rate), interval = ParseCount(info.inst_interval);
        fcm = info.fcm;
        if (rate > 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[FetchAdConfig] fetch adc info, inst count :{0}, inst interval :{1}, bundleID:{2}, channelID:{3}", rate, interval, bundle, channel));
            mDefaultInstCounter = rate;
        }
        if (interval > 0)
        {
            XPlayerPrefs.SetInt("inst_interval", interval);
            inst_interval = interval;
        }
    }

    /// <summary>A decimal integer with white space and a sign allowed; anything else counts as 0.</summary>
    public static int ParseCount(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public void ShowBanner()
    {
        Log.Info("[GameAdManager]Show Banner ad");
        CorvaneAdMgr.Instance.GetBannerPlugin().ShowBanner();
    }

    public void RemoveBanner()
    {
        Log.Info("[GameAdManager]Remove Banner ad");
        CorvaneAdMgr.Instance.GetBannerPlugin().HideBanner();
    }

    /// <summary>A shown (closed) interstitial is recorded as an ad event; a failure records nothing.</summary>
    public void ShowInterstitial()
    {
        if (!isInit)
        {
            Log.Info("GameAdManager is not init, return");
            return;
        }
        Log.Info("Show Interstitial ad");
        CorvaneAdMgr.Instance.GetInstPlugin().ShowInterstitial(
            () => CorvaneTrackerMgr.Instance.GetPlugin().OnRecordAdEvent(ADAnalyticsType.INST, true),
            null);
    }

    /// <summary>A watched video records its ad event, then runs success; otherwise failure runs.</summary>
    public void ShowVideo(Action? success, Action? failure)
    {
        Log.Info("Show video ad");
        var plugin = CorvaneAdMgr.Instance.GetRewardPlugin();
        if (plugin.IsVideoAdAvaliable())
        {
            plugin.ShowRewardAd(() =>
            {
                CorvaneTrackerMgr.Instance.GetPlugin().OnRecordAdEvent(ADAnalyticsType.VIDEO, true);
                success?.Invoke();
            }, () => failure?.Invoke());
            return;
        }
        CorvaneCoreUtils.ShowAlertDialog("网络错误", "暂时无法显示广告，请稍后重试");
        plugin.RequestReward();
        failure?.Invoke();
    }

    public bool IsVideoAdAvaliable() => CorvaneAdMgr.Instance.GetRewardPlugin().IsVideoAdAvaliable();

    public void ReportCustomEvent(string eventId, Dictionary<string, string>? valueMap) =>
        CorvaneAdMgr.Instance.GetRewardPlugin().ReportCustomEvent(eventId, valueMap);

    public void HideBannerForSeconds(int seconds)
    {
        Log.Info("Hide Banner ad");
        StartRoutine(doHide(seconds));
    }

    IEnumerator doHide(int seconds)
    {
        yield return null;
        CorvaneAdMgr.Instance.GetBannerPlugin().HideBanner();
        yield return new WaitForSeconds(seconds);
        yield return new WaitForSeconds(1);
        CorvaneAdMgr.Instance.GetBannerPlugin().ShowBanner();
    }

    public bool CheckInterstitialTime()
    {
        int interval = XPlayerPrefs.GetInt("inst_interval", 60);
        float now = (float)Time.RealtimeSinceStartup;
        if (interval < now - mTimeLock)
        {
            mTimeLock = now;
            return true;
        }
        return false;
    }
}
