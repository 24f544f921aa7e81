using System.Numerics;
using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

// The backpack: picking items up, dragging copies with the drag agent, deciding each drop, flying items back, the trash.
public sealed partial class LevelController
{
    public const int BackpackLimit = 4;
    public const float FlySeconds = 0.5f;

    /// <summary>What a backpack item is made from again: its package, its component there, and its name in the level.</summary>
    readonly record struct BackpackItem(string Package, string Component, string Name);

    /// <summary>Icons flying into the backpack or waiting over the trash; they go when the level is left.</summary>
    readonly List<UiObject> _flying = new(4);
    UiLoader? _wiredAgent;
    Action? _onAgentDragMove;
    Action<UiEventContext>? _onAgentDragEnd;
    Action<UiEventContext>? _onCopyDragStart;

    // the drop under way: set when a backpack copy's drag starts, cleared once its end is handled
    BackpackItem? _drop;
    bool _dropStartedStep;
    // items asked about by the trash and not yet answered: they still count toward the backpack's limit
    int _awaitingTrash;

    /// <summary>The backpack's copies, those still flying in included, and items waiting for the trash's answer.</summary>
    public int BackpackCount => m_UI.m_BackPack.NumChildren + _awaitingTrash;

    // ---- picking up ----------------------------------------------------------------------------

    /// <summary>Click handler of every pick-up item: a copy of the tapped item flies into the backpack and the item
    /// leaves the content.</summary>
    public void onClickedCanPickedUp(UiEventContext context)
    {
        if (IgnoredAfterLeaving(nameof(onClickedCanPickedUp))) return;
        if (context.Sender is not UiObject item || item.IsDisposed) return;
        if (BackpackCount >= BackpackLimit)
        {
            GameController.inst?.showMessage("notice", "ItemsMoreThanFour");
            return;
        }
        if (item.PackageItem is not { } source)
        {
            Log.Error($"[LevelController] {item} was not built from a package and cannot go into the backpack");
            return;
        }
        var what = new BackpackItem(source.Package.Name, source.Name, item.Name);
        soundController.instance?.PlayingSound("itemClicked");

        var copy = AddCopy(what);
        item.SetScale(copy.ScaleX, copy.ScaleY);
        var icon = UiPackage.CreateObject(what.Package, what.Component);
        icon.Touchable = false;
        icon.SortingOrder = int.MaxValue;
        UiRoot.Instance.AddChild(icon);
        icon.Position = item.LocalToRoot(Vector2.Zero);
        FlyTo(icon, copy, centred: false, then: null);
        WireAgent();
        item.Dispose();
    }

    /// <summary>A new, still hidden backpack copy at the end of the backpack, ready to be dragged.</summary>
    UiObject AddCopy(BackpackItem what)
    {
        var copy = UiPackage.CreateObject(what.Package, what.Component);
        copy.Name = what.Name;
        copy.Draggable = true;
        m_UI.m_BackPack.AddChild(copy);
        m_UI.m_BackPack.UpdateLayout();
        copy.Visible = false;
        _onCopyDragStart ??= OnCopyDragStart;
        copy.OnDragStart.Add(_onCopyDragStart);
        return copy;
    }

    /// <summary>Moves a flying icon onto the copy in half a second; on arrival the copy shows and the icon goes.</summary>
    void FlyTo(UiObject icon, UiObject copy, bool centred, Action? then)
    {
        if (!_flying.Contains(icon)) _flying.Add(icon);
        var to = copy.LocalToRoot(Vector2.Zero);
        if (centred) to = copy.LocalToRoot(copy.Size * 0.5f);
        icon.TweenMove(to, FlySeconds).OnComplete(() =>
        {
            if (!copy.IsDisposed) copy.Visible = true;
            _flying.Remove(icon);
            icon.Dispose();
            then?.Invoke();
        });
    }

    void DisposeFlying()
    {
        for (int i = _flying.Count - 1; i >= 0; i--) _flying[i].Dispose();
        _flying.Clear();
        _awaitingTrash = 0;
    }

    // ---- dragging --------------------------------------------------------------------------------

    // Once per agent: a drop is handled once, whatever number of items were picked up.
    void WireAgent()
    {
        var agent = DragAndDropManager.inst.dragAgent;
        if (agent == _wiredAgent) return;
        UnwireAgent();
        _onAgentDragMove ??= OnAgentDragMove;
        _onAgentDragEnd ??= OnAgentDragEnd;
        agent.OnDragMove.Add(_onAgentDragMove);
        agent.OnDragEnd.Add(_onAgentDragEnd);
        _wiredAgent = agent;
    }

    void UnwireAgent()
    {
        if (_wiredAgent == null) return;
        if (_onAgentDragMove != null) _wiredAgent.OnDragMove.Remove(_onAgentDragMove);
        if (_onAgentDragEnd != null) _wiredAgent.OnDragEnd.Remove(_onAgentDragEnd);
        _wiredAgent = null;
    }

