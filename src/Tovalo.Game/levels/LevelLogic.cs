using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>What anyone may read of a level's logic, whatever its view class: the root view and its ending.</summary>
public interface ILevelLogic
{
    /// <summary>The level's root view.</summary>
    UiComponent View { get; }
    /// <summary>The ending this play committed to (1, -1, -2, -3), 0 before any.</summary>
    int EndingLatched { get; }
    /// <summary>The ending whose transition has started, 0 before.</summary>
    int EndingStarted { get; }
}

/// <summary>
/// What every level's logic shares: it builds the level's root view from its package and binds it to the frame on the
/// same scene object, wires the content when the scene starts, and turns drops and taps into steps and endings. A level
/// class holds only its own story: the view it builds, its start view, its wiring and its handlers.
/// <para>
/// Three rules live here. One ending per play: the first ending a level starts, or schedules with
/// <see cref="EndingAfter"/>, latches, and every later one (from a drop, a tap, a hook or a delay) is refused and
/// leaves <c>GameController.currentAchievementIndex</c> as it is. Once latched, the level's drop and tap handlers are
/// not called any more: a dropped item starts nothing and comes back, a tap does nothing; the hooks of the ending's own
/// transitions still run. A level's delays end in <see cref="disposeCurrentLevel"/>: the scene outlives the view under
/// the change overlay, and a delay that fired then would act on a disposed level.
/// </para>
/// </summary>
/// <typeparam name="TView">The package's root binding class.</typeparam>
/// <typeparam name="TState">The level's own <c>StoryState</c>: init 0, gameover 1, gamewin 2, then its own values.</typeparam>
public abstract class LevelLogic<TView, TState> : Component, ILevelLogic where TView : UiComponent where TState : struct, Enum
{
    public TView m_UI_LevelCurrent = null!;
    public LevelController m_LevelController = null!;
    public TState mStoryState;
    public Action<UiEventContext> m_OnClickedCanPickedUp = null!;

    readonly List<Sequence> _delays = new();
    bool _disposed;

    UiComponent ILevelLogic.View => m_UI_LevelCurrent;

    /// <summary>The ending this play committed to (1, -1, -2, -3), 0 before any: set when an ending starts or is
    /// scheduled.</summary>
    public int EndingLatched { get; private set; }

    /// <summary>The ending whose transition has started, 0 before (a scheduled ending counts from when it falls due).</summary>
    public int EndingStarted { get; private set; }

    /// <summary>Builds the root view: the root class's <c>CreateInstance</c>.</summary>
    protected abstract TView CreateView();

    /// <summary>The view the frame starts on (0 left, 1 middle, 2 right); null keeps the start view set on the scene
    /// object (the seven-argument binding).</summary>
    protected abstract int? StartView { get; }

    /// <summary>Wires the content's pick-ups, drop targets, tap targets and hooks; runs when the scene starts.</summary>
    protected abstract void Wire();

    /// <summary>Runs at the end of <see cref="initLevel"/> (a level that selects a page of its content's controller).</summary>
    protected virtual void AfterInit() { }

    protected override void Awake()
    {
        m_UI_LevelCurrent = CreateView();
        initLevel();
    }

    public void initLevel()
    {
        var root = UiRoot.Instance;
        var view = m_UI_LevelCurrent;
        view.SetSize(root.Width, root.Height);
        view.X = (root.Width - view.Width) * 0.5f;
        var frame = GetComponent<LevelController>()
            ?? throw new InvalidOperationException($"the level {GetType().Name} needs its frame on the same object");
        // every level root binds its view controller at index 0 and its content, HUD and blocker as children 0, 1 and 2
        var content = (UiComponent)view.GetChildAt(0)!;
        var hud = (UiComponent)view.GetChildAt(1)!;
        var block = (UiComponent)view.GetChildAt(2)!;
        var sceneChange = view.GetControllerAt(0)!;
        if (StartView is int start)
            frame.binglevel(view, block, hud, sceneChange, content, disposeCurrentLevel, onSceneChanged, start);
        else
            frame.binglevel(view, block, hud, sceneChange, content, disposeCurrentLevel, onSceneChanged);
        m_LevelController = frame;
        m_OnClickedCanPickedUp = frame.onClickedCanPickedUp;
        mStoryState = default;
        AfterInit();
    }

    protected override void Start() => Wire();

    /// <summary>Removes the root view from the UI root and disposes it; ends the level's pending delays.</summary>
    public void disposeCurrentLevel()
    {
        if (_disposed) return;
        _disposed = true;
        EndDelays();
        m_UI_LevelCurrent.RemoveUI();
    }

    /// <summary>Run by the frame after each arrow view change; no level acts on it.</summary>
    public void onSceneChanged() { }

    protected override void OnDestroy() => EndDelays();

    void EndDelays()
    {
        foreach (var d in _delays) d.Kill();
        _delays.Clear();
    }

    // ---- wiring --------------------------------------------------------------------------------

    /// <summary>Items a tap copies into the backpack.</summary>
    protected void PickUp(params UiComponent[] items)
    {
        foreach (var item in items) item.OnClick.Add(m_OnClickedCanPickedUp);
    }

