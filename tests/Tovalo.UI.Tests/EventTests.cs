/*
 * Tests events from the pointer down to the handler: clicks, touches, drags, drops and named
 * events. Host.Pointer plays the touch, the object under it receives the event, and the event
 * bubbles to its ancestors unless a handler stops it. Handlers write to a local log, so the checks
 * cover order and number as well as arrival. The longest test passes a running drag from one
 * object to another and finds the drop target by climbing the parents.
 */
using System.Numerics;

namespace Tovalo.UI.Tests;

public class EventTests : UiTest
{
    [Fact]
    public void Click_handlers_run_in_order_added_with_duplicates_and_can_be_replaced_removed_cleared_and_called()
    {
        var main = Main();
        var btn = main.GetChild("btn")!;
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action<UiEventContext> b = ctx => log.Add("b:" + (ctx.Sender == btn));
        btn.OnClick.Add(a);
        btn.OnClick.Add(b);
        btn.OnClick.Add(a);
        Host.Pointer.Tap(btn);
        Assert.Equal(["a", "b:True", "a"], log);

        log.Clear();
        // One Remove takes off both registrations of a, so only b is left to run.
        btn.OnClick.Remove(a);
        Host.Pointer.Tap(btn);
        Assert.Equal(["b:True"], log);

        log.Clear();
        btn.OnClick.Set(() => log.Add("c"));
        btn.OnClick.Call();
        Assert.Equal(["c"], log);

        // Starting from a value other than null shows that the handler really ran and that Call
        // without an argument passes null data.
        object? data = "unset";
        btn.OnClick.Set(ctx => data = ctx.Data);
        btn.OnClick.Call();
        Assert.Null(data);

        btn.OnClick.Clear();
        Assert.False(btn.HasEventListeners(UiEvents.Click));
    }

    [Fact]
    public void A_click_bubbles_to_the_ancestors_holding_both_ends_of_the_touch()
    {
        var main = Main();
        var btn = Child<UiComponent>(main, "btn");
        var log = new List<string>();
        btn.OnClick.Add(ctx => log.Add("btn from " + ctx.Initiator!.Name));
        main.OnClick.Add(() => log.Add("main"));
        // The point lies on the button's bg child, so Initiator names bg although the handler sits
        // on btn. The button's handler runs before that of its parent.
        Tap(new Vector2(105, 355));
        Assert.Equal(["btn from bg", "main"], log);

        log.Clear();
        btn.OnClick.Set(ctx => { log.Add("btn"); ctx.StopPropagation(); });
        Host.Pointer.Tap(btn);
        Assert.Equal(["btn"], log);

        log.Clear(); // released outside the button: only the common ancestor is clicked
        Host.Pointer.Down(160, 330);
        Host.Pointer.Move(20, 500);
        Host.Pointer.Up();
        Assert.Equal(["main"], log);
    }

    [Fact]
    public void Touch_begin_move_and_end_reach_the_touched_object_and_its_ancestors()
    {
        var main = Main();
        var target = main.GetChild("target")!;
        var log = new List<string>();
        target.OnTouchBegin.Add(ctx => log.Add($"begin {ctx.Position}"));
        target.OnTouchMove.Add(ctx => log.Add($"move {ctx.Position}"));
        target.OnTouchEnd.Add(() => log.Add("end"));
        main.OnTouchEnd.Add(() => log.Add("main end"));
        Host.Pointer.Down(350, 350);
        Host.Pointer.Move(360, 350);
        Host.Pointer.Up();
        Assert.Equal([$"begin {new Vector2(350, 350)}", $"move {new Vector2(360, 350)}", "end", "main end"], log);
    }

