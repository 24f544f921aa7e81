namespace Tovalo.UI;

/// <summary>Show, hide and remove a view on the root; every component offers them.</summary>
public interface UIInterface
{
    void ShowUI();
    void HideUI();
    void RemoveUI();
}

// What the game's levels wire onto every component: three callback slots and the operations that wire them.
public partial class UiComponent : UIInterface
{
    /// <summary>Called with the dropped item's name and this target's name.</summary>
    public Action<string, string>? onDropOn;
    public Action<bool>? onSwitch;
    public Action? onClicked;

    // Each passes the slot as it is now: assign the callback first, then wire.
    public void stateBangdingClicked() => ComponentEx.stateBangdingClicked(this, onClicked);
    public void stateBangdingSwitched() => ComponentEx.stateBangdingSwitched(this, onSwitch);
    public void stateBangdingSelected() => ComponentEx.stateBangdingSelected(this, onDropOn);

    /// <summary>Full-screen on the root, keeping the root's size, above everything shown before.</summary>
    public void ShowUI()
    {
        var root = UiRoot.Instance;
        SetSize(root.Width, root.Height);
        AddRelation(root, UiRelation.Size);
        root.AddChild(this);
    }

    public void HideUI() => Visible = false;

    public void RemoveUI()
    {
        UiRoot.Instance.RemoveChild(this);
        Dispose();
    }
}

/// <summary>The wiring operations behind the component additions.</summary>
public static class ComponentEx
{
    public const string SelectedTransition = "selected";

    public static void stateBangdingClicked(UiComponent comp, Action? onClicked)
    {
        UiUsage.TapTarget(comp);
        comp.OnClick.Add(() => onClicked?.Invoke());
    }

    /// <summary>A two-page switch on the controller "c1": page 1 turns it off, any other page on.</summary>
    public static void stateBangdingSwitched(UiComponent comp, Action<bool>? onSwitch) =>
        comp.OnClick.Add(() =>
        {
            var c1 = comp.GetController("c1");
            if (c1 == null) throw new InvalidOperationException($"{comp} is wired as a switch but has no controller \"c1\"");
            if (c1.SelectedIndex == 1)
            {
                onSwitch?.Invoke(false);
                c1.SelectedIndex = 0;
            }
            else
            {
                onSwitch?.Invoke(true);
                c1.SelectedIndex = 1;
            }
        });

    // targets already told about a missing "selected" transition; the table forgets a target with its object
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiComponent, object> Warned = new();

    /// <summary>A drop target: its "selected" transition loops while a dragged item is over it; a drop calls back.
    /// A target without that transition still takes drops; it is reported once.</summary>
    public static void stateBangdingSelected(UiComponent comp, Action<string, string>? onDropOn)
    {
        UiUsage.DropTarget(comp);
        // a component's transitions are those its package gave it: found once, not on every move
        var selected = comp.GetTransition(SelectedTransition);
        if (selected == null && Warned.TryAdd(comp, Warned))
            Tovalo.Engine.Log.Warning($"[UI] drop target {comp} has no transition \"{SelectedTransition}\": nothing shows a dragged item is over it");
        comp.OnDragMove.Add(() =>
        {
            if (selected is { IsPlaying: false }) selected.Play(-1, 0);
        });
        comp.OnDragEnd.Add(() =>
        {
            if (selected is { IsPlaying: true }) selected.Stop();
        });
        comp.OnDrop.Add(ctx =>
        {
            var dropped = ctx.Data as UiObject ?? throw new InvalidOperationException($"a drop on {comp} carries no UI object");
            onDropOn?.Invoke(dropped.Name, comp.Name);
        });
    }
}
