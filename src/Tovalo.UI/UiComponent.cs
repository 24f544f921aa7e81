/*
 * Holds an ordered list of child objects and passes stage changes, drawing and touches down to
 * them. Build fills a component from its definition: controllers first, then children, groups,
 * gears, click handlers and transitions, and at the end the hooks of the derived classes.
 * Afterwards children come and go through AddChildAt and RemoveChildAt, which keep the list, the
 * child's Parent and its stage state in step. The list order is the drawing order, so Draw walks
 * it forwards and HitTest backwards.
 */
using System.Numerics;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

/// <summary>A container of children with its own controllers and transitions, built from a package component.</summary>
public partial class UiComponent : UiObject
{
    /// <summary>
    /// Back to front. Insertions go through SortedIndex, which relies on the list being in
    /// ascending SortingOrder; Build appends in definition order instead.
    /// </summary>
    private protected readonly List<UiObject> _children = new();
    UiController[] _controllers = [];
    UiTransition[] _transitions = [];
    /// <summary>
    /// Used only while there is no fitting "title" or "icon" child to hold the value.
    /// </summary>
    string? _ownText, _ownIcon;

    /// <summary>The component takes touches on its empty area too, not only on its children.</summary>
    public bool Opaque { get; set; }
    /// <summary>Children are drawn and touched only inside the component's box.</summary>
    public bool Clip { get; set; }

    internal ComponentDef? Definition { get; private set; }

    // ---- children --------------------------------------------------------------------------------

    public int NumChildren => _children.Count;
    /// <summary>
    /// A live view of the list itself, so adding or removing children while enumerating it throws.
    /// </summary>
    public IReadOnlyList<UiObject> Children => _children;

    /// <summary>The child at the index, null when the index is out of range.</summary>
    public UiObject? GetChildAt(int index) => (uint)index < (uint)_children.Count ? _children[index] : null;

    /// <summary>
    /// Searches direct children only, from the back; of several with the same name the first wins.
    /// </summary>
    public UiObject? GetChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    public int GetChildIndex(UiObject child) => _children.IndexOf(child);

    /// <summary>Adds on top of the children of the same or lower sorting order.</summary>
    public UiObject AddChild(UiObject child) => AddChildAt(child, int.MaxValue);

