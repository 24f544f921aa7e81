using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.Game.Sdk;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.RandomPlay;

/// <summary>The game's statics as a new process has them: a run of the game that starts after another one in the same
/// process (a relaunch, the next test) resets them first.</summary>
public static class GameStatics
{
    /// <summary>The SDK, the advertising and analytics and the other services.</summary>
    public static void ResetServices()
    {
        XPlayerPrefs.isLoaded = false;
        XPlayerPrefs.saveModel = null;
        CorvaneSystem.isGamePause = false;
        CorvaneSystem.timeScale = 1;
        SingletonMono<CorvaneAppState>.mInstance = null;
        SingletonMono<XPlayerPrefsAppListener>.mInstance = null;
        SingletonMono<CorvaneTrackerMgr>.mInstance = null;
        SingletonMono<CorvaneAdMgr>.mInstance = null;
        SingletonMono<GameAdManager>.mInstance = null;
        SingletonMono<CorvaneAppRate>.mInstance = null;
        SingletonMono<CorvaneNativeShare>.mInstance = null;
        CorvaneAdMgr.mScriptableCorvaneAdConfig = null;
        CorvaneAdBridge.s_instance = null;
        adController.instance = null;
        umengController.instance = null;
        GameAdManager.mDefaultInstCounter = 5;
        GameAdManager.inst_interval = 180;
        GameAdManager.inst_count = 0;
        AdModuleStandIn.Language = () => App.SystemLanguage;
        TamselRec.ResetForNewRun();
        httpController.httpInstance = null;
        CorvaneAppRate.isPCEditor = false;
        GViewButton.invertTime = 0.5f;
        Language.ResetForNewRun();
        UiPackage.RemovePackage(SimpleWebview.ResourcePackage);
        GameEventMgr.Instance.Dispose();
        JavaBridge.Reset();
    }

    /// <summary>The shell's persistent objects, the entry controller's reference, the drag manager, and the UI
    /// packages with their bindings.</summary>
    public static void ResetShell()
    {
        GameController.inst = null;
        DataController.inst = null;
        soundController.instance = null;
        LoadingCanvasController.instance = null;
        AppEnterSceneController.Instance = null;
        adController.instance = null;
        umengController.instance = null;
        DragAndDropManager.inst = null;
        UiPackage.RemoveAllPackages();
        UiObjectFactory.Clear();
    }
}
