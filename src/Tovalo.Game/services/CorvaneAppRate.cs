/*
 * Logs requests for the rating prompt and the app's moves to and from the background. Init sets
 * the shared isPCEditor flag, which the static methods test first, so a desktop run that has not
 * called Init logs nothing from them. The pause and focus callbacks log what they receive, report
 * through AppGoesToBackground and keep their state in two instance flags that either may rewrite.
 */
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>The SDK's rating prompt. On a phone its platform starts are empty and on Android it only writes log
/// lines; elsewhere (the desktop, the editor) it counts as the editor and writes information lines.</summary>
public sealed class CorvaneAppRate : SingletonMono<CorvaneAppRate>
{
    public static string APPID => GameConsts.IOS_APPSTORE_APP_ID;
    public const int DaysUntilPrompt = 0;
    public const int UsesUntilPrompt = 4;
    public const int SignificantEventsUntilPrompt = 1;
    public const int TimeBeforeReminding = 1;
    public const bool DebugMode = false;

    public static bool isPCEditor;

    public bool isPause;
    public bool isFocus;

    /// <summary>
    /// The "or" belongs to the pattern, so the editor test covers both platforms: an editor that
    /// reports iPhone is not a phone.
    /// </summary>
    static bool OnPhone => !App.IsEditor && App.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static void Init()
    {
        if (OnPhone) return;
        isPCEditor = true;
    }

    public static void ShowRateApp()
    {
        if (isPCEditor) Log.Info("Show RateApp");
        else if (App.Platform == RuntimePlatform.Android && !App.IsEditor) Log.Warning("Show RateApp");
    }

    public static void AppGoesToBackground(bool isInBackground)
    {
        if (isPCEditor) Log.Info("AppGoesToBackground");
        else if (App.Platform == RuntimePlatform.Android && !App.IsEditor) Log.Info("AppGoesToBackground");
    }

    protected override void OnApplicationPause(bool state)
    {
        isPause = state;
        Log.Warning("OnApplicationPause  " + isPause + "  " + isFocus);
        if (isPause) isFocus = true;
        else
        {
            AppGoesToBackground(true);
            isPause = true;
        }
    }

    protected override void OnApplicationFocus(bool state)
    {
        isFocus = state;
        // Logged before the flags are reset: a focus gain shows isFocus as True here and leaves it
        // False.
        Log.Warning("OnApplicationFocus  " + isPause + "  " + isFocus);
        if (isFocus)
        {
            AppGoesToBackground(false);
            isPause = false;
            isFocus = false;
        }
        else if (isPause) isFocus = true;
    }
}
