using System.Diagnostics.CodeAnalysis;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>The drag agent: a loader on top of everything that shows the dragged item under the finger and
/// delivers the drop to the first object under it that listens for drops.</summary>
public sealed class DragAndDropManager
{
    static DragAndDropManager? _inst;

    /// <summary>Made on first access; scene changes clear it so the next scene gets a new agent.</summary>
    [AllowNull]
    public static DragAndDropManager inst
    {
        get => _inst ??= new DragAndDropManager();
        set => _inst = value;
    }

    internal static DragAndDropManager? Existing => _inst;

    readonly UiLoader _agent;
    object? _sourceData;

    DragAndDropManager()
    {
        _agent = new UiLoader
        {
            Name = "DragAndDropManager",
            Touchable = false,
            Draggable = true,
            Align = TextAlign.Center,
            VerticalAlign = TextVerticalAlign.Middle,
        };
        _agent.SetSize(100, 100);
        _agent.SetPivot(0.5f, 0.5f, asAnchor: true);
        _agent.SortingOrder = int.MaxValue;
        // first of the agent's drag-end handlers: the drop is delivered before anyone else hears of the end
        _agent.OnDragEnd.Add(OnAgentDragEnd);
    }

    public UiLoader dragAgent => _agent;

    public bool dragging => _agent.Parent != null;

    public void StartDrag(UiObject? source, string icon, object? sourceData, int touchPointID)
    {
        if (dragging) return;
        _sourceData = sourceData;
        _agent.Url = icon;
        var root = UiRoot.Instance;
        root.AddChild(_agent);
        _agent.Position = root.GetTouchPosition(touchPointID);
        _agent.StartDrag(touchPointID);
    }

    public void Cancel()
    {
        if (!dragging) return;
        _agent.StopDrag();
        _agent.Parent?.RemoveChild(_agent);
        _sourceData = null;
    }

    /// <summary>Cancels a drag and frees the agent; the handlers others added to it go with it.</summary>
    public void Dispose()
    {
        Cancel();
        _agent.Dispose();
    }

    void OnAgentDragEnd()
    {
        if (_agent.Parent == null) return;
        _agent.Parent.RemoveChild(_agent);
        var data = _sourceData;
        _sourceData = null;
        var root = UiRoot.Instance;
        for (UiObject? o = root.TouchTarget; o != null; o = o.Parent)
        {
            if (!o.HasEventListeners(UiEvents.Drop)) continue;
            root.FocusedObject = o;
            o.DispatchEvent(UiEvents.Drop, data);
            return;
        }
    }
}

/// <summary>Remembers the backpack item whose drag started last, so it can be made again.</summary>
public sealed class ConstValueManager
{
    static ConstValueManager? _inst;
    public static ConstValueManager inst => _inst ??= new ConstValueManager();

    public UiObject? clickItem2Data;
    /// <summary>The item's component name in its package.</summary>
    public string clickItem2DataTypeString = "";
    /// <summary>The item's instance name, which drop handlers compare.</summary>
    public string clickItem2DataNameString = "";
}
