using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The game's one door to advertising: banner, interstitial, rewarded video and milestone events.</summary>
public sealed class adController : Component
{
    public static adController? instance;
    public Action? RewardCallBack;

    public void request_banner() => Log.Info("request_banner");
    public void banner() => Log.Info("banner");
    public void remove_banner() => Log.Info("remove_banner");
    public void request_intel() => Log.Info("request_intel");
    public void request_video(Action? RewardCallBack) => Log.Info("request_video");
    public void callback_video() { }
    public void request_video_loadAD() { }
    public void request_recordEvent(string EventName) => Log.Info("事件统计：" + EventName);
    public void request_FullVideo(Action? RewardCallBack) { }
}

/// <summary>The facade's glue to the game's ad manager, on the facade's own object.</summary>
public sealed class sdkController : Component
{
    public void ShowVideoAd() => Log.Info("显示视频广告");
    public void ShowInst() => Log.Info("显示插屏广告");
    public void ShowBanner() => Log.Info("显示banner");
    public void RemoveBanner() => Log.Info("移除banner");
    public void OnRecordEvent(string EventName) { }
}

/// <summary>The sink of the shell's named UI events: it sends nothing.</summary>
public sealed class umengController : Component
{
    public static umengController? instance;

    public void UmengEvent(string key) { }
    public void Pay(int money, string itemKey) { }
}
