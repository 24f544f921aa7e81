using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Tovalo.Engine;
using Tovalo.Game.Sdk;

namespace Tovalo.Game;

/// <summary>
/// The first scene's services start-up: when it wakes it starts every SDK service once per process, in a fixed
/// order, and then stays across scene loads. A step that fails is logged and the steps after it still run, so a
/// broken analytics configuration or an unwritable store never leaves the game without its ads.
/// </summary>
public sealed class TamselRec : Component
{
    public const string FocusActionName = "TamselRec->OnGameRefocused";
    /// <summary>Test harness only: opens the cross-promotion panel this many seconds after start (0: never). The
    /// game has no way in to the panel of its own.</summary>
    public const string HarnessPanelSetting = "harness.crossPromotionAfterSeconds";

    static TamselRec? _rec;
    public static int app_start_times;

    public bool isShownAd;
    public int count;

    /// <summary>The kept instance, or else the first one in the loaded scenes; null (and logged) when there is none.</summary>
    public static TamselRec? Instance
    {
        get
        {
            if (!Alive(_rec))
            {
                _rec = FindObjectOfType<TamselRec>();
                if (_rec == null) Log.Error(nameof(TamselRec) + "is nothing");
            }
            return _rec;
        }
    }

    /// <summary>Forgets the kept instance; a new engine (a test) finds its own.</summary>
    public static void ResetForNewRun()
    {
        _rec = null;
        app_start_times = 0;
    }

    protected override void Awake()
    {
        // a later copy of the first scene's object goes away before anything starts twice
        if (Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        long started = Stopwatch.GetTimestamp();
        Step("CorvaneSystem.InitAllSystem", CorvaneSystem.InitAllSystem);
        Step("XPlayerPrefs.Init", XPlayerPrefs.Init);
        Step("CorvaneAppRate.Init", CorvaneAppRate.Init);
        Step("CorvaneAppState.Initialize", () => CorvaneAppState.Instance.Initialize());
        Step("the focus action", () => CorvaneAppState.Instance.BindEvent_OnGameIsFocused(OnGameRefocused, FocusActionName));
        Step("GameAdManager.Init", () => GameAdManager.Instance.Init());
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TamselRec] the services started in {0:F1} ms", Stopwatch.GetElapsedTime(started).TotalMilliseconds));
    }

    static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, $"[TamselRec] start-up step {what} failed; the next steps still run"); }
    }

    protected override void Start()
    {
        float after = GameSettings.GetFloat(HarnessPanelSetting, 0);
        if (after > 0) StartRoutine(ShowTamselAdAfter(after));
    }

    static IEnumerator ShowTamselAdAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        ShowTamselAd();
    }

    /// <summary>Runs on every return to the foreground; writes its line once, at the second return.</summary>
    public void OnGameRefocused()
    {
        count++;
        if (count <= 1 || isShownAd || App.IsEditor) return;
        Log.Info("OnGameRefocused");
        isShownAd = true;
    }

    /// <summary>The app-start counter that asks for a rating at the sixth and seventh start (started by nothing).</summary>
    public IEnumerator TryRateStars()
    {
        if (Network.InternetReachability == NetworkReachability.NotReachable) yield break;
        yield return new WaitForSeconds(2f);
        app_start_times = XPlayerPrefs.GetInt("APPSTART_TIMES", 0) + 1;
        if (app_start_times is 6 or 7) CorvaneAppRate.ShowRateApp();
        if (app_start_times > 100) app_start_times = 100;
        XPlayerPrefs.SetInt("APPSTART_TIMES", app_start_times);
        XPlayerPrefs.Save();
        Log.Info("app start times" + app_start_times);
    }

    public void ShowBanner() => GameAdManager.Instance.ShowBanner();

    /// <summary>The cross-promotion entry; nothing in the game calls it.</summary>
    public static void ShowTamselAd()
    {
        if (!CorvaneCoreUtils.GetGameConf().ShowTamselAd) return;
        SimpleWebview.ShowWebviewInformation(GameConsts.BUNDLE_ID, CorvaneTrackerMgr.Instance.GetChannelID(), App.Platform, () => { });
    }
}