    /// <summary>A drop target: the handler is set before the bind, which captures it. It is not called once an ending
    /// has latched, so the item comes back. Also for a target wired later, from a tap handler.</summary>
    protected void DropTarget(UiComponent target, Action<string, string> handler)
    {
        target.onDropOn = Unlatched(handler);
        target.stateBangdingSelected();
    }

    /// <summary>A tap target: the handler is set before the bind, which captures it; it is not called once an ending
    /// has latched. Also for a target wired later, from a tap handler.</summary>
    protected void TapTarget(UiComponent target, Action handler)
    {
        target.onClicked = Unlatched(handler);
        target.stateBangdingClicked();
    }

    /// <summary>A handler for a click event that a level adds or sets itself: not called once an ending has latched.</summary>
    protected Action Unlatched(Action handler) => () =>
    {
        if (EndingLatched == 0) handler();
    };

    protected Action<string, string> Unlatched(Action<string, string> handler) => (item, target) =>
    {
        if (EndingLatched == 0) handler(item, target);
    };

    /// <summary>A tap that acts once: every click listener of the child goes, so that no later tap on it reaches any
    /// handler.</summary>
    protected static void ClearTaps(UiObject child) => child.OnClick.Clear();

    /// <summary>The winning transition's "gamewin" label opens the win panel.</summary>
    protected void WinsAt(UiTransition transition) => transition.SetHook("gamewin", m_LevelController.GameWinCallback);

    /// <summary>A losing transition's "gameover" label opens the lose panel.</summary>
    protected void LosesAt(UiTransition transition) => transition.SetHook("gameover", m_LevelController.GameOverCallback);

    // ---- story ---------------------------------------------------------------------------------

    /// <summary>The line most drop handlers begin with; the thin logger's information level discards it.</summary>
    protected static void LogDrop(string item, string target) => DiscardedLog.Info("arg1: " + item + " on arg2: " + target);

    /// <summary>A step: the transition plays through the frame, input locked for half a second.</summary>
    protected void Step(UiTransition transition) => m_LevelController.playTransIndex(transition, false);

    /// <summary>A transition played directly, without the frame: no blocker, and the frame does not count it as a step
    /// (a drop that only plays one comes back).</summary>
    protected static void PlayDirect(UiTransition transition) => transition.Play();

    /// <summary>
    /// Ending e with its transition: e is stored, then the transition plays with the lasting lock (or without, when a
    /// level says so). Only the first ending of a play starts; a later one is refused and returns false.
    /// </summary>
    protected bool Ending(int e, UiTransition transition, bool lasting = true)
    {
        if (Refused(e)) return false;
        EndingLatched = e;
        Start(e, transition, lasting);
        return true;
    }

    /// <summary>
    /// Ending e with its transition after the given game seconds, decided now: the ending latches at once, so nothing
    /// the player does in the wait starts a step or another ending, and it is dropped with the level if the player
    /// leaves first. Returns false when another ending has latched already.
    /// </summary>
    protected bool EndingAfter(float seconds, int e, UiTransition transition, bool lasting = true)
    {
        if (Refused(e)) return false;
        EndingLatched = e;
        Delay(seconds, () => Start(e, transition, lasting));
        return true;
    }

    bool Refused(int e)
    {
        if (EndingLatched == 0) return false;
        Log.Info($"[{GetType().Name}] ending {e} refused: ending {EndingLatched} already latched");
        return true;
    }

    void Start(int e, UiTransition transition, bool lasting)
    {
        EndingStarted = e;
        GameController.inst!.currentAchievementIndex = e;
        m_LevelController.playTransIndex(transition, lasting);
    }

    /// <summary>Runs the callback after the given game seconds, unless the level is disposed first.</summary>
    protected void Delay(float seconds, Action callback)
    {
        Sequence? s = null;
        s = m_LevelController.Delay(seconds, () =>
        {
            _delays.Remove(s!);
            if (!_disposed) callback();
        });
        _delays.Add(s);
    }

    /// <summary>Plays a named clip once.</summary>
    protected static void Sound(string clip) => soundController.instance?.PlayingSoundNew(clip);

    // ---- views ---------------------------------------------------------------------------------

    /// <summary>Selects a view directly (0 left, 1 middle, 2 right) on the root view's controller, the frame's
    /// <c>m_sceneChange</c>: the frame's record of the view and the arrows stay as they were.</summary>
    protected void SetView(int page) => m_LevelController.m_sceneChange.SelectedIndex = page;

    /// <summary>Presses a HUD arrow: its click listeners run with no event, the frame's arrow operation among them,
    /// so the record and the arrows follow.</summary>
    protected void PressArrow(bool right) => (right ? m_LevelController.m_UI.m_BtnRight : m_LevelController.m_UI.m_BtnLeft).OnClick.Call();

    /// <summary>The frame's arrow operation with no event: one view from its record, ignored beyond the outer views.</summary>
    protected void ArrowOperation(bool right)
    {
        if (right) m_LevelController.onBtnRightClicked();
        else m_LevelController.onBtnLeftClicked();
    }

    /// <summary>Selects a page of a content controller without its change event: gears follow, listeners are not told.</summary>
    protected static void SelectQuietly(UiController controller, int page) => controller.SetSelectedIndex(page, false);
}

/// <summary>The thin logger's information level: lines passed to it are dropped.</summary>
public static class DiscardedLog
{
    public static void Info(string line) { }
}
