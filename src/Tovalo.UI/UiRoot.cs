/*
 * Drives the display tree from the engine's frame: EarlyUpdate turns queued pointer events into
 * touch, drag, slider and click handling, LateUpdate advances everything that runs in time, and
 * Render draws from the root. A press captures the path from the hit object up to the root in
 * _chain; later moves and the release work on that path, and the release empties it. Animations,
 * timers and list layouts register themselves here and are flagged when finished, then dropped
 * together in Compact, so callbacks may start or stop them while the lists are being walked. One
 * runtime belongs to one engine, and UiRuntime.Current builds a new one when the engine has
 * changed.
 */
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

/// <summary>The top of the display tree, the size of the design screen (640 × 1136). It survives scene loads.</summary>
public sealed class UiRoot : UiComponent
{
    readonly UiRuntime _runtime;

    /// <summary>
    /// Takes the runtime as an argument because it is called from the UiRuntime constructor, before
    /// UiRuntime.Current has an instance to return; asking for Current there would start building a
    /// second one.
    /// </summary>
    internal UiRoot(UiRuntime runtime)
    {
        _runtime = runtime;
        Name = "root";
        _w = UiConfig.DesignWidth;
        _h = UiConfig.DesignHeight;
        SetOnStage(true);
    }

    /// <summary>The root of the running engine (made, and added to the engine's frame, on first use).</summary>
    public static UiRoot Instance => UiRuntime.Current.Root;

    /// <summary>The object under the pointer at its last event, skipping what is invisible or untouchable.</summary>
    public UiObject? TouchTarget => _runtime.TouchTarget;

    /// <summary>The object given the focus last.</summary>
    public UiObject? FocusedObject
    {
        get => _runtime.Focus is { IsDisposed: false } f ? f : null;
        set => _runtime.Focus = value;
    }

    public bool IsTouchDown => _runtime.IsDown;

    /// <summary>The pointer position in root coordinates.</summary>
    public Vector2 PointerPosition => _runtime.Pointer;

    /// <summary>Where the touch is, in root coordinates (there is one touch: every id answers with it).</summary>
    public Vector2 GetTouchPosition(int touchId) => _runtime.Pointer;

    /// <summary>The deepest touchable, visible object at a point in root coordinates.</summary>
    public UiObject? HitTestAt(Vector2 point) => HitTest(point);
}

/// <summary>The toolkit's frame system: input to the tree early, time (transitions, tweens, clips, timers, layout) late, then drawing.</summary>
internal sealed class UiRuntime : IFrameSystem
{
    static UiRuntime? _current;
    readonly EngineRuntime _engine;

    readonly List<UiTransition> _transitions = new(32);
    readonly List<UiTween> _tweens = new(32);
    readonly List<UiMovieClip> _clips = new(32);
    readonly List<UiList> _layouts = new(8);
    readonly List<TimerEntry> _timers = new(4);

    /// <summary>
    /// The pressed objects, deepest first and the root last. Filled by PointerDown and kept until
    /// PointerUp, so moves and the release reach the objects that took the press even when the
    /// pointer has left them.
    /// </summary>
    readonly List<UiObject> _chain = new(16);
    /// <summary>
    /// _dragCandidate waits for the pointer to pass the drag threshold, _pendingCandidate is set
    /// only while its DragStart listener runs, and _dragging follows the pointer.
    /// </summary>
    UiObject? _touchTarget, _dragCandidate, _pendingCandidate, _dragging;
    Vector2 _downPos, _dragLast;
    /// <summary>
    /// Set once a drag begins or is attempted during a press; PointerUp then raises no click, even
    /// if the drag was prevented or stopped.
    /// </summary>
    bool _dragOccurred;
    UiSlider? _slider;
    float _sliderStartValue, _sliderStartX;