    [Fact]
    public void A_draggable_object_follows_the_touch_with_start_move_and_end_and_no_click()
    {
        var main = Main();
        var target = main.GetChild("target")!;
        // The target starts at (300, 300). A drag by (100, 20) therefore leaves it at (400, 320),
        // and the finished drag must not count as a click as well.
        target.Draggable = true;
        var log = new List<string>();
        target.OnDragStart.Add(() => log.Add("start"));
        target.OnDragMove.Add(() => log.Add("move"));
        target.OnDragEnd.Add(() => log.Add("end"));
        target.OnClick.Add(() => log.Add("click"));
        Host.Pointer.Drag(new Vector2(350, 350), new Vector2(450, 370));
        Assert.Equal(["start", .. Enumerable.Repeat("move", 8), "end"], log);
        Assert.Equal(new Vector2(400, 320), target.Position);
        Assert.False(target.IsDragging);

        log.Clear(); // a move below the threshold is still a tap
        Host.Pointer.Down(430, 350);
        Host.Pointer.Move(432, 351);
        Host.Pointer.Up();
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void A_cancelled_drag_start_leaves_the_object_in_place()
    {
        var target = Main().GetChild("target")!;
        target.Draggable = true;
        int ends = 0;
        // Preventing the default in the start handler calls the drag off as a whole: the position
        // stays and no end event follows.
        target.OnDragStart.Add(ctx => ctx.PreventDefault());
        target.OnDragEnd.Add(() => ends++);
        Host.Pointer.Drag(new Vector2(350, 350), new Vector2(450, 350));
        Assert.Equal(new Vector2(300, 300), target.Position);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void A_drag_start_can_hand_the_touch_to_another_object_that_carries_it_to_a_drop()
    {
        var main = Main();
        var target = main.GetChild("target")!;
        object? dropped = null;
        target.OnDrop.Add(ctx => dropped = ctx.Data);
        Assert.True(target.HasEventListeners(UiEvents.Drop));

        var copy = UiPackage.CreateObjectFromUrl("ui://fixtur01item1");
        copy.Name = "copy";
        copy.SetPosition(520, 700);
        copy.Draggable = true;
        Root.AddChild(copy);

        // The agent is not touchable, so the object beneath it can be found as the touch target
        // while it is carried on top. Its pivot is also its anchor, so its Position is its centre
        // and can be set straight to the touch point.
        var agent = new UiLoader { Touchable = false, Draggable = true, SortingOrder = int.MaxValue };
        agent.SetSize(100, 100);
        agent.SetPivot(0.5f, 0.5f, asAnchor: true);
        UiObject? under = null;
        copy.OnDragStart.Add(ctx =>
        {
            // The order counts: copy lets go of the touch before agent takes the same TouchId, and
            // copy is disposed last because its ResourceUrl is still read here.
            copy.StopDrag();
            agent.Url = copy.ResourceUrl;
            Root.AddChild(agent);
            agent.Position = Root.GetTouchPosition(ctx.TouchId);
            agent.StartDrag(ctx.TouchId);
            copy.Dispose();
        });
        agent.OnDragEnd.Add(() =>
        {
            Root.RemoveChild(agent);
            // The touch ends on a child of the target, which does not listen for drops itself.
            // Climbing the parents reaches the first object that does, or null when there is none,
            // and then nothing is dispatched.
            var t = Root.TouchTarget;
            under = t;
            while (t != null && !t.HasEventListeners(UiEvents.Drop)) t = t.Parent;
            t?.DispatchEvent(UiEvents.Drop, "the copy");
        });

        Host.Pointer.Drag(new Vector2(570, 750), new Vector2(350, 350));
        Assert.True(copy.IsDisposed);
        Assert.True(Vector2.Distance(new Vector2(350, 350), agent.Position) < 0.01f, agent.Position.ToString());
        Assert.Same(target, under!.Parent);
        Assert.Equal("the copy", dropped);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Named_events_dispatch_with_data_and_report_their_listeners()
    {
        var g = Root.AddChild(new UiGraph());
        Assert.False(g.HasEventListeners("custom"));
        // Dispatching reports whether anyone listened. The value 1 sent here reaches nobody, which
        // is why got holds only 7 at the end.
        Assert.False(g.DispatchEvent("custom", 1));
        var got = new List<object?>();
        Action<UiEventContext> h = ctx => got.Add(ctx.Data);
        g.AddEventListener("custom", h);
        Assert.True(g.HasEventListeners("custom"));
        Assert.True(g.DispatchEvent("custom", 7));
        g.RemoveEventListener("custom", h);
        Assert.False(g.HasEventListeners("custom"));
        Assert.Equal([7], got);
        // The property and the lookup by event name give the same listener object, so handlers
        // added through either one end up together.
        Assert.Same(g.OnDragEnd, g.GetEventListener(UiEvents.DragEnd));
    }

    [Fact]
    public void A_handler_error_is_logged_and_the_other_handlers_still_run()
    {
        var btn = Main().GetChild("btn")!;
        int ran = 0;
        // The throwing handler is added first on purpose, since the second can only count if the
        // error did not end the run of handlers.
        btn.OnClick.Add(() => throw new InvalidOperationException("boom"));
        btn.OnClick.Add(() => ran++);
        Host.Pointer.Tap(btn);
        Assert.Equal(1, ran);
        Assert.Contains(Errors, e => e.Contains("boom"));
        // The error was expected, so it is taken out of the collected errors once it has been
        // checked.
        Errors.Clear();
    }
}
