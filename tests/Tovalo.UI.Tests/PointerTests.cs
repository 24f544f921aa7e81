/*
 * Tests Host.Pointer, which taps and drags by object instead of by coordinates. It works out the
 * centre of the object's visible part, checks that a touch there would reach the object, and
 * otherwise throws with a message saying why. Every test starts from a Main built in the
 * constructor and then moves, hides or covers something before using the pointer. The expected
 * messages are compared as text, so names, paths and coordinates in the fixture package matter.
 */
using System.Numerics;

namespace Tovalo.UI.Tests;

/// <summary>The headless pointer taps and drags by object, and refuses what a player could not touch.</summary>
public class PointerTests : UiTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test and every theory row, so changes to
    /// this tree do not carry over.
    /// </summary>
    readonly UiComponent _main;

    public PointerTests() => _main = Main();

    [Fact]
    public void A_tap_by_object_lands_on_its_visible_centre()
    {
        var btn = Child<UiComponent>(_main, "btn");
        int clicks = 0;
        btn.OnClick.Add(() => clicks++);
        Host.Pointer.Tap(btn);
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(160, 330), Host.Pointer.Position);

        // half off the screen: the centre of the part that shows
        btn.SetPosition(600, 300);
        // The button is 120 wide and starts at 600 on a screen 640 wide. The strip from 600 to 640
        // is what shows, and its middle is 620.
        Assert.Equal(new Vector2(620, 330), UiPointer.TouchPoint(btn));

        var list = Child<UiList>(_main, "list");
        object? item = null;
        list.OnClickItem.Add(ctx => item = ctx.Data);
        Host.Pointer.Tap(list.GetChildAt(1)!);
        Assert.Same(list.GetChildAt(1), item);
    }

    /// <summary>A quick click reaches the toolkit as a press and a release in one frame: one click, the button let go.</summary>
    [Fact]
    public void A_press_and_release_in_one_frame_is_one_click()
    {
        var btn = Child<UiButton>(_main, "btn");
        int clicks = 0;
        btn.OnClick.Add(() => clicks++);
        var at = UiPointer.TouchPoint(btn);
        // Both events are queued before the single frame runs, so the press and the release have
        // to be handled in order within it.
        Tovalo.Engine.Input.Feed(new Tovalo.Engine.PointerEvent(Tovalo.Engine.PointerAction.Down, at));
        Tovalo.Engine.Input.Feed(new Tovalo.Engine.PointerEvent(Tovalo.Engine.PointerAction.Up, at));
        Host.Frame();
        Assert.Equal(1, clicks);
        Assert.False(UiRoot.Instance.IsTouchDown);
    }

    [Fact]
    public void A_drag_by_object_carries_one_object_onto_another()
    {
        var pic = _main.GetChild("pic")!;
        var target = Child<UiComponent>(_main, "target");
        pic.Draggable = true;
        int ends = 0;
        pic.OnDragEnd.Add(() => ends++);

        Host.Pointer.Drag(pic, target);

        Assert.Equal(1, ends);
        Assert.Equal(new Vector2(350, 350), Host.Pointer.Position);
        // Pic began at (10, 10) with its centre at (35, 35), an offset of 25 that the drag keeps:
        // 350 - 25 = 325.
        Assert.Equal(new Vector2(325, 325), pic.Position); // its centre followed the touch from (35, 35)
        // Pic now lies over this point too, yet the touch must find something inside the drop
        // target.
        Assert.True(target.IsAncestorOf(Root.TouchTarget));
    }

    /// <summary>
    /// The first string selects the setup in the switch below. The path in brackets starts under
    /// the root, so the disposed button, which has left Main, is just btn.
    /// </summary>
    public static readonly TheoryData<string, string> Untouchable = new()
    {
        { "hidden", "cannot tap UiTextField 'label' (Main/label): it is hidden" },
        { "in a hidden group", "cannot tap UiGraph 'inGroup' (Main/inGroup): it is hidden" },
        { "in a hidden parent", "cannot tap UiLoader 'icon' (Main/btn/icon): it is hidden: UiButton of Fixture/Button 'btn' (Main/btn) is not visible" },
        { "untouchable", "cannot tap UiButton of Fixture/Button 'btn' (Main/btn): it does not take touches" },
        { "disposed", "cannot tap UiButton of Fixture/Button 'btn' (btn): it is disposed" },
        { "off the root", "cannot tap UiButton of Fixture/Button 'Button' (Button): it is not on the root" },
        { "off the screen", "cannot tap UiButton of Fixture/Button 'btn' (Main/btn): it is off the screen, at (700, 300)–(820, 360)" },
        { "clipped away", "cannot tap UiComponent of Fixture/Item 'target' (Main/target): it lies outside UiComponent of Fixture/Main 'Main' (Main), which clips its children" },
        { "covered", "cannot tap UiButton of Fixture/Button 'btn' (Main/btn): at its visible centre (160, 330) it is covered by UiGraph 'cover' (cover)" },
        { "empty at its centre", "cannot tap UiComponent of Fixture/Sign 'sign' (Main/sign): at its visible centre (60, 220) the touch goes through it to UiGraph 'bg' (Main/bg) behind: it has nothing touchable there" },
    };

    [Theory]
    [MemberData(nameof(Untouchable))]
    public void What_a_player_could_not_touch_fails_loudly_naming_why(string @case, string message)
    {
        var btn = Child<UiComponent>(_main, "btn");
        UiObject target = btn;
        // A key without a case would leave the button touchable; the tap would then succeed and
        // the row would fail at Assert.Throws.
        switch (@case)
        {
            case "hidden": _main.GetController("c1")!.SelectedPage = "b"; target = _main.GetChild("label")!; break;
            case "in a hidden group": _main.GetChild("panel")!.Visible = false; target = _main.GetChild("inGroup")!; break;
            case "in a hidden parent": btn.Visible = false; target = btn.GetChild("icon")!; break;
            case "untouchable": btn.Touchable = false; break;
            case "disposed": btn.Dispose(); break;
            case "off the root": target = UiPackage.CreateObject("Fixture", "Button"); break;
            case "off the screen": btn.SetPosition(700, 300); break;
            // At 200 x 200 with clipping on, Main no longer shows the target, whose centre is at
            // (350, 350).
            case "clipped away": _main.SetSize(200, 200); _main.Clip = true; target = _main.GetChild("target")!; break;
            case "covered":
                var cover = new UiGraph { Name = "cover" };
                // The cover spans y from 0 to 400 and is added after Main, so it lies on top of
                // the button's centre at (160, 330).
                cover.SetSize(640, 400);
                Root.AddChild(cover);
                break;
            case "empty at its centre": target = _main.GetChild("sign")!; break;
        }
        int touches = 0;
        Root.OnTouchBegin.Add(() => touches++);

        var e = Assert.Throws<InvalidOperationException>(() => Host.Pointer.Tap(target));
        Assert.Equal(message, e.Message);
        // The refusal must come before any touch is sent, so that a failed tap leaves no
        // half-finished press behind.
        Assert.Equal(0, touches);
    }

    [Fact]
    public void A_drag_onto_a_covered_target_fails_before_it_presses()
    {
        var pic = _main.GetChild("pic")!;
        pic.Draggable = true;
        var cover = new UiGraph { Name = "cover" };
        cover.SetSize(640, 1136);
        // Starting at y 250, the cover leaves pic free at (35, 35) but hides the target's centre
        // at (350, 350), so the drop end alone is at fault.
        cover.SetPosition(0, 250);
        Root.AddChild(cover);

        var e = Assert.Throws<InvalidOperationException>(() => Host.Pointer.Drag(pic, _main.GetChild("target")!));
        Assert.StartsWith("cannot drop onto UiComponent of Fixture/Item 'target' (Main/target): at its visible centre (350, 350) it is covered by UiGraph 'cover'", e.Message);
        // Pic has not moved, which shows that the drop point was checked before the drag began.
        Assert.Equal(new Vector2(10, 10), pic.Position);
    }
}
