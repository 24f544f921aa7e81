using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

/// <summary>How an object follows the size of another (see <see cref="UiObject.AddRelation"/>).</summary>
public enum UiRelation { Width, Height, Size }

/// <summary>Base of every display object: geometry, look, touch and drag, events, tweens and disposal.</summary>
public class UiObject
{
    internal float _x, _y, _w, _h, _sx = 1, _sy = 1, _rotation, _pivotX, _pivotY, _alpha = 1;
    internal bool _pivotAsAnchor, _visible = true, _touchable = true, _grayed;
    int _sortingOrder;
    UiGroup? _group;
    UiEventListener? _onClick, _onTouchBegin, _onTouchMove, _onTouchEnd, _onDragStart, _onDragMove, _onDragEnd, _onDrop;
    Dictionary<string, UiEventListener>? _named;
    List<(UiObject Follower, UiRelation Relation)>? _followers;
    // the objects whose follower lists hold this one (once per relation), so that disposal takes it out of them
    List<UiObject>? _following;
    internal UiObject? _host; // the loader showing this object as its content

    /// <summary>Told of every object made; diagnostics that count the live ones (the random-play test) listen here.</summary>
    internal static Action<UiObject>? Constructed;

    public UiObject() => Constructed?.Invoke(this);

    public string Name { get; set; } = "";
    public object? Data { get; set; }
    public UiComponent? Parent { get; internal set; }
    public bool IsDisposed { get; private set; }
    /// <summary>True while the object is part of the tree under the root.</summary>
    public bool OnStage { get; private set; }
    /// <summary>The package item this object was built from; null for objects made by code.</summary>
    public UiPackageItem? PackageItem { get; internal set; }
    public string? ResourceUrl => PackageItem?.Url;

    /// <summary>The toolkit drags the object when a touch that began on it moves far enough.</summary>
    public bool Draggable { get; set; }

    // ---- geometry --------------------------------------------------------------------------------

    public float X { get => _x; set => SetPosition(value, _y); }
    public float Y { get => _y; set => SetPosition(_x, value); }
    public Vector2 Position { get => new(_x, _y); set => SetPosition(value.X, value.Y); }

    public virtual void SetPosition(float x, float y)
    {
        if (x == _x && y == _y) return;
        float dx = x - _x, dy = y - _y;
        _x = x;
        _y = y;
        OnPositionChanged(dx, dy);
    }

    public float Width { get => GetWidth(); set => SetSize(value, _h); }
    public float Height { get => GetHeight(); set => SetSize(GetWidth(), value); }
    public Vector2 Size { get => new(GetWidth(), GetHeight()); set => SetSize(value.X, value.Y); }

    private protected virtual float GetWidth() => _w;
    private protected virtual float GetHeight() => _h;

    public void SetSize(float width, float height)
    {
        width = MathF.Max(0, width);
        height = MathF.Max(0, height);
        float ow = GetWidth(), oh = GetHeight();
        if (width == ow && height == oh && width == _w && height == _h) return;
        _w = width;
        _h = height;
        OnSizeChanged();
        float dw = GetWidth() - ow, dh = GetHeight() - oh;
        if (_followers != null && (dw != 0 || dh != 0))
            for (int i = 0; i < _followers.Count; i++)
            {
                var (f, rel) = _followers[i];
                if (f.IsDisposed) continue;
                f.SetSize(rel == UiRelation.Height ? f.Width : f.Width + dw, rel == UiRelation.Width ? f.Height : f.Height + dh);
            }
        if (Parent is UiList list) list.SetLayoutDirty();
    }

    public float ScaleX { get => _sx; set => SetScale(value, _sy); }
    public float ScaleY { get => _sy; set => SetScale(_sx, value); }
    public Vector2 Scale { get => new(_sx, _sy); set => SetScale(value.X, value.Y); }

    public void SetScale(float x, float y)
    {
        _sx = x;
        _sy = y;
    }

    /// <summary>Degrees, clockwise, around the pivot.</summary>
    public float Rotation { get => _rotation; set => _rotation = value; }

    /// <summary>The pivot as fractions of the size (0.5, 0.5 is the centre): scale and rotation turn around it.</summary>
    public Vector2 Pivot => new(_pivotX, _pivotY);
    /// <summary>When true the position is where the pivot stands, else where the top-left corner stands.</summary>
    public bool PivotAsAnchor => _pivotAsAnchor;