    void OnCopyDragStart(UiEventContext context)
    {
        context.PreventDefault();
        if (context.Sender is not UiObject copy || copy.IsDisposed || _left) return;
        var manager = DragAndDropManager.inst;
        // a copy taken out of the backpack while the agent is busy would be lost
        if (manager.dragging || copy.PackageItem is not { } source) return;
        WireAgent();
        manager.StartDrag(copy, source.Url, copy, context.TouchId);
        var agent = manager.dragAgent;
        agent.SetScale(copy.ScaleX != 0 ? 1 / copy.ScaleX : 1, copy.ScaleY != 0 ? 1 / copy.ScaleY : 1);
        copy.Parent?.RemoveChild(copy);
        var cv = ConstValueManager.inst;
        cv.clickItem2Data = copy;
        cv.clickItem2DataTypeString = source.Name;
        cv.clickItem2DataNameString = copy.Name;
        _drop = new BackpackItem(source.Package.Name, source.Name, copy.Name);
        _dropStartedStep = false;
        copy.Dispose();
    }

    /// <summary>A step started while the drop is being delivered (the agent is off the root, its end not yet handled)
    /// was started by that drop, which then uses the item up.</summary>
    void NoteStepForDrop()
    {
        if (_drop.HasValue && _wiredAgent is { Parent: null }) _dropStartedStep = true;
    }

    void OnAgentDragMove()
    {
        var root = UiRoot.Instance;
        for (var o = root.TouchTarget; o != null; o = o.Parent)
        {
            if (!o.HasEventListeners(UiEvents.Drop)) continue;
            root.FocusedObject = o;
            o.DispatchEvent(UiEvents.DragMove);
            if (!m_lastObjs.Contains(o)) m_lastObjs.Add(o);
            return;
        }
        EndHighlights();
    }

    void EndHighlights()
    {
        for (int i = 0; i < m_lastObjs.Count; i++) m_lastObjs[i].DispatchEvent(UiEvents.DragEnd);
    }

    /// <summary>Runs after the drag agent delivered the drop: the item is used up when the drop started a story step
    /// (the trash's question counts as one), else it flies back to the end of the backpack.</summary>
    void OnAgentDragEnd(UiEventContext context)
    {
        if (_drop is not { } item) return;
        _drop = null;
        bool consumed = _dropStartedStep;
        _dropStartedStep = false;
        bDragEndFlag = true;

        EndHighlights();
        var root = UiRoot.Instance;
        for (var t = root.TouchTarget; t != null; t = t.Parent)
        {
            m_lastObjs.Remove(t);
            if (t.HasEventListeners(UiEvents.Drop)) continue;
            root.FocusedObject = t;
            break;
        }
        m_lastObjs.RemoveAll(static o => o.IsDisposed);
        if (consumed || _left) return;
        var from = context.Sender is UiObject agent ? agent.Position : root.PointerPosition;
        ReturnItem(item, from);
    }

    // ---- returning -----------------------------------------------------------------------------

    /// <summary>Flies the item dragged last back to the end of the backpack from where the agent was dropped.</summary>
    public void createAReturnObj(UiEventContext? context)
    {
        if (IgnoredAfterLeaving(nameof(createAReturnObj))) return;
        var cv = ConstValueManager.inst;
        if (cv.clickItem2Data?.PackageItem is not { } source)
        {
            Log.Warning("[LevelController] no dragged item to return");
            return;
        }
        var from = context?.Sender is UiObject agent ? agent.Position : UiRoot.Instance.PointerPosition;
        ReturnItem(new BackpackItem(source.Package.Name, cv.clickItem2DataTypeString, cv.clickItem2DataNameString), from);
    }

    void ReturnItem(BackpackItem item, Vector2 from)
    {
        var copy = AddCopy(item);
        ConstValueManager.inst.clickItem2Data?.SetScale(copy.ScaleX, copy.ScaleY);
        var icon = CentredIcon(item, from);
        FlyTo(icon, copy, centred: true, then: () => bDragEndFlag = false);
    }

    UiObject CentredIcon(BackpackItem item, Vector2 at)
    {
        var icon = UiPackage.CreateObject(item.Package, item.Component);
        icon.Touchable = false;
        icon.SetPivot(0.5f, 0.5f, asAnchor: true);
        icon.SortingOrder = int.MaxValue;
        UiRoot.Instance.AddChild(icon);
        icon.Position = at;
        return icon;
    }

    // ---- the trash -----------------------------------------------------------------------------

    /// <summary>The trash's drop: the drop counts as used up while the player is asked whether to throw the item away;
    /// No flies it back into the backpack.</summary>
    public void onDropOnComTrash(string itemName, string trashName)
    {
        Log.Info($"[LevelController] {itemName} on {trashName}");
        if (IgnoredAfterLeaving(nameof(onDropOnComTrash))) return;
        var cv = ConstValueManager.inst;
        var item = _drop ?? (cv.clickItem2Data?.PackageItem is { } source
            ? new BackpackItem(source.Package.Name, cv.clickItem2DataTypeString, cv.clickItem2DataNameString)
            : (BackpackItem?)null);
        if (item is not { } what) return;
        playStoryIndex();
        var icon = CentredIcon(what, UiRoot.Instance.PointerPosition);
        _flying.Add(icon);
        _awaitingTrash++;
        bool answered = false;
        void Yes()
        {
            if (answered || _left) return;
            answered = true;
            _awaitingTrash--;
            _flying.Remove(icon);
            icon.Dispose();
        }
        void No()
        {
            if (answered || _left) return;
            answered = true;
            _awaitingTrash--;
            var copy = AddCopy(what);
            FlyTo(icon, copy, centred: true, then: () => bDragEndFlag = false);
        }
        if (GameController.inst is { } game) game.showYNMessage2("notice", "areYouSureToDropIt", Yes, No);
        else
        {
            Log.Error("[LevelController] no GameController to ask about the trash; the item goes back");
            No();
        }
    }
}
