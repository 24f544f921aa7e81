using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

/// <summary>
/// The level frame: one per level scene, on the same object as the level's logic. The logic builds its root view and
/// binds it here (<see cref="binglevel(UiComponent, UiComponent, UiComponent, UiController, UiComponent, Action, Action, int)"/>)
/// while the scene is created; at start the frame puts the view on the root, wires the HUD, selects the start view
/// and from then on plays the level's story steps with input locked, runs the backpack and opens the panels.
/// Leaving the level (every panel button that changes the scene) disposes the level view and ends whatever the
/// level and the frame still had pending: timers, delays, flying items and panels.
/// </summary>
public sealed partial class LevelController : Component
{
    public enum SceneType { onLeft = 0, onMiddle = 1, onRight = 2 }

    public enum SceneChangeType { MiddleToLeft = 0, LeftToMiddle = 1, MiddleToRight = 2, RightToMiddle = 3 }

    /// <summary>Seconds a story step keeps input locked and counts as "just started".</summary>
    public const float StepLockSeconds = 0.5f;

    public UiComponent m_UI_LevelCurrentView = null!;
    /// <summary>The input blocker: visible means the level is locked.</summary>
    public UiComponent m_block = null!;
    public UI_UILevel m_UI = null!;
    public UiController m_sceneChange = null!;
    public UiComponent m_Content = null!;
    /// <summary>The level's dispose action: removes its root view from the root and disposes it.</summary>
    public Action? DisposeCurrentLevel;
    /// <summary>The level's view-changed action, run after every arrow view change.</summary>
    public Action? onSceneChanged;
    /// <summary>The start view: 0 left, 1 middle, 2 right.</summary>
    public int whichScene;
    /// <summary>True from the start of a story step until 0.5 s later.</summary>
    public bool isObj1AndObj2HaveEvent;
    /// <summary>Drop targets a drag has moved over.</summary>
    public List<UiObject> m_lastObjs = new();
    public SceneType mSceneType = SceneType.onMiddle;
    public SceneChangeType mSceneChangeType;
    public UI_UIMoreGames? m_UI_UIMoreGames;
    /// <summary>Run after the pause panel opens, when set.</summary>
    public Action? PauseClicked;
    /// <summary>True from the handling of a drop's end until its return lands or a step's half second ends.</summary>
    public bool bDragEndFlag;

    bool _bound, _left;
    /// <summary>Panels this frame put on the root; those still there go when the level is left.</summary>
    readonly List<UiComponent> _panels = new(4);

    /// <summary>True once the level has been left through one of the panels.</summary>
    public bool IsLevelLeft => _left;

    protected override void Awake()
    {
        UiPackage.AddPackage("UITovalo");
        UITovaloBinder.BindAll();
    }

    // ---- binding -------------------------------------------------------------------------------

    /// <summary>Binds the level's root view and its parts; the start view stays as set on the scene object.</summary>
    public void binglevel(UiComponent view, UiComponent block, UiComponent ui, UiController sceneChange, UiComponent content,
        Action disposeAction, Action sceneChangedAction) =>
        Bind(view, block, ui, sceneChange, content, disposeAction, sceneChangedAction);

    /// <summary>Binds the level's root view and its parts with the start view (0 left, 1 middle, 2 right).</summary>
    public void binglevel(UiComponent view, UiComponent block, UiComponent ui, UiController sceneChange, UiComponent content,
        Action disposeAction, Action sceneChangedAction, int whichScene)
    {
        Bind(view, block, ui, sceneChange, content, disposeAction, sceneChangedAction);
        this.whichScene = whichScene;
    }