    public void SetPivot(float x, float y, bool asAnchor = false)
    {
        _pivotX = x;
        _pivotY = y;
        _pivotAsAnchor = asAnchor;
    }

    // ---- look ------------------------------------------------------------------------------------

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0, 1); }

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            if (Parent is UiList list) list.SetLayoutDirty();
        }
    }

    /// <summary>Untouchable objects and everything inside them are skipped by hit testing.</summary>
    public bool Touchable { get => _touchable; set => _touchable = value; }

    public bool Grayed { get => _grayed; set => _grayed = value; }

    /// <summary>Higher lies above lower among siblings; 0 keeps the authored order. int.MaxValue lies above everything.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Parent?.ResortChild(this);
        }
    }

    /// <summary>The group this object belongs to; a hidden group hides its members.</summary>
    public UiGroup? Group { get => _group; set => _group = value; }

    /// <summary>Text shown by the object (a text field's text, a button's title); null for kinds without text.</summary>
    public virtual string? Text { get => null; set { } }

    /// <summary>URL of the icon shown by the object (a loader's content, a button's icon).</summary>
    public virtual string? Icon { get => null; set { } }

    internal bool IsShown => _visible && (_group == null || _group.IsShown);

    internal float GroupAlpha
    {
        get
        {
            float a = 1;
            for (var g = _group; g != null; g = g.Group) a *= g._alpha;
            return a;
        }
    }

    private protected virtual void OnPositionChanged(float dx, float dy) { }
    private protected virtual void OnSizeChanged() { }

    // ---- transforms ------------------------------------------------------------------------------

    internal Matrix3x2 LocalMatrix()
    {
        float w = GetWidth(), h = GetHeight();
        float px = _pivotX * w, py = _pivotY * h;
        float ox = _pivotAsAnchor ? _x : _x + px, oy = _pivotAsAnchor ? _y : _y + py;
        if (_rotation == 0 && _sx == 1 && _sy == 1) return Matrix3x2.CreateTranslation(ox - px, oy - py);
        return Matrix3x2.CreateTranslation(-px, -py) * Matrix3x2.CreateScale(_sx, _sy)
            * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(ox, oy);
    }

    internal UiObject? TransformParent => (UiObject?)Parent ?? _host;

    internal Matrix3x2 RootMatrix()
    {
        var m = LocalMatrix();
        for (var p = TransformParent; p != null; p = p.TransformParent) m *= p.LocalMatrix();
        return m;
    }

    /// <summary>A point in this object's own coordinates, in root coordinates.</summary>
    public Vector2 LocalToRoot(Vector2 point) => Vector2.Transform(point, RootMatrix());

    /// <summary>A point in root coordinates, in this object's own coordinates.</summary>
    public Vector2 RootToLocal(Vector2 point) =>
        Matrix3x2.Invert(RootMatrix(), out var inv) ? Vector2.Transform(point, inv) : point;

    /// <summary>A point in this object's coordinates, in another object's coordinates.</summary>
    public Vector2 TransformPoint(Vector2 point, UiObject target) => target.RootToLocal(LocalToRoot(point));

    internal Vector2 ParentToLocal(Vector2 point) =>
        Matrix3x2.Invert(LocalMatrix(), out var inv) ? Vector2.Transform(point, inv) : point;

    public bool IsAncestorOf(UiObject? other)
    {
        for (var o = other; o != null; o = o.TransformParent)
            if (o == this) return true;
        return false;
    }

    /// <summary>This object keeps the same difference of size to the target when the target is resized.</summary>
    public void AddRelation(UiObject target, UiRelation relation)
    {
        ArgumentNullException.ThrowIfNull(target);
        (target._followers ??= new()).Add((this, relation));
        (_following ??= new()).Add(target);
    }

    public void RemoveRelation(UiObject target, UiRelation relation)
    {
        if (target._followers?.Remove((this, relation)) == true) _following?.Remove(target);
    }

    // A disposed object leaves the lists of the objects it follows (a view shown full-screen follows the root, which
    // lives for the whole run) and its own followers forget it.
    void LeaveRelations()
    {
        if (_following != null)
        {
            foreach (var target in _following)
            {
                var list = target._followers;
                if (list == null) continue;
                for (int i = list.Count - 1; i >= 0; i--)
                    if (list[i].Follower == this) list.RemoveAt(i);
            }
            _following = null;
        }
        if (_followers != null)
        {
            foreach (var (follower, _) in _followers) follower._following?.Remove(this);
            _followers = null;
        }
    }

    // ---- events ----------------------------------------------------------------------------------

    public UiEventListener OnClick => _onClick ??= new(this, UiEvents.Click);
    public UiEventListener OnTouchBegin => _onTouchBegin ??= new(this, UiEvents.TouchBegin);
    public UiEventListener OnTouchMove => _onTouchMove ??= new(this, UiEvents.TouchMove);
    public UiEventListener OnTouchEnd => _onTouchEnd ??= new(this, UiEvents.TouchEnd);
    /// <summary>Raised when a drag is about to begin; <see cref="UiEventContext.PreventDefault"/> cancels it.</summary>
    public UiEventListener OnDragStart => _onDragStart ??= new(this, UiEvents.DragStart);
    public UiEventListener OnDragMove => _onDragMove ??= new(this, UiEvents.DragMove);
    public UiEventListener OnDragEnd => _onDragEnd ??= new(this, UiEvents.DragEnd);
    /// <summary>Raised by whoever delivers a drop onto this object; the context's data is what was dropped.</summary>
    public UiEventListener OnDrop => _onDrop ??= new(this, UiEvents.Drop);

    /// <summary>The listener of an event by name, the toolkit's own names included.</summary>
    public UiEventListener GetEventListener(string type) => Listener(type, create: true)!;

    internal UiEventListener? Listener(string type, bool create)
    {
        switch (type)
        {
            case UiEvents.Click: return create ? OnClick : _onClick;
            case UiEvents.TouchBegin: return create ? OnTouchBegin : _onTouchBegin;
            case UiEvents.TouchMove: return create ? OnTouchMove : _onTouchMove;
            case UiEvents.TouchEnd: return create ? OnTouchEnd : _onTouchEnd;
            case UiEvents.DragStart: return create ? OnDragStart : _onDragStart;
            case UiEvents.DragMove: return create ? OnDragMove : _onDragMove;
            case UiEvents.DragEnd: return create ? OnDragEnd : _onDragEnd;
            case UiEvents.Drop: return create ? OnDrop : _onDrop;
        }
        var own = OwnListener(type, create);
        if (own != null) return own;
        if (_named != null && _named.TryGetValue(type, out var l)) return l;
        if (!create) return null;
        _named ??= new(StringComparer.Ordinal);
        return _named[type] = new UiEventListener(this, type);
    }

    /// <summary>Kinds with events of their own (a controller's change, a list's item click) answer here.</summary>
    private protected virtual UiEventListener? OwnListener(string type, bool create) => null;

    public void AddEventListener(string type, Action<UiEventContext> handler) => GetEventListener(type).Add(handler);
    public void AddEventListener(string type, Action handler) => GetEventListener(type).Add(handler);
    public void RemoveEventListener(string type, Action<UiEventContext> handler) => Listener(type, false)?.Remove(handler);
    public void RemoveEventListener(string type, Action handler) => Listener(type, false)?.Remove(handler);

    public bool HasEventListeners(string type) => Listener(type, false) is { IsEmpty: false };

    /// <summary>Runs the event's handlers on this object with the data; false when it has none.</summary>
    public bool DispatchEvent(string type, object? data = null)
    {
        var l = Listener(type, false);
        if (l == null || l.IsEmpty) return false;
        l.Call(data);
        return true;
    }

    internal void ClearAllListeners()
    {
        _onClick?.Clear(); _onTouchBegin?.Clear(); _onTouchMove?.Clear(); _onTouchEnd?.Clear();
        _onDragStart?.Clear(); _onDragMove?.Clear(); _onDragEnd?.Clear(); _onDrop?.Clear();
        if (_named != null) foreach (var l in _named.Values) l.Clear();
    }

    // ---- drag ------------------------------------------------------------------------------------

    /// <summary>Starts dragging this object now with the given touch: it follows the touch until it ends.</summary>
    public void StartDrag(int touchId = 0) => UiRuntime.Current.StartDrag(this, touchId);

    /// <summary>Stops a drag of this object, or one about to begin, without a drag-end event.</summary>
    public void StopDrag() => UiRuntime.TryCurrent?.StopDrag(this);

    public bool IsDragging => UiRuntime.TryCurrent?.Dragging == this;

    // ---- tweens (game time) ------------------------------------------------------------------------

    public UiTween TweenMove(Vector2 to, float duration) => UiTween.Start(this, UiTween.Channel.Position, to.X, to.Y, 0, 0, duration);
    public UiTween TweenScale(Vector2 to, float duration) => UiTween.Start(this, UiTween.Channel.Scale, to.X, to.Y, 0, 0, duration);
    public UiTween TweenResize(Vector2 to, float duration) => UiTween.Start(this, UiTween.Channel.Size, to.X, to.Y, 0, 0, duration);
    public UiTween TweenFade(float to, float duration) => UiTween.Start(this, UiTween.Channel.Alpha, to, 0, 0, 0, duration);
    public UiTween TweenRotate(float to, float duration) => UiTween.Start(this, UiTween.Channel.Rotation, to, 0, 0, 0, duration);

    /// <summary>Kills every toolkit tween of this object where it stands.</summary>
    public void KillTweens() => UiRuntime.TryCurrent?.KillTweensOf(this);

    // ---- stage and disposal ------------------------------------------------------------------------

    internal virtual void SetOnStage(bool onStage)
    {
        if (OnStage == onStage) return;
        OnStage = onStage;
        OnStageChanged();
    }

    private protected virtual void OnStageChanged() { }

    /// <summary>Takes the object off its parent and frees it: its transitions and tweens stop, its handlers go.
    /// Safe to call twice and from the object's own event handler.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Parent?.RemoveChild(this);
        if (_host is UiLoader loader) loader.ReleaseContent(this);
        DisposeContent();
        SetOnStage(false);
        UiRuntime.TryCurrent?.Forget(this);
        ClearAllListeners();
        LeaveRelations();
    }

    private protected virtual void DisposeContent() { }

    // ---- drawing and hit testing ---------------------------------------------------------------------

    internal virtual void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed) { }

    /// <summary>The deepest touchable object at the point (in this object's coordinates), or null.</summary>
    internal virtual UiObject? HitTest(Vector2 local) => Contains(local) ? this : null;

    internal bool Contains(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < GetWidth() && p.Y < GetHeight();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A box in design space as the draw list takes it: top-left corner, size, rotation around that corner.</summary>
internal struct DrawBox
{
    public float X, Y, W, H, Rotation;
    public bool FlipX;

    public static DrawBox From(in Matrix3x2 m, float w, float h)
    {
        var b = new DrawBox();
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float rot;
        if (det < 0)
        {
            // a mirror: express it as a flip along x, turned; the box then grows leftwards from the origin
            rot = MathF.Atan2(-m.M12, -m.M11);
            b.FlipX = true;
            var corner = Vector2.Transform(new Vector2(w, 0), m);
            b.X = corner.X;
            b.Y = corner.Y;
        }
        else
        {
            rot = MathF.Atan2(m.M12, m.M11);
            b.X = m.M31;
            b.Y = m.M32;
        }
        b.W = w * sx;
        b.H = h * sy;
        b.Rotation = rot * (180f / MathF.PI);
        if (MathF.Abs(b.Rotation) < 1e-4f) b.Rotation = 0;
        return b;
    }
}

/// <summary>Leaves out of the draw list what would not show: a local box, through its matrix, against what is visible.</summary>
internal static class DrawCull
{
    /// <summary>True when some of the box (x, y, w, h in local coordinates, widened by margin on every side) can show.
    /// The test takes the box's bounds on the screen, so a turned or mirrored box is kept whenever those bounds show.</summary>
    public static bool CanShow(DrawList list, in Matrix3x2 m, float x, float y, float w, float h, float margin = 0)
    {
        x -= margin;
        y -= margin;
        w += 2 * margin;
        h += 2 * margin;
        float ox = m.M11 * x + m.M21 * y + m.M31, oy = m.M12 * x + m.M22 * y + m.M32;
        float ax = m.M11 * w, ay = m.M12 * w, bx = m.M21 * h, by = m.M22 * h;
        return list.CanShow(
            ox + MathF.Min(0, ax) + MathF.Min(0, bx), oy + MathF.Min(0, ay) + MathF.Min(0, by),
            ox + MathF.Max(0, ax) + MathF.Max(0, bx), oy + MathF.Max(0, ay) + MathF.Max(0, by));
    }
}
