using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game;

/// <summary>
/// The app's activity, where its rating, exit and no-connection methods live: on Android the phone's own, on a
/// desktop player its stand-in (the store page in the browser, the normal quit). An iPhone and the editor have none.
/// No error is caught: a failing call reaches the caller.
/// </summary>
internal static class CurrentActivity
{
    public static bool Exists => !App.IsEditor && App.Platform is RuntimePlatform.Android
        or RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;

    public static void Call(string method)
    {
        if (!Exists) return;
        using var player = new JavaClass(JavaPlayer.ClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        activity.Call(method);
    }
}

/// <summary>Asks the activity for its rating flow.</summary>
public sealed class rateController : Component
{
    public static rateController? instance;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    public void rateInApp() => CurrentActivity.Call("rateme");
}

/// <summary>Asks the activity to leave the game, or tells it that the network is missing.</summary>
public sealed class exitController : Component
{
    public static exitController? instance;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    public void reqExit() => CurrentActivity.Call("exitPindleGame");

    public void noInternet() => CurrentActivity.Call("noInternet");
}

/// <summary>A controller with no behaviour.</summary>
public sealed class loginController : Component
{
    public static loginController? instance;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    public void reqLogin() { }

    public void callback_loginSucc() { }
}

/// <summary>A controller with no behaviour.</summary>
public sealed class platformController : Component
{
    public static platformController? instance;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);
}

/// <summary>A controller with no behaviour.</summary>
public sealed class moregameController : Component
{
    public static moregameController? instance;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    public void moregameInApp() { }

    public void reqIsShowMoreGame() { }
}

/// <summary>An empty component.</summary>
public sealed class LocalPositionPrinter : Component { }