    void Bind(UiComponent view, UiComponent block, UiComponent ui, UiController sceneChange, UiComponent content,
        Action disposeAction, Action sceneChangedAction)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(sceneChange);
        ArgumentNullException.ThrowIfNull(content);
        if (ui is not UI_UILevel hud)
            throw new ArgumentException($"the level HUD {ui} is not the main package's UILevel ({UI_UILevel.URL})", nameof(ui));
        adController.instance?.remove_banner();
        m_UI_LevelCurrentView = view;
        m_block = block;
        m_UI = hud;
        m_sceneChange = sceneChange;
        m_Content = content;
        DisposeCurrentLevel = disposeAction;
        onSceneChanged = sceneChangedAction;
        // the blocker covers the content and the HUD: it takes every touch in its box, not only on its picture
        m_block.Opaque = true;
        GameController.FitToRoot(m_UI);
        _bound = true;
    }

    protected override void Start()
    {
        if (!_bound)
        {
            Log.Error($"[LevelController] no level bound to the frame on '{gameObject.Name}'");
            return;
        }
        UiRoot.Instance.AddChild(m_UI_LevelCurrentView);

        m_UI.m_BtnLeft.OnClick.Add(onBtnLeftClicked);
        m_UI.m_BtnRight.OnClick.Add(onBtnRightClicked);
        m_UI.m_BtnPause.OnClick.Add(onBtnPauseClicked);
        m_UI.m_BtnQuestion.OnClick.Add(onBtnQuestionClicked);
        m_UI.m_moreGames.OnClick.Add(onBtnMoreGamesClicked);

        int start = whichScene;
        if (start < 0 || start >= m_sceneChange.PageCount)
        {
            Log.Error($"[LevelController] start view {whichScene} is not a page of {m_sceneChange}; the middle view is used");
            start = 1;
        }
        bool tweens = UiConfig.GearTweensEnabled;
        UiConfig.GearTweensEnabled = false;
        try { m_sceneChange.SelectedIndex = start; }
        finally { UiConfig.GearTweensEnabled = tweens; }

        mSceneType = SceneType.onMiddle;
        if (start == 0)
        {
            leftButtonVisiable(false);
            mSceneType = SceneType.onLeft;
        }
        else if (start == 2)
        {
            rightButtonVisiable(false);
            mSceneType = SceneType.onRight;
        }
        unlockLevel();

        m_UI.m_comTrash.stateBangding();
        m_UI.m_comTrash.onDropOn = onDropOnComTrash;
        m_UI.m_n15.Init();
    }

    protected override void OnDestroy()
    {
        EndPending();
        UnwireAgent();
    }

    // ---- views ---------------------------------------------------------------------------------

    public void onBtnLeftClicked(UiEventContext? context = null)
    {
        if (IgnoredAfterLeaving(nameof(onBtnLeftClicked))) return;
        switch (mSceneType)
        {
            case SceneType.onRight:
                ChangeView(1, SceneType.onMiddle, SceneChangeType.RightToMiddle, left: true, right: true);
                break;
            case SceneType.onMiddle:
                ChangeView(0, SceneType.onLeft, SceneChangeType.MiddleToLeft, left: false, right: true);
                break;
        }
    }

    public void onBtnRightClicked(UiEventContext? context = null)
    {
        if (IgnoredAfterLeaving(nameof(onBtnRightClicked))) return;
        switch (mSceneType)
        {
            case SceneType.onLeft:
                ChangeView(1, SceneType.onMiddle, SceneChangeType.LeftToMiddle, left: true, right: true);
                break;
            case SceneType.onMiddle:
                ChangeView(2, SceneType.onRight, SceneChangeType.MiddleToRight, left: true, right: false);
                break;
        }
    }

    void ChangeView(int page, SceneType type, SceneChangeType change, bool left, bool right)
    {
        m_sceneChange.SelectedIndex = page;
        mSceneType = type;
        mSceneChangeType = change;
        onSceneChanged?.Invoke();
        leftButtonVisiable(left);
        rightButtonVisiable(right);
    }

    public void leftButtonVisiable(bool flag) => m_UI.m_BtnLeft.Visible = flag;
    public void rightButtonVisiable(bool flag) => m_UI.m_BtnRight.Visible = flag;

    // ---- story steps and the lock --------------------------------------------------------------

    public void lockLevel() => m_block.Visible = true;
    public void unlockLevel() => m_block.Visible = false;

    /// <summary>Plays a story step: input is locked for half a second, or until the level is left when needLock is set.</summary>
    public void playTransIndex(UiTransition transition, bool needLock)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (IgnoredAfterLeaving(nameof(playTransIndex))) return;
        BeginStep();
        lockLevel();
        transition.Play();
        ScheduleStepEnd(needLock);
    }

    /// <summary>Marks a step for half a second without locking (the trash's drop).</summary>
    public void playStoryIndex()
    {
        if (IgnoredAfterLeaving(nameof(playStoryIndex))) return;
        BeginStep();
        Timer.Schedule(this, StepLockSeconds, () =>
        {
            isObj1AndObj2HaveEvent = false;
            bDragEndFlag = false;
        });
    }

    /// <summary>A step with nothing to play.</summary>
    public void playStoryIndex(bool needLock)
    {
        if (IgnoredAfterLeaving(nameof(playStoryIndex))) return;
        BeginStep();
        lockLevel();
        ScheduleStepEnd(needLock);
    }

    /// <summary>A step that selects a page of a controller instead of playing a transition.</summary>
    public void playStoryIndex(int index, UiController controller, bool needLock)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (IgnoredAfterLeaving(nameof(playStoryIndex))) return;
        BeginStep();
        lockLevel();
        controller.SelectedIndex = index;
        ScheduleStepEnd(needLock);
    }

    void BeginStep()
    {
        isObj1AndObj2HaveEvent = true;
        NoteStepForDrop();
    }

    // Every step schedules its own end, so an earlier step's end may unlock while a later one is still in its half second.
    void ScheduleStepEnd(bool needLock) => Timer.Schedule(this, StepLockSeconds, () =>
    {
        isObj1AndObj2HaveEvent = false;
        bDragEndFlag = false;
        if (!needLock) unlockLevel();
    });

    /// <summary>Runs the callback once after the given game seconds, unless the level is left first. Levels use it
    /// for their delays, so that nothing they scheduled runs against a disposed view.</summary>
    public Sequence Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Tweens.Sequence().AppendInterval(seconds).AppendCallback(() =>
        {
            if (!_left) callback();
        });
        s.SetId(this).SetLink(this);
        return s;
    }

    // ---- more games ----------------------------------------------------------------------------

    public void onBtnMoreGamesClicked(UiEventContext? context = null)
    {
        if (IgnoredAfterLeaving(nameof(onBtnMoreGamesClicked))) return;
        var panel = UI_UIMoreGames.CreateInstance();
        m_UI_UIMoreGames = panel;
        panel.ShowUI();
        Track(panel);
        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (m_UI_UIMoreGames == panel) m_UI_UIMoreGames = null;
        });
        panel.Fill();
    }

    /// <summary>Opens the more-games entry of the tapped item.</summary>
    public void BoxSet(UiEventContext context) => UI_UIMoreGames.OpenEntry(context.Index);

    // ---- leaving the level ---------------------------------------------------------------------

    /// <summary>Leaves the level once: ends what the frame and the level still had pending, then runs the level's
    /// dispose action. False when the level was left already (a second button or a late video callback).</summary>
    bool LeaveLevel()
    {
        if (_left)
        {
            Log.Warning("[LevelController] the level was left already");
            return false;
        }
        _left = true;
        EndPending();
        DisposeCurrentLevel?.Invoke();
        return true;
    }

    void EndPending()
    {
        StopAllRoutines();
        Tweens.Kill(this);
        DisposeFlying();
        for (int i = _panels.Count - 1; i >= 0; i--)
        {
            var panel = _panels[i];
            if (panel.IsDisposed) continue;
            panel.Parent?.RemoveChild(panel);
            panel.Dispose();
        }
        _panels.Clear();
        m_UI_UIMoreGames = null;
    }

    bool IgnoredAfterLeaving(string what)
    {
        if (!_left) return false;
        Log.Warning($"[LevelController] {what} after the level was left: ignored");
        return true;
    }

    void Track(UiComponent panel)
    {
        _panels.RemoveAll(static p => p.IsDisposed);
        _panels.Add(panel);
    }

    static GameController Game => GameController.inst ?? throw new InvalidOperationException("GameController is not created");
    static DataController Data => DataController.inst ?? throw new InvalidOperationException("DataController is not created");

    static string LevelKey => RecordJson.LevelKey(SceneManager.ActiveSceneName);
}
