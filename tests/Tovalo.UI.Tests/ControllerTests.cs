/*
 * Tests how a controller holds the selected page of a component and how gears make children follow
 * it. The tests build the Main fixture, change the page of c1 by index, by name or by a tap, and
 * read the children back. Visibility, text, look and icon change at once, while position and size
 * move over time, so those checks step the clock with Host.Advance.
 */
namespace Tovalo.UI.Tests;

public class ControllerTests : UiTest
{
    [Fact]
    public void Pages_are_ordered_and_found_by_name_and_a_change_is_announced_once()
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        Assert.Same(c1, main.GetControllerAt(0));
        Assert.Null(main.GetControllerAt(1));
        Assert.Null(main.GetController("nope"));
        Assert.Equal(["a", "b", "c"], c1.PageNames);
        Assert.Equal(2, c1.GetPageIndex("c"));
        Assert.Equal(-1, c1.GetPageIndex("z"));
        Assert.Equal("a", c1.SelectedPage);

        var seen = new List<object?>();
        c1.OnChanged.Add(ctx => seen.Add(ctx.Data));
        // The repeated assignment is not a change: it raises no second event and leaves
        // PreviousIndex at 0 instead of overwriting it with 1. The event data is the controller
        // itself.
        c1.SelectedIndex = 1;
        c1.SelectedIndex = 1;
        Assert.Equal([c1], seen);
        Assert.Equal(0, c1.PreviousIndex);

        c1.SetSelectedIndex(2, notify: false);
        Assert.Single(seen);
        Assert.Equal("c", c1.SelectedPage);
        Assert.Equal("Page C", main.GetChild("label")!.Text); // gears follow a quiet change too

        // Selecting is stricter than looking up: GetPageIndex answers -1 for an unknown name, but
        // assigning a bad index or name throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => c1.SelectedIndex = 3);
        Assert.Throws<ArgumentException>(() => c1.SelectedPage = "z");
    }

    [Fact]
    public void A_child_with_a_click_action_selects_its_page()
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        Host.Pointer.Tap(Child<UiGraph>(main, "pager"));
        Assert.Equal("c", c1.SelectedPage);
    }

    [Fact]
    public void Visible_and_text_gears_change_at_once_and_fall_back_to_the_authored_value()
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        var label = main.GetChild("label")!;
        c1.SelectedPage = "b";
        Assert.False(label.Visible);
        Assert.Equal("Hello", label.Text);
        c1.SelectedPage = "c";
        Assert.True(label.Visible);
        Assert.Equal("Page C", label.Text);
        c1.SelectedPage = "a";
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void A_position_gear_tweens_as_authored_unless_gear_tweens_are_off()
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        var pic = main.GetChild("pic")!;
        c1.SelectedPage = "b";
        Assert.Equal(10, pic.X);
        // Half of the 0.5 s has passed, so X should be near 10 + 190 / 2 = 105; the range leaves
        // room for the size of a frame step.
        Host.Advance(0.25);
        Assert.InRange(pic.X, 95, 115); // linear over 0.5 s from 10 to 200
        Host.Advance(0.3);
        Assert.Equal(200, pic.X);

        // With gear tweens off the same change lands at once, without an Advance. The setting is
        // static, so it is turned back on before the next page change needs a tween.
        UiConfig.GearTweensEnabled = false;
        c1.SelectedPage = "a";
        Assert.Equal(10, pic.X);
        UiConfig.GearTweensEnabled = true;

        c1.SelectedPage = "b";
        Tovalo.Engine.Time.TimeScale = 0; // gear tweens run in game time
        Host.Advance(1);
        Assert.Equal(10, pic.X);
    }

    [Fact]
    public void Size_look_and_icon_gears_follow_the_page_and_return_to_the_authored_values()
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        var sign = main.GetChild("sign")!;
        var poly = main.GetChild("poly")!;
        var ld = (UiLoader)main.GetChild("ld")!;

        c1.SelectedPage = "b";
        Assert.Equal(0.5f, poly.Alpha);
        Assert.False(poly.Touchable);
        Assert.True(poly.Grayed);
        // Unlike the look gear, the size gear tweens: after 0.1 s the width lies strictly between
        // 100 and 200, and by 0.25 s it has arrived.
        Host.Advance(0.1);
        Assert.InRange(sign.Width, 101, 199);
        Host.Advance(0.15);
        Assert.Equal(new System.Numerics.Vector2(200, 80), sign.Size);
        Assert.Equal(2, sign.ScaleX);

        c1.SelectedPage = "c";
        Assert.Equal("ui://fixtur01pic1", ld.Url);
        Assert.Equal(1, poly.Alpha);
        Assert.True(poly.Touchable);

        c1.SelectedPage = "a";
        Assert.Equal("ui://fixtur01pic2", ld.Url);
        Host.Advance(0.3);
        Assert.Equal(new System.Numerics.Vector2(100, 40), sign.Size);
        Assert.Equal(1, sign.ScaleX);
    }
}
