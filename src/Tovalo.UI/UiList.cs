namespace Tovalo.UI;

public enum ListLayout : byte { Column, Row, Grid }

/// <summary>
/// A list of item components laid out in a column, a row or a grid. Items are authored, added by code, taken from a pool,
/// or made to a count by an item renderer. A tap anywhere in an item (a button inside it too) raises the item click.
/// </summary>
public class UiList : UiComponent
{
    readonly Dictionary<string, Stack<UiObject>> _pool = new(StringComparer.Ordinal);
    UiEventListener? _onClickItem;
    bool _layoutDirty;
    internal bool LayoutQueued;

    public ListLayout Layout { get => _layout; set { _layout = value; SetLayoutDirty(); } }
    ListLayout _layout;
    /// <summary>Items per line of a grid.</summary>
    public int Columns { get => _columns; set { _columns = Math.Max(1, value); SetLayoutDirty(); } }
    int _columns = 1;
    public float ColumnGap { get => _columnGap; set { _columnGap = value; SetLayoutDirty(); } }
    float _columnGap;
    public float LineGap { get => _lineGap; set { _lineGap = value; SetLayoutDirty(); } }
    float _lineGap;

    /// <summary>URL of the item made when no other is named.</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Called for every item when <see cref="NumItems"/> is set: (index, item).</summary>
    public Action<int, UiObject>? ItemRenderer { get; set; }

    /// <summary>Raised when an item is tapped; the context's data is the item and its index the item's position.</summary>
    public UiEventListener OnClickItem => _onClickItem ??= new(this, UiEvents.ClickItem);

    private protected override UiEventListener? OwnListener(string type, bool create) =>
        type == UiEvents.ClickItem ? create ? OnClickItem : _onClickItem : null;

    internal void Configure(ChildDef d, string? defaultItem)
    {
        _layout = d.Layout;
        _columns = d.Columns;
        _columnGap = d.ColumnGap;
        _lineGap = d.LineGap;
        DefaultItem = defaultItem;
        if (d.Width is { } w) _w = w;
        if (d.Height is { } h) _h = h;
    }

    // ---- items -----------------------------------------------------------------------------------

    /// <summary>An item of the URL (the default item when null), from the pool when one waits there.</summary>
    public UiObject GetFromPool(string? url = null)
    {
        url ??= DefaultItem ?? throw new InvalidOperationException($"list '{Name}' has no default item");
        if (_pool.TryGetValue(url, out var stack))
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsDisposed) return o;
            }
        return UiPackage.CreateObjectFromUrl(url);
    }

    public UiObject AddItemFromPool(string? url = null) => AddChild(GetFromPool(url));

    /// <summary>Keeps an object for a later <see cref="GetFromPool"/> of its URL.</summary>
    public void ReturnToPool(UiObject item)
    {
        if (item.IsDisposed) return;
        var url = item.ResourceUrl;
        if (url == null) { item.Dispose(); return; }
        if (!_pool.TryGetValue(url, out var stack)) _pool[url] = stack = new Stack<UiObject>();
        if (!stack.Contains(item)) stack.Push(item);
    }

    public void RemoveChildToPool(UiObject item)
    {
        if (RemoveChild(item) != null) ReturnToPool(item);
    }

    public void RemoveChildToPoolAt(int index) => ReturnToPool(RemoveChildAt(index));

    public void RemoveChildrenToPool()
    {
        for (int i = NumChildren - 1; i >= 0; i--) RemoveChildToPoolAt(i);
    }

    /// <summary>Makes the list hold this many default items (pooling the rest) and calls the item renderer for each.</summary>
    public int NumItems
    {
        get => NumChildren;
        set
        {
            value = Math.Max(0, value);
            while (NumChildren > value) RemoveChildToPoolAt(NumChildren - 1);
            while (NumChildren < value) AddItemFromPool();
            if (ItemRenderer != null)
                for (int i = 0; i < NumChildren; i++) ItemRenderer(i, _children[i]);
        }
    }

    internal void ItemClicked(UiObject item, UiEventContext ctx)
    {
        if (_onClickItem == null || _onClickItem.IsEmpty) return;
        var old = (ctx.Data, ctx.Index);
        ctx.Data = item;
        ctx.Index = GetChildIndex(item);
        _onClickItem.Invoke(ctx);
        (ctx.Data, ctx.Index) = old;
    }

    // ---- layout ----------------------------------------------------------------------------------

    private protected override void ChildrenChanged() => SetLayoutDirty();

    internal void SetLayoutDirty()
    {
        if (_layoutDirty) return;
        _layoutDirty = true;
        UiRuntime.TryCurrent?.QueueLayout(this);
    }

    /// <summary>Places the items now (the toolkit does it before the next frame is drawn otherwise).</summary>
    public void UpdateLayout()
    {
        _layoutDirty = false;
        float x = 0, y = 0, lineSize = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            switch (_layout)
            {
                case ListLayout.Column:
                    c.SetPosition(0, y);
                    y += c.Height + _lineGap;
                    break;
                case ListLayout.Row:
                    c.SetPosition(x, 0);
                    x += c.Width + _columnGap;
                    break;
                default:
                    if (i > 0 && i % _columns == 0)
                    {
                        x = 0;
                        y += lineSize + _lineGap;
                        lineSize = 0;
                    }
                    c.SetPosition(x, y);
                    x += c.Width + _columnGap;
                    lineSize = MathF.Max(lineSize, c.Height);
                    break;
            }
        }
    }

    internal void LayoutIfDirty()
    {
        if (_layoutDirty && !IsDisposed) UpdateLayout();
    }

    private protected override void DisposeContent()
    {
        base.DisposeContent();
        foreach (var stack in _pool.Values)
            foreach (var o in stack) o.Dispose();
        _pool.Clear();
    }
}