    /// <summary>
    /// The index is a wish: SortedIndex clamps it to the child's sorting band. A child that is
    /// already here is only moved, with no stage change and no ChildrenChanged call.
    /// </summary>
    public UiObject AddChildAt(UiObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDisposed) throw new ObjectDisposedException(child.ToString());
        // A cycle in the tree would make the recursive walks endless.
        if (child == this || child.IsAncestorOf(this)) throw new InvalidOperationException($"{child} cannot hold itself");
        if (child.Parent == this)
        {
            _children.Remove(child);
            _children.Insert(SortedIndex(child, index), child);
            return child;
        }
        // Leaving the old parent first also takes the child off the stage there, so an object is
        // never in two lists.
        child.Parent?.RemoveChild(child);
        _children.Insert(SortedIndex(child, index), child);
        child.Parent = this;
        if (OnStage) child.SetOnStage(true);
        ChildrenChanged();
        return child;
    }

    /// <summary>
    /// Clamps the wanted index to the band of equal sorting order; the child itself must already be
    /// out of the list. With orders 0, 0, 5 in the list, a new child of order 0 wanted at
    /// int.MaxValue lands at 2, and one of order 5 wanted at 0 also lands at 2.
    /// </summary>
    int SortedIndex(UiObject child, int wanted)
    {
        int order = child.SortingOrder;
        int lo = 0, hi = _children.Count;
        // the band of children sharing the child's sorting order
        while (lo < _children.Count && _children[lo].SortingOrder < order) lo++;
        hi = lo;
        while (hi < _children.Count && _children[hi].SortingOrder <= order) hi++;
        return Math.Clamp(wanted, lo, hi);
    }

    /// <summary>
    /// Puts the child on top of the band of its current sorting order; an object that is not a
    /// child is ignored.
    /// </summary>
    internal void ResortChild(UiObject child)
    {
        if (!_children.Remove(child)) return;
        _children.Insert(SortedIndex(child, int.MaxValue), child);
    }

    /// <summary>
    /// The index counts without the child: in A, B, C of equal order, moving A to 1 gives B, A, C.
    /// </summary>
    public void SetChildIndex(UiObject child, int index)
    {
        if (child.Parent != this) throw new ArgumentException($"{child} is not a child of {this}", nameof(child));
        _children.Remove(child);
        _children.Insert(SortedIndex(child, index), child);
    }

    /// <summary>Removes the child (disposing it when asked); returns it, or null when it is not a child.</summary>
    public UiObject? RemoveChild(UiObject child, bool dispose = false)
    {
        int i = _children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i, dispose);
    }

    /// <summary>
    /// Unlike GetChildAt, throws when the index is out of range. ChildrenChanged runs when the
    /// child is already detached but not yet disposed.
    /// </summary>
    public UiObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.Parent = null;
        if (child.OnStage) child.SetOnStage(false);
        ChildrenChanged();
        if (dispose) child.Dispose();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        // Going from the end keeps the remaining indexes valid; ChildrenChanged runs once for each
        // child removed.
        for (int i = _children.Count - 1; i >= 0; i--) RemoveChildAt(i, dispose);
    }

    /// <summary>
    /// Called after a child is added or removed and once near the end of Build, but not when
    /// children are merely reordered or the component is disposed.
    /// </summary>
    private protected virtual void ChildrenChanged() { }

    // ---- controllers and transitions ---------------------------------------------------------------

    public IReadOnlyList<UiController> Controllers => _controllers;
    public IReadOnlyList<UiTransition> Transitions => _transitions;

    /// <summary>The controller at the index, null when the index is out of range.</summary>
    public UiController? GetControllerAt(int index) => (uint)index < (uint)_controllers.Length ? _controllers[index] : null;

    public UiController? GetController(string name)
    {
        foreach (var c in _controllers) if (c.Name == name) return c;
        return null;
    }

    /// <summary>The transition at the index, null when the index is out of range.</summary>
    public UiTransition? GetTransitionAt(int index) => (uint)index < (uint)_transitions.Length ? _transitions[index] : null;

    public UiTransition? GetTransition(string name)
    {
        foreach (var t in _transitions) if (t.Name == name) return t;
        return null;
    }

    // ---- text and icon: the children named "title" and "icon" ----------------------------------------

    public override string? Text
    {
        // A "title" child that is itself a component is passed over, and the own text is used. The
        // getter and setter apply the same test, so a value reads back from where it was written
        // as long as the children stay the same.
        get => GetChild("title") is { } t and not UiComponent ? t.Text : _ownText;
        set
        {
            if (GetChild("title") is { } t and not UiComponent) t.Text = value;
            else _ownText = value;
        }
    }

    public override string? Icon
    {
        get => GetChild("icon") is UiLoader l ? l.Url : _ownIcon;
        set
        {
            if (GetChild("icon") is UiLoader l) l.Url = value;
            else _ownIcon = value;
        }
    }

    // ---- building ----------------------------------------------------------------------------------

    /// <summary>The construction hook: runs once the component is fully built from its package data, with its
    /// controllers, children (embedded components already built as their registered classes) and transitions.</summary>
    protected virtual void OnBuilt() { }

    /// <summary>
    /// Expects an empty child list, because the later passes pair _children[i] with def.Children[i]
    /// by index.
    /// </summary>
    internal void Build(ComponentDef def, UiPackage package, Placement? placement, int depth)
    {
        Definition = def;
        _w = def.Width;
        _h = def.Height;
        Opaque = def.Opaque;
        Clip = def.Clip;

        _controllers = new UiController[def.Controllers.Length];
        // Controllers come before the children because gears and click handlers below look them up
        // by name.
        for (int i = 0; i < _controllers.Length; i++) _controllers[i] = new UiController(this, def.Controllers[i]);

        for (int i = 0; i < def.Children.Length; i++)
        {
            var cd = def.Children[i];
            var child = package.BuildChild(cd, def, depth);
            // Attached directly, not through AddChild, so definition order is kept and
            // ChildrenChanged runs once at the end instead of once per child.
            child.Parent = this;
            _children.Add(child);
        }
        // A separate pass, since a group may stand later in the list than its members. A name that
        // matches no group is ignored.
        for (int i = 0; i < def.Children.Length; i++)
            if (def.Children[i].Group is { } g && GetChild(g) is UiGroup group) _children[i].Group = group;

        for (int i = 0; i < def.Children.Length; i++)
            foreach (var gd in def.Children[i].Gears)
                if (GetController(gd.Controller) is { } ctrl) ctrl.AddGear(new Gear(_children[i], ctrl, gd, def.Id + "-" + def.Children[i].Name));
        // Applied once all gears are attached, and without tweening, so the component starts in
        // the state of its current pages instead of animating into it.
        foreach (var c in _controllers) c.ApplyGears(tween: false);
        // The page is resolved to its index now, not at the click. An unknown controller or page
        // adds no handler. Both captured variables are new in each pass of the loop, so each child
        // keeps its own target.
        for (int i = 0; i < def.Children.Length; i++)
            if (def.Children[i] is { ClickController: { } cn, ClickPage: { } page } && GetController(cn) is { } target && target.GetPageIndex(page) is >= 0 and var pageIndex)
                _children[i].OnClick.Add(() => target.Select(pageIndex, notify: true));

        _transitions = new UiTransition[def.Transitions.Length];
        for (int i = 0; i < _transitions.Length; i++) _transitions[i] = new UiTransition(this, def.Transitions[i]);

        // Placement comes before ConstructKind, and OnBuilt comes last, so the hook sees the
        // component sized, placed and set up by its kind.
        if (placement != null) UiPackage.Place(this, placement.Child, placement.Owner);
        ConstructKind(def, placement?.Child);
        ChildrenChanged();
        OnBuilt();
    }

    /// <summary>The base kind's own construction step, before the hook.</summary>
    private protected virtual void ConstructKind(ComponentDef def, ChildDef? placement) { }

    // ---- stage ---------------------------------------------------------------------------------------

    internal override void SetOnStage(bool onStage)
    {
        // Stops a repeated call from notifying the transitions twice.
        if (OnStage == onStage) return;
        base.SetOnStage(onStage);
        // Indexed with a live count, so a child list changed during a callback does not throw as
        // an enumerator would.
        for (int i = 0; i < _children.Count; i++) _children[i].SetOnStage(onStage);
        foreach (var t in _transitions)
        {
            if (onStage) t.OnOwnerAdded();
            else t.OnOwnerRemoved();
        }
    }

    private protected override void DisposeContent()
    {
        // Transitions stop before the children they may be working on are disposed.
        foreach (var t in _transitions) t.StopSilently();
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            // Detached before disposal, so the child has no parent left to call back into;
            // ChildrenChanged is not raised.
            _children.RemoveAt(i);
            c.Parent = null;
            c.Dispose();
        }
    }

    // ---- drawing and hit testing ---------------------------------------------------------------------

    internal override void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed)
    {
        // A box without width or height sets no clip, and the children are drawn unclipped.
        bool clip = Clip && _w > 0 && _h > 0;
        if (clip)
        {
            // The clip is an axis-aligned rectangle, so it is the box around all four transformed
            // corners. A 100 by 50 component turned by 90 degrees gives x from -50 to 0 and y from
            // 0 to 100; at 45 degrees the clip is larger than the component.
            var a = Vector2.Transform(Vector2.Zero, world);
            var b = Vector2.Transform(new Vector2(_w, _h), world);
            var c = Vector2.Transform(new Vector2(_w, 0), world);
            var d = Vector2.Transform(new Vector2(0, _h), world);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            // nothing inside a clip that lies off the visible area can show
            if (!list.CanShow(x0, y0, x1, y1)) return;
            // Pushed only after the early return above, so each push meets its PopClip.
            list.PushClip(x0, y0, x1 - x0, y1 - y0);
        }
        DrawChildren(list, world, alpha, grayed);
        if (clip) list.PopClip();
    }

    internal void DrawChildren(DrawList list, in Matrix3x2 world, float alpha, bool grayed)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c.IsShown) continue;
            // Opacities multiply down the tree: 0.5 in a parent of 0.5 gives 0.25. At zero the
            // whole subtree is skipped.
            float a = alpha * c._alpha * c.GroupAlpha;
            if (a <= 0) continue;
            // Row-vector order: the child's own transform applies first, then the parent's.
            var m = c.LocalMatrix() * world;
            // Graying is inherited; a child cannot switch it off.
            c.Draw(list, m, a, grayed || c._grayed);
        }
    }

    /// <summary>
    /// Takes a point in this component's own coordinates and returns the deepest object hit, or
    /// null.
    /// </summary>
    internal override UiObject? HitTest(Vector2 local)
    {
        if (Clip && !Contains(local)) return null;
        // From the front, the reverse of drawing, so the child seen on top gets the touch.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (!c.IsShown || !c._touchable || c is UiGroup) continue;
            var hit = c.HitTest(c.ParentToLocal(local));
            if (hit != null) return hit;
        }
        // Reached when no child took the point; null lets the caller go on to whatever lies
        // behind.
        return Opaque && Contains(local) ? this : null;
    }
}
