using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>The parts of a level's root view that the frame takes.</summary>
public readonly record struct LevelViewParts(UiComponent Block, UiComponent Hud, UiController SceneChange, UiComponent Content);

/// <summary>
/// What every level's logic shares: it builds the level's root view from its package and binds it to the frame on the
/// same scene object, wires the content when the scene starts, and turns drops and taps into steps and endings. A level
/// class holds only its own story: the view it builds, its start view, its wiring and its handlers.
/// <para>
/// Two rules live here. One ending per play: the first ending a level starts latches, and every later one (from a
/// drop, a tap, a hook or a delay) is refused and leaves <c>GameController.currentAchievementIndex</c> as it is. A
/// level's delays end in <see cref="disposeCurrentLevel"/>: the scene outlives the view under the change overlay, and a
/// delay that fired then would act on a disposed level.
/// </para>
/// </summary>
/// <typeparam name="TView">The package's root binding class.</typeparam>
/// <typeparam name="TState">The level's own <c>StoryState</c>: init 0, gameover 1, gamewin 2, then its own values.</typeparam>
public abstract class LevelLogic<TView, TState> : Component where TView : UiComponent where TState : struct, Enum
{
    public TView m_UI_LevelCurrent = null!;
    public LevelController m_LevelController = null!;
    public TState mStoryState;
    public Action<UiEventContext> m_OnClickedCanPickedUp = null!;

    readonly List<Sequence> _delays = new();
    bool _disposed;

    /// <summary>The ending this play started (1, -1, -2, -3), 0 before any.</summary>
    public int EndingStarted { get; private set; }

    /// <summary>Builds the root view: the root class's <c>CreateInstance</c>.</summary>
    protected abstract TView CreateView();

    /// <summary>The controller, content, HUD and blocker of the root view.</summary>
    protected abstract LevelViewParts PartsOf(TView view);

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
        var parts = PartsOf(view);
        if (StartView is int start)
            frame.binglevel(view, parts.Block, parts.Hud, parts.SceneChange, parts.Content, disposeCurrentLevel, onSceneChanged, start);
        else
            frame.binglevel(view, parts.Block, parts.Hud, parts.SceneChange, parts.Content, disposeCurrentLevel, onSceneChanged);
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
        foreach (var d in _delays) d.Kill();
        _delays.Clear();
        m_UI_LevelCurrent.RemoveUI();
    }

    /// <summary>Run by the frame after each arrow view change; no level acts on it.</summary>
    public void onSceneChanged() { }

    protected override void OnDestroy()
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

    /// <summary>A drop target: the handler is set before the bind, which captures it.</summary>
    protected static void DropTarget(UiComponent target, Action<string, string> handler)
    {
        target.onDropOn = handler;
        target.stateBangdingSelected();
    }

    /// <summary>A tap target: the handler is set before the bind, which captures it.</summary>
    protected static void TapTarget(UiComponent target, Action handler)
    {
        target.onClicked = handler;
        target.stateBangdingClicked();
    }

    /// <summary>The winning transition's "gamewin" label opens the win panel.</summary>
    protected void WinsAt(UiTransition transition) => transition.SetHook("gamewin", m_LevelController.GameWinCallback);

    /// <summary>A losing transition's "gameover" label opens the lose panel.</summary>
    protected void LosesAt(UiTransition transition) => transition.SetHook("gameover", m_LevelController.GameOverCallback);

    // ---- story ---------------------------------------------------------------------------------

    /// <summary>The line most drop handlers begin with; the thin logger's information level discards it.</summary>
    protected static void LogDrop(string item, string target) => DiscardedLog.Info("arg1: " + item + " on arg2: " + target);

    /// <summary>A step: the transition plays through the frame, input locked for half a second.</summary>
    protected void Step(UiTransition transition) => m_LevelController.playTransIndex(transition, false);

    /// <summary>
    /// Ending e with its transition: e is stored, then the transition plays with the lasting lock (or without, when a
    /// level says so). Only the first ending of a play starts; a later one is refused and returns false.
    /// </summary>
    protected bool Ending(int e, UiTransition transition, bool lasting = true)
    {
        if (EndingStarted != 0)
        {
            Log.Info($"[{GetType().Name}] ending {e} refused: ending {EndingStarted} already started");
            return false;
        }
        EndingStarted = e;
        GameController.inst!.currentAchievementIndex = e;
        m_LevelController.playTransIndex(transition, lasting);
        return true;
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

    /// <summary>Selects a view directly (0 left, 1 middle, 2 right): the frame's record and the arrows stay as they were.</summary>
    protected void SetView(int page) => m_LevelController.m_sceneChange.SelectedIndex = page;
}

/// <summary>The thin logger's information level: lines passed to it are dropped.</summary>
public static class DiscardedLog
{
    public static void Info(string line) { }
}
