using System.Globalization;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

// Scene changes: every one goes through here and ends any drag in progress.
public sealed partial class GameController
{
    public const string MainScene = "Main";
    public const float MainLoadDelay = 1f;
    public const float LevelLoadDelay = 2f;
    public const float OverlayRemoveDelay = 0.05f;
    public const int LastLevel = 40;

    /// <summary>The tips resource's text of the toast that says a level cannot be entered yet.</summary>
    public const string ToastLevelNotReady = "toastLevelNotReady";

    /// <summary>What the shell hands the event sink, as it hands it; tests listen here.</summary>
    internal static event Action<string>? EventHanded;

    /// <summary>To the main menu: the loading overlay, the scene "Main" a second later, the overlay gone 0.05 s after.</summary>
    public void ChangeSceneToMain()
    {
        var overlay = AddCentred(UI_UILoadingWithBack.CreateInstance());
        LoadThenRemove(MainLoadDelay, () => MainScene, overlay);
        CancelDrag();
        overlay.Init();
    }

    /// <summary>To a level by its number ("1" to "40"): the level card with its number and name, the scene 2 s later.</summary>
    public void ChangeSceneToLevel(string levelIndex)
    {
        if (!CanEnterLevel(levelIndex)) return;
        var record = Record(levelIndex)!;

        soundController.instance?.PlayBGM();
        var card = AddCentred(UI_UIWhichDay.CreateInstance());
        card.m_lblTitle.Text = levelIndex;
        card.m_n52.Init();

        adController.instance?.request_video_loadAD();
        adController.instance?.request_banner();

        if (CurrentLevel != levelIndex)
        {
            SendEvent("dygrs" + levelIndex);
            CurrentLevel = levelIndex;
        }
        SendEvent("dygrcs" + levelIndex);
        mLevelScenes = record;

        card.m_lblLevelName.Text = Language.Instance.LevelScenes_lenguage(mLevelScenes, mLevelScenes.Name);
        LoadThenRemove(LevelLoadDelay, () => getLevelScenesName(levelIndex), card);
        CancelDrag();
    }

    /// <summary>
    /// Whether a level can be entered: the catalogue has it and its scene is there (levels whose scene is not built
    /// yet, or a broken install, have none). When its scene is missing the player is told so in a toast, and nothing
    /// else happens. Every way into a level asks this before it charges stamina, and the entry asks it again.
    /// </summary>
    public bool CanEnterLevel(string levelIndex)
    {
        if (Record(levelIndex) == null)
        {
            // entering nothing must not leave a card up or load a scene named by empty text
            Log.Error($"[GameController] no level '{levelIndex}' in the level catalogue; the scene stays");
            return false;
        }
        var scene = getLevelScenesName(levelIndex);
        if (SceneManager.Exists(scene)) return true;
        Log.Info($"[GameController] level {levelIndex}'s scene '{scene}' is not there yet: the player is told and stays");
        MainSceneController.ShowToast(MainSceneController.LocalText(ToastLevelNotReady, "本关还在制作中!"));
        return false;
    }

    /// <summary>Whether the next level can be entered; after the last level the way leads to the main menu.</summary>
    public bool CanEnterNextLevel()
    {
        int n = getCurrentLevelIndex();
        return n >= LastLevel || CanEnterLevel((n + 1).ToString(CultureInfo.InvariantCulture));
    }

    LevelScenes? Record(string levelIndex)
    {
        foreach (var r in mLevelScenesList)
            if (r.Index == levelIndex) return r;
        return null;
    }

    /// <summary>The level after the one entered last; after the last level, the main menu.</summary>
    public void ChangeSceneToNextLevel()
    {
        int n = getCurrentLevelIndex();
        if (n < LastLevel) ChangeSceneToLevel((n + 1).ToString(CultureInfo.InvariantCulture));
        else if (n == LastLevel) ChangeSceneToMain();
    }

    public void ChangeSceneToReplayLevel() => ChangeSceneToLevel(getCurrentLevelIndex().ToString(CultureInfo.InvariantCulture));

    /// <summary>A comic, at once and without an overlay ("ManHua02" for 2).</summary>
    public void ChangeSceneToStory(int index) => LoadNow("ManHua0" + index.ToString(CultureInfo.InvariantCulture));

    public void ChangeSceneToEnd() => LoadNow("EndScene");

    public void ChangeSceneToHelp() => LoadNow("Help");

    static void LoadNow(string scene)
    {
        SceneManager.LoadScene(scene);
        CancelDrag();
    }

    /// <summary>The overlay pattern: wait, load, wait 0.05 s, take the view off the root. Game time: it waits while
    /// the time scale is 0.</summary>
    static void LoadThenRemove(float delay, Func<string> scene, UiComponent view)
    {
        Tweens.Sequence()
            .AppendInterval(delay)
            .AppendCallback(() => SceneManager.LoadScene(scene()))
            .AppendInterval(OverlayRemoveDelay)
            .AppendCallback(() => RemoveView(view));
    }

    /// <summary>Ends a drag in progress without a drop, and lets the next access make a new manager and agent.</summary>
    internal static void CancelDrag()
    {
        var manager = DragAndDropManager.Existing;
        if (manager == null) return;
        manager.Cancel();
        manager.dragAgent.Dispose();
        DragAndDropManager.inst = null;
    }

    /// <summary>Sized to the root and centred horizontally.</summary>
    internal static T FitToRoot<T>(T view) where T : UiComponent
    {
        var root = UiRoot.Instance;
        view.SetSize(root.Width, root.Height);
        view.X = (root.Width - view.Width) * 0.5f;
        return view;
    }

    /// <summary>Sized to the root, centred horizontally, on top of everything shown before.</summary>
    internal static T AddCentred<T>(T view) where T : UiComponent
    {
        UiRoot.Instance.AddChild(FitToRoot(view));
        return view;
    }

    internal static void RemoveView(UiObject view)
    {
        view.Parent?.RemoveChild(view);
        view.Dispose();
    }

    internal static void SendEvent(string key)
    {
        EventHanded?.Invoke(key);
        umengController.instance?.UmengEvent(key);
    }
}
