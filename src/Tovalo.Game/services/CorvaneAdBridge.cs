using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game.Sdk;

public interface ICorvaneAdBridgeCallback
{
    void onShowSuccessCallback(string msg);
    void onShowFailedCallback(string msg);
    void onADCompleteCallback(string msg);
    void onADClickCallback(string msg);
    void onADCloseCallback(string msg);
}

public interface ICorvaneAdBridgeBannerCallback
{
    void onBannerLoaded(string msg);
    void onBannerShow(string msg);
    void onBannerClose(string msg);
    void onBannerError(string msg);
}

/// <summary>
/// The bridge to the native ad module's Java class; the module answers with messages to this object,
/// "CorvaneAdBridgeMgr". The module shows one full-screen ad at a time and its result messages do not say which ad
/// they are about, so the bridge lets one show request wait for its result at a time: a result runs one of that
/// request's two actions, once, and a request made while another waits fails at once. So an interstitial's close
/// never grants a video's reward, and a repeated close message grants nothing more. A failing Java call is logged
/// and ends in the request's failure action.
/// </summary>
public sealed class CorvaneAdBridge : Component, ICorvaneAdBridgeCallback, IMessageReceiver
{
    public enum BannerGravity { TOP = 48, BOTTOM = 87 }

    public const string MGR_CLASS_NAME = "com.mirelo.corvane_adsdk.adsdkbridge.GameBridge";
    public const string ObjectName = "CorvaneAdBridgeMgr";

    public static CorvaneAdBridge? s_instance;
    public bool m_bInitialized;
    /// <summary>The actions of the show request waiting for its result; cleared when the result comes.</summary>
    public Action? successAction, failAction;
    public ICorvaneAdBridgeBannerCallback? bannerListener;
    bool _waiting;
    string _waitingFor = "";
    MessageTable? _messages;

    public static CorvaneAdBridge Instance
    {
        get
        {
            if (!EngineObject.Alive(s_instance)) new GameObject(ObjectName).AddComponent<CorvaneAdBridge>();
            return s_instance!;
        }
    }

    public bool Initialized => m_bInitialized;

    /// <summary>A show request is waiting for the module's result.</summary>
    public bool IsShowPending => _waiting;

    protected override void Awake()
    {
        if (PersistentInstance.Claim(ref s_instance, this)) m_bInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public MessageTable AcceptedMessages => _messages ??= new MessageTable()
        .On("onShowSuccessCallback", onShowSuccessCallback)
        .On("onShowFailedCallback", onShowFailedCallback)
        .On("onADCompleteCallback", onADCompleteCallback)
        .On("onADClickCallback", onADClickCallback)
        .On("onADCloseCallback", onADCloseCallback)
        .On("onBannerLoadedCallback", onBannerLoadedCallback)
        .On("onBannerShowCallback", onBannerShowCallback)
        .On("onBannerCloseCallback", onBannerCloseCallback)
        .On("onBannerErrorCallback", onBannerErrorCallback);

    // ---- calls into the module -----------------------------------------------------------------

    public void Initialize() => Call("initialize");

    public void ShowInterstitialAd(Action? success, Action? failure) => ShowFullScreen("showInterstitialAd", success, failure);

    public void ShowVideoAd(Action? success, Action? failure) => ShowFullScreen("showVideoAd", success, failure);

    public void ShowInterstitialAdWithTimeInterval(Action? success, Action? failure) =>
        ShowFullScreen("showInterstitialAdWithTimeInterval", success, failure);

    public void ShowBannerAd() => Call("showBannerAd");

    public void HideBannerAd() => Call("hideBannerAd");

    public void SetBannerLayoutGravity(int gravity) => Call("setBannerLayoutGravity", gravity);

    public void ReportCustomEvent(string eventId, Dictionary<string, string>? valueMap) =>
        Call("reportCustomEvent", eventId, valueMap == null ? "" : FrameworkUtils.JsonSerialize(valueMap, false));

    public void EnableDebugOutput() => Call("enableDebugOutput");

    public void ShowTestPanel() => Call("showTestPanel");

    public void SetBannerListener(ICorvaneAdBridgeBannerCallback? listener) => bannerListener = listener;

    void ShowFullScreen(string method, Action? success, Action? failure)
    {
        if (_waiting)
        {
            Log.Warning($"[CorvaneAdBridge]{method}: the {_waitingFor} ad is still showing; this request fails");
            failure?.Invoke();
            return;
        }
        _waiting = true;
        _waitingFor = method == "showVideoAd" ? "video" : "interstitial";
        successAction = success;
        failAction = failure;
        if (!Call(method)) Settle(succeeded: false);
    }

    /// <summary>The module's class, its instance, then the method; an error is logged and answered with false.</summary>
    static bool Call(string method, params object?[] args)
    {
        try
        {
            using var bridgeClass = new JavaClass(MGR_CLASS_NAME);
            using var bridge = bridgeClass.CallStatic<JavaObject>("GetInstance");
            bridge.Call(method, args);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[CorvaneAdBridge]{method} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Runs one of the waiting request's actions; false when no request was waiting.</summary>
    bool Settle(bool succeeded)
    {
        if (!_waiting) return false;
        var action = succeeded ? successAction : failAction;
        _waiting = false;
        successAction = failAction = null;
        action?.Invoke();
        return true;
    }

    // ---- messages from the module --------------------------------------------------------------

    public void onShowSuccessCallback(string msg) { }

    public void onShowFailedCallback(string msg)
    {
        Log.Info("onShowFailedCallback");
        if (!Settle(succeeded: false)) Log.Info("onShowFailedCallback - failAction is null");
    }

    public void onADCompleteCallback(string msg) => Log.Info("onADCompleteCallback");

    public void onADClickCallback(string msg) => Log.Info("onADClickCallback");

    public void onADCloseCallback(string msg)
    {
        Log.Info("onADCloseCallback");
        if (!Settle(succeeded: true)) Log.Info("onADCloseCallback - no ad was waiting for it");
    }

    public void onBannerLoadedCallback(string msg) { }
    public void onBannerShowCallback(string msg) => bannerListener?.onBannerShow(msg);
    public void onBannerCloseCallback(string msg) => bannerListener?.onBannerClose(msg);
    public void onBannerErrorCallback(string msg) => bannerListener?.onBannerError(msg);
}