    public readonly UiRoot Root;
    public Vector2 Pointer { get; private set; }
    public bool IsDown { get; private set; }
    public UiObject? Focus { get; set; }
    public UiObject? Dragging => _dragging;
    public UiObject? TouchTarget => _touchTarget is { IsDisposed: false } t ? t : null;

    UiRuntime(EngineRuntime engine)
    {
        _engine = engine;
        Root = new UiRoot(this);
    }

    public static UiRuntime Current
    {
        get
        {
            var e = EngineRuntime.Current;
            // The engine is compared as well as null, so a runtime left from an earlier engine,
            // with its root, lists and timers, is not carried into the next one.
            if (_current == null || _current._engine != e)
            {
                _current = new UiRuntime(e);
                e.AddSystem(_current);
            }
            return _current;
        }
    }

    /// <summary>
    /// Unlike Current this creates nothing, so removing or querying a timer does not bring a
    /// runtime into being. IsRunning is tested before the engine is read.
    /// </summary>
    public static UiRuntime? TryCurrent =>
        _current != null && EngineRuntime.IsRunning && _current._engine == EngineRuntime.Current ? _current : null;

    // ---- registries ------------------------------------------------------------------------------

    public void Track(UiTransition t)
    {
        // The Listed flag stands for membership in the list, which saves a search. A transition
        // replayed before Compact has dropped it keeps its one slot and is not advanced twice in a
        // frame.
        if (t.Listed) return;
        t.Listed = true;
        _transitions.Add(t);
    }

    public void Track(UiTween t)
    {
        if (t.Listed) return;
        t.Listed = true;
        _tweens.Add(t);
    }

    public void Track(UiMovieClip c)
    {
        if (c.Listed) return;
        c.Listed = true;
        _clips.Add(c);
    }

    public void QueueLayout(UiList list)
    {
        if (list.LayoutQueued) return;
        list.LayoutQueued = true;
        _layouts.Add(list);
    }

