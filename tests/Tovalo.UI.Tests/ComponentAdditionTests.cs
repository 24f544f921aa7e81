/*
 * Tests the wiring calls that give a component its drop, click, drag and switch behaviour, and the
 * calls that show, hide and remove it as a screen. A wiring test assigns a handler property, calls
 * the matching stateBangding method, then raises an event or taps through Host and checks what the
 * handler recorded. Order matters for drops and clicks: wiring takes the handler held at that
 * moment, so a property set afterwards has no effect until the component is wired again.
 */
using Tovalo.Engine;

namespace Tovalo.UI.Tests;

public class ComponentAdditionTests : UiTest
{
    UiComponent Target(UiComponent main) => Child<UiComponent>(main, "target");

    static UiObject Dropped(string name) => new UiGraph { Name = name };

    [Fact]
    public void A_drop_target_calls_the_handler_it_was_wired_with_and_wiring_twice_calls_twice()
    {
        var target = Target(Main());
        var calls = new List<string>();
        target.onDropOn = (item, on) => calls.Add("first " + item + " on " + on);
        // This wiring holds the first handler. The second wiring below adds another beside it
        // instead of replacing it, so one drop then runs both in the order they were wired.
        target.stateBangdingSelected();
        // a later assignment does not change the wiring already made
        target.onDropOn = (item, on) => calls.Add("second " + item + " on " + on);
        target.OnDrop.Call(Dropped("key"));
        Assert.Equal(["first key on target"], calls);

        calls.Clear();
        target.stateBangdingSelected();
        target.OnDrop.Call(Dropped("key"));
        Assert.Equal(["first key on target", "second key on target"], calls);
    }

    [Fact]
    public void Clicks_and_an_empty_slot_follow_the_same_rule()
    {
        var main = Main();
        var btn = Child<UiComponent>(main, "btn");
        int a = 0, b = 0;
        btn.stateBangdingClicked(); // wired while empty: the click is skipped, not an error
        btn.onClicked = () => a++;
        btn.stateBangdingClicked();
        btn.onClicked = () => b++;
        // One tap gives (1, 0): the wiring made while empty adds no call, the next one holds a++,
        // and b++ was assigned after it and not wired.
        Host.Pointer.Tap(btn);
        Assert.Equal((1, 0), (a, b));
        Assert.Empty(Errors);

        var target = Target(main);
        target.stateBangdingSelected();
        target.OnDrop.Call(Dropped("x"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_selected_transition_starts_once_while_an_item_moves_over_the_target_and_stops_at_the_drag_end()
    {
        var target = Target(Main());
        target.stateBangdingSelected();
        var selected = target.GetTransition("selected")!;
        target.OnDragMove.Call();
        Assert.True(selected.IsPlaying);
        // 0.25 s in: a restart would bring the pass back to its start
        Host.Advance(0.25);
        var pic = target.GetChild("pic")!;
        // The scale must have left 1 by now, or the comparison below could not tell a running pass
        // from a restarted one.
        var scaleMidway = pic.ScaleX;
        target.OnDragMove.Call();
        Host.Frame();
        Assert.NotEqual(1f, scaleMidway);
        Assert.True(MathF.Abs(pic.ScaleX - scaleMidway) < 0.05f, $"restarted: {scaleMidway} then {pic.ScaleX}");
        // it loops without end
        Host.Advance(2);
        Assert.True(selected.IsPlaying);
        target.OnDragEnd.Call();
        Assert.False(selected.IsPlaying);
    }

    [Fact]
    public void A_target_without_a_selected_transition_warns_once_and_still_takes_drops()
    {
        var main = Main();
        var btn = Child<UiComponent>(main, "btn");
        var warnings = new List<string>();
        // Keeps only warnings that mention the missing transition, so other log lines cannot upset
        // the count. The finally takes it off Log.Written even when an assertion throws.
        void Tap(LogLevel l, string m) { if (l == LogLevel.Warning && m.Contains("selected")) warnings.Add(m); }
        Log.Written += Tap;
        try
        {
            string? got = null;
            btn.onDropOn = (item, on) => got = item + "@" + on;
            btn.stateBangdingSelected();
            btn.stateBangdingSelected();
            btn.OnDragMove.Call();
            btn.OnDragEnd.Call();
            btn.OnDrop.Call(Dropped("apple"));
            Assert.Equal("apple@btn", got);
            Assert.Single(warnings);
            Assert.Empty(Errors);
        }
        finally { Log.Written -= Tap; }
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 1)] // any other page behaves as page 0
    public void A_switch_reports_and_turns_its_c1_controller(int page, bool reported, int after)
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        c1.SelectedIndex = page;
        var got = new List<bool>();
        main.onSwitch = got.Add;
        main.stateBangdingSwitched();
        // The report follows the page shown before the click: page 0 gives true and moves c1 to 1,
        // page 1 gives false and moves it back to 0.
        main.OnClick.Call();
        Assert.Equal([reported], got);
        Assert.Equal(after, c1.SelectedIndex);
    }

    [Fact]
    public void ShowUI_fills_the_root_and_follows_its_size_RemoveUI_disposes()
    {
        var item = (UiComponent)UiPackage.CreateObject("Fixture", "Item");
        Root.AddChild(Main());
        item.ShowUI();
        Assert.Same(item, Root.Children[^1]);
        Assert.Equal((Root.Width, Root.Height), (item.Width, item.Height));
        Root.SetSize(Root.Width + 100, Root.Height + 50);
        Assert.Equal((Root.Width, Root.Height), (item.Width, item.Height));
        // Hiding only turns Visible off; it is RemoveUI that disposes the item and takes it out of
        // its parent.
        item.HideUI();
        Assert.False(item.Visible);
        item.RemoveUI();
        Assert.True(item.IsDisposed);
        Assert.Null(item.Parent);
    }
}
