using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>
/// The game's one door to advertising: banner, interstitial, rewarded video and milestone events. It keeps one
/// instance across scene loads, shows the banner when it starts and again every 30 s of real time.
/// </summary>
public sealed class adController : Component
{
    public const float BannerInterval = 30f;

    public static adController? instance;
    /// <summary>The reward of the latest video request; it runs at most once.</summary>
    public Action? RewardCallBack;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    protected override void Start()
    {
        if (instance == this) request_banner();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    sdkController? Sdk()
    {
        var sdk = GetComponent<sdkController>();
        if (sdk == null) Log.Warning($"adController: no sdkController on '{name}'");
        return sdk;
    }

    /// <summary>Shows the banner now and (re)starts the one 30 s timer that shows it again.</summary>
    public void request_banner()
    {
        Log.Info("request_banner");
        banner();
        UiTimers.Add(BannerInterval, 0, BannerTick);
    }

    // one method, so asking again finds the same timer and restarts its count
    void BannerTick()
    {
        if (IsDestroyed) return;
        Tweens.Sequence().AppendInterval(0.016f).AppendCallback(banner).SetLink(this);
    }

    public void banner()
    {
        Log.Info("banner");
        Sdk()?.ShowBanner();
    }

    /// <summary>Hides the banner until the timer's next showing.</summary>
    public void remove_banner()
    {
        Log.Info("remove_banner");
        Sdk()?.RemoveBanner();
    }

    public void request_intel()
    {
        Log.Info("request_intel");
        Sdk()?.ShowInst();
    }

    /// <summary>
    /// Shows the waiting pane, stops the music and asks for a rewarded video. When the video was watched, the pane
    /// goes, the reward runs and the music plays again; a video that fails gives no reward and brings the music back.
    /// </summary>
    public void request_video(Action? RewardCallBack)
    {
        Log.Info("request_video");
        LoadingCanvasController.instance?.showLoading();
        this.RewardCallBack = RewardCallBack;
        // before the ad is asked for: a result that comes at once (the stub, a refusal) then resumes the music
        soundController.instance?.StopBGM();
        if (App.Platform == RuntimePlatform.WindowsEditor)
            Tweens.Sequence().AppendInterval(2f).AppendCallback(callback_video).SetLink(this);
        else Sdk()?.ShowVideoAd();
    }

    public void callback_video()
    {
        LoadingCanvasController.instance?.hideLoading();
        var reward = RewardCallBack;
        RewardCallBack = null;
        try { reward?.Invoke(); }
        finally { soundController.instance?.PlayBGM(); }
    }

    /// <summary>A video that was not watched: no reward, and the music the request stopped plays again.</summary>
    internal void video_failed() => soundController.instance?.PlayBGM();

    public void request_video_loadAD() { }

    public void request_recordEvent(string EventName)
    {
        Log.Info("事件统计：" + EventName);
        Sdk()?.OnRecordEvent(EventName);
    }

    public void request_FullVideo(Action? RewardCallBack)
    {
        this.RewardCallBack = RewardCallBack;
        LoadingCanvasController.instance?.showLoading();
        soundController.instance?.StopBGM();
    }
}

/// <summary>The facade's glue to the game's ad manager, on the facade's own object.</summary>
public sealed class sdkController : Component
{
    public void ShowVideoAd()
    {
        Log.Info("显示视频广告");
        GameAdManager.Instance.ShowVideo(
            () => adController.instance?.callback_video(),
            () =>
            {
                CorvaneAdMgr.Instance.GetRewardPlugin().RequestReward();
                adController.instance?.video_failed();
            });
    }

    public void ShowInst()
    {
        Log.Info("显示插屏广告");
        GameAdManager.Instance.ShowInterstitial();
    }

    public void ShowBanner()
    {
        Log.Info("显示banner");
        GameAdManager.Instance.ShowBanner();
    }

    public void RemoveBanner()
    {
        Log.Info("移除banner");
        GameAdManager.Instance.RemoveBanner();
    }

    /// <summary>Sends the event to both analytics trackers: TalkingData, then Tenjin.</summary>
    public void OnRecordEvent(string EventName) => CorvaneTrackerMgr.Instance.GetPlugin().OnRecordEvent(EventName);
}

/// <summary>The sink of the shell's named UI events: it sends, logs and stores nothing.</summary>
public sealed class umengController : Component
{
    public static umengController? instance;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UmengEvent(string key) { }
    public void Pay(int money, string itemKey) { }
}

/// <summary>The language the player chose, for texts that the phone's side shows over the game.</summary>
public static class PlayerLanguage
{
    public static SystemLanguage Current() => Language.Instance.currentLanguage switch
    {
        "Chinese" => SystemLanguage.ChineseSimplified,
        "TraditionalChinese" => SystemLanguage.ChineseTraditional,
        "Japan" => SystemLanguage.Japanese,
        "Korean" => SystemLanguage.Korean,
        _ => SystemLanguage.English,
    };
}