    /// <summary>
    /// Kill only clears the tween's playing state, without its completion callback. The entry stays
    /// until Compact, so this may be called while LateUpdate walks the list.
    /// </summary>
    public void KillTweensOf(UiObject o)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == o) _tweens[i].Kill();
    }

    /// <summary>
    /// Drops an object from the current interaction without raising DragEnd. It may still stand in
    /// _chain, where event dispatch skips disposed objects.
    /// </summary>
    public void Forget(UiObject o)
    {
        KillTweensOf(o);
        if (_dragging == o) _dragging = null;
        if (_dragCandidate == o) _dragCandidate = null;
        if (_pendingCandidate == o) _pendingCandidate = null;
        if (_slider == o) _slider = null;
        if (Focus == o) Focus = null;
    }

    public void AddTimer(float interval, int repeat, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Callbacks match by delegate equality: the same method on the same instance finds its
        // timer again, while a capturing lambda created anew does not. Entries flagged Removed are
        // passed over, so a timer removed and added again in one frame gets a fresh entry.
        foreach (var t in _timers)
            if (!t.Removed && t.Callback.Equals(callback))
            {
                t.Interval = interval;
                t.Repeat = repeat;
                t.Elapsed = 0;
                t.Count = 0;
                return;
            }
        _timers.Add(new TimerEntry { Callback = callback, Interval = interval, Repeat = repeat });
    }

    public void RemoveTimer(Action callback)
    {
        // Flags the entry instead of taking it out, because a timer callback may call this while
        // LateUpdate is indexing the list.
        foreach (var t in _timers)
            if (t.Callback.Equals(callback)) t.Removed = true;
    }

    public bool HasTimer(Action callback)
    {
        foreach (var t in _timers)
            if (!t.Removed && t.Callback.Equals(callback)) return true;
        return false;
    }

    // ---- frame -----------------------------------------------------------------------------------

    public void EarlyUpdate()
    {
        var events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Action)
            {
                case PointerAction.Down: PointerDown(e.Position); break;
                case PointerAction.Move: PointerMove(e.Position); break;
                case PointerAction.Up: PointerUp(e.Position); break;
            }
        }
    }

    public void LateUpdate()
    {
        float dt = Time.DeltaTime, real = Time.UnscaledDeltaTime;

        // Each count is read just before its loop. A tween started by a tween callback therefore
        // waits for the next frame, while a transition started by that callback still advances in
        // this one. The lists can only grow during these loops; Compact does the shrinking.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++) _tweens[i].Update(dt);
        n = _transitions.Count;
        for (int i = 0; i < n; i++) _transitions[i].Update(dt);
        n = _clips.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _clips[i];
            if (c.Playing && !c.IsDisposed) c.Advance(dt);
        }
        n = _timers.Count;
        for (int i = 0; i < n; i++) TickTimer(_timers[i], real);

        Compact();
        RunLayouts();
    }

    void TickTimer(TimerEntry t, float real)
    {
        if (t.Removed) return;
        t.Elapsed += real;
        if (t.Elapsed < t.Interval) return;
        // Carries the excess over, capped at one interval, and calls at most once per frame. With
        // an interval of 1 and 3.5 elapsed, it fires, keeps 1 instead of 2.5, fires once more next
        // frame, and the rest of the backlog is lost. An interval of zero or less fires every
        // frame.
        t.Elapsed = t.Interval > 0 ? MathF.Min(t.Elapsed - t.Interval, t.Interval) : 0;
        t.Count++;
        // Flagged before the callback runs, so a callback that adds itself again on its last call
        // gets a new timer instead of reviving this finished one.
        if (t.Repeat > 0 && t.Count >= t.Repeat) t.Removed = true;
        UiDispatch.Run(t.Callback);
    }

    /// <summary>
    /// Slides the survivors down in place, keeping their order; w never passes r, so no unread
    /// entry is overwritten. Clearing Listed on dropped entries is what lets Track accept them
    /// again.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsPlaying) _tweens[w++] = t;
            else t.Listed = false;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        w = 0;
        for (int r = 0; r < _transitions.Count; r++)
        {
            var t = _transitions[r];
            if (t.IsPlaying && !t.Owner.IsDisposed) _transitions[w++] = t;
            else t.Listed = false;
        }
        _transitions.RemoveRange(w, _transitions.Count - w);
        w = 0;
        for (int r = 0; r < _clips.Count; r++)
        {
            var c = _clips[r];
            if (c.Playing && !c.IsDisposed) _clips[w++] = c;
            else c.Listed = false;
        }
        _clips.RemoveRange(w, _clips.Count - w);
        w = 0;
        for (int r = 0; r < _timers.Count; r++)
            if (!_timers[r].Removed) _timers[w++] = _timers[r];
        _timers.RemoveRange(w, _timers.Count - w);
    }

    void RunLayouts()
    {
        // Count is read again on each step, so a list queued by another list's layout is handled
        // in the same run. The flag is cleared before the layout so that the list can be queued
        // again from within it.
        for (int i = 0; i < _layouts.Count; i++)
        {
            _layouts[i].LayoutQueued = false;
            _layouts[i].LayoutIfDirty();
        }
        _layouts.Clear();
    }

    public void Render(DrawList list)
    {
        // Catches lists queued since LateUpdate, so that they are not drawn with a stale layout.
        RunLayouts();
        Root.DrawChildren(list, Matrix3x2.Identity, 1, false);
    }

    // ---- input -----------------------------------------------------------------------------------

    UiObject? HitTest(Vector2 p) => Root.HitTest(p);

    void PointerDown(Vector2 p)
    {
        // A second press without a release in between: the buttons of the old chain are released
        // now, since the chain is about to be replaced and they would otherwise stay pressed.
        if (IsDown) ReleasePresses();
        IsDown = true;
        Pointer = p;
        _downPos = p;
        _dragOccurred = false;
        _dragCandidate = null;
        _slider = null;
        var hit = HitTest(p);
        _touchTarget = hit;
        _chain.Clear();
        for (var o = hit; o != null; o = o.TransformParent) _chain.Add(o);

        for (int i = 0; i < _chain.Count; i++)
        {
            var o = _chain[i];
            if (o is UiButton b) b.SetPressed(true);
            // The slider is taken only when the press landed on its grip. Value and local X at the
            // press are kept, so each move passes the whole distance since then and no rounding
            // builds up.
            if (_slider == null && o is UiSlider s && i > 0 && s.Grip != null && s.Grip.IsAncestorOf(_chain[0]))
            {
                _slider = s;
                _sliderStartValue = s.Value;
                _sliderStartX = s.RootToLocal(p).X;
            }
            // The nearest draggable object wins. Once a slider is found, objects above it are not
            // considered, so pulling a grip inside a draggable window moves the grip and not the
            // window.
            if (_dragCandidate == null && _slider == null && o.Draggable) _dragCandidate = o;
        }
        RaiseOnChain(UiEvents.TouchBegin, p);
    }

    void PointerMove(Vector2 p)
    {
        Pointer = p;
        _touchTarget = HitTest(p);
        if (!IsDown) return;
        if (_slider is { IsDisposed: false } s) s.DragGrip(_sliderStartValue, s.RootToLocal(p).X - _sliderStartX);
        if (_dragging == null && _dragCandidate != null && Vector2.Distance(p, _downPos) >= UiConfig.DragThreshold) BeginDrag(p);
        if (_dragging != null) MoveDragged(p);
        RaiseOnChain(UiEvents.TouchMove, p);
    }

    void PointerUp(Vector2 p)
    {
        Pointer = p;
        var hit = HitTest(p);
        _touchTarget = hit;
        IsDown = false;
        _slider = null;
        _dragCandidate = null;
        ReleasePresses();
        if (_dragging != null)
        {
            var d = _dragging;
            // Cleared before DragEnd is raised, so a listener that starts another drag does not
            // have it wiped afterwards.
            _dragging = null;
            Raise(d, UiEvents.DragEnd, p);
        }
        RaiseOnChain(UiEvents.TouchEnd, p);
        if (!_dragOccurred && hit != null && _chain.Count > 0) Click(hit, p);
        _chain.Clear();
    }

    void ReleasePresses()
    {
        for (int i = 0; i < _chain.Count; i++)
            if (_chain[i] is UiButton b) b.SetPressed(false);
    }

    /// <summary>
    /// The candidate is used up on the first attempt, so a prevented drag is not tried again during
    /// the same press.
    /// </summary>
    void BeginDrag(Vector2 p)
    {
        var candidate = _dragCandidate!;
        _dragCandidate = null;
        _dragOccurred = true;
        if (candidate.IsDisposed || !candidate.Draggable) return;
        _pendingCandidate = candidate;
        bool prevented = false;
        var l = candidate.Listener(UiEvents.DragStart, false);
        if (l is { IsEmpty: false })
        {
            var ctx = UiEventContext.Rent(UiEvents.DragStart, candidate);
            ctx.Position = p;
            l.Invoke(ctx);
            prevented = ctx.IsDefaultPrevented;
            UiEventContext.Return(ctx);
        }
        // StopDrag or Forget called from the listener clears _pendingCandidate, which shows here
        // as a stop. If the listener called StartDrag, that drag is kept and the candidate gives
        // way.
        bool stopped = _pendingCandidate != candidate;
        _pendingCandidate = null;
        if (prevented || stopped || candidate.IsDisposed || _dragging != null) return;
        _dragging = candidate;
        // Measured from the press, not from the point where the threshold was passed: if the first
        // dragging move lies 12 units to the right of the press, the object moves the full 12 and
        // does not lag behind the pointer.
        _dragLast = _downPos;
    }

    void MoveDragged(Vector2 p)
    {
        var d = _dragging!;
        var delta = p - _dragLast;
        _dragLast = p;
        // Turns the movement from root into parent coordinates; TransformNormal leaves out the
        // translation. Under a parent scaled by 2, a pointer movement of 10 moves the object by 5.
        // If the matrix cannot be inverted, the root movement is used as it is.
        if (d.TransformParent is { } parent && Matrix3x2.Invert(parent.RootMatrix(), out var inv)) delta = Vector2.TransformNormal(delta, inv);
        d.SetPosition(d.X + delta.X, d.Y + delta.Y);
        if (_dragging == d) Raise(d, UiEvents.DragMove, p);
    }

    /// <summary>
    /// Begins a drag from code, without the threshold, a DragStart event or a check of Draggable.
    /// Movement counts from the current pointer position, so the object does not jump.
    /// </summary>
    public void StartDrag(UiObject o, int touchId)
    {
        if (o.IsDisposed) return;
        _dragging = o;
        _dragLast = Pointer;
        _dragOccurred = true;
        _dragCandidate = null;
        _ = touchId; // one touch: callers written for several pass its id
    }

    /// <summary>
    /// Ends the drag silently: PointerUp finds nothing being dragged and raises no DragEnd.
    /// </summary>
    public void StopDrag(UiObject o)
    {
        if (_dragging == o) _dragging = null;
        if (_dragCandidate == o) _dragCandidate = null;
        if (_pendingCandidate == o) _pendingCandidate = null;
    }

    static void Raise(UiObject o, string type, Vector2 p)
    {
        if (o.IsDisposed) return;
        var l = o.Listener(type, false);
        if (l == null || l.IsEmpty) return;
        var ctx = UiEventContext.Rent(type, o);
        ctx.Position = p;
        l.Invoke(ctx);
        UiEventContext.Return(ctx);
    }

    void RaiseOnChain(string type, Vector2 p)
    {
        if (_chain.Count == 0) return;
        UiEventContext? ctx = null;
        for (int i = 0; i < _chain.Count; i++)
        {
            var o = _chain[i];
            if (o.IsDisposed) continue;
            var l = o.Listener(type, false);
            if (l == null || l.IsEmpty) continue;
            // One context, rented when the first listener is found, serves the whole chain, so a
            // stop requested by one listener is seen before the next ancestor is reached.
            ctx ??= UiEventContext.Rent(type, _chain[0]);
            ctx.Position = p;
            l.Invoke(ctx);
            if (ctx.IsPropagationStopped) break;
        }
        if (ctx != null) UiEventContext.Return(ctx);
    }

    /// <summary>A click bubbles from where the touch began through every ancestor that also holds where it ended.</summary>
    void Click(UiObject hit, Vector2 p)
    {
        var ctx = UiEventContext.Rent(UiEvents.Click, _chain[0]);
        ctx.Position = p;
        for (int i = 0; i < _chain.Count; i++)
        {
            var o = _chain[i];
            // Pressing a button's label and releasing on its icon clicks the button but not the
            // label, because only the button holds both ends.
            if (o.IsDisposed || !o.IsAncestorOf(hit)) continue;
            if (o is UiButton b) b.Clicked();
            // The chain entry just below the list is the item. Pressing one item and releasing on
            // another still clicks the list, but reports no item. ItemClicked runs before the
            // list's own click listener and can stop it.
            if (o is UiList list && i > 0 && _chain[i - 1] is { IsDisposed: false } item && item.Parent == list && item.IsAncestorOf(hit))
            {
                list.ItemClicked(item, ctx);
                if (ctx.IsPropagationStopped) break;
            }
            var l = o.Listener(UiEvents.Click, false);
            if (l is { IsEmpty: false }) l.Invoke(ctx);
            if (ctx.IsPropagationStopped) break;
        }
        UiEventContext.Return(ctx);
    }
}
