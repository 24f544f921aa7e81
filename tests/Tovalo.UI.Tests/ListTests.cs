/*
 * Tests a list: the items it is built with, the pool it takes items from and returns them to, its
 * layout and its item clicks. The constructor fetches the fixture list with its two rows, and each
 * test changes it from there. Adding an item does not place it; UpdateLayout or the next frame
 * does, so positions are read only after one of them, except where a test shows the delay.
 */
using System.Numerics;

namespace Tovalo.UI.Tests;

public class ListTests : UiTest
{
    readonly UiComponent _main;
    readonly UiList _list;

    public ListTests()
    {
        _main = Main();
        _list = Child<UiList>(_main, "list");
    }

    [Fact]
    public void Authored_items_are_built_named_texted_and_laid_out()
    {
        Assert.Equal(2, _list.NumChildren);
        var first = _list.GetChildAt(0)!;
        var second = _list.GetChildAt(1)!;
        Assert.Equal("first", first.Name);
        Assert.Equal("One", first.Text);
        Assert.Equal("second", second.Name);
        Assert.Equal("ui://fixtur01row1", _list.DefaultItem);
        Assert.Equal(new Vector2(0, 90), second.Position);
    }

    [Fact]
    public void Items_come_from_the_pool_when_one_waits_there_and_layout_happens_on_demand_or_before_drawing()
    {
        var third = _list.AddItemFromPool();
        _list.UpdateLayout();
        Assert.Equal(180, third.Y);

        // Going to the pool takes the item out of the list without disposing it, so the next
        // request gets the same instance back.
        _list.RemoveChildToPool(third);
        Assert.Equal(2, _list.NumChildren);
        Assert.False(third.IsDisposed);
        Assert.Same(third, _list.AddItemFromPool());

        var fourth = _list.AddItemFromPool("ui://fixtur01btn1");
        Assert.IsType<UiButton>(fourth);
        // Still at 0 because no layout has run since it was added. The frame places it below three
        // rows of 90, at 270.
        Assert.Equal(0, fourth.Y);
        Host.Frame();
        Assert.Equal(270, fourth.Y);
    }

    [Fact]
    public void An_item_count_with_a_renderer_makes_and_fills_the_items()
    {
        // The authored rows go first, so that the five items are all made by the count. Lowering
        // it to 1 afterwards drops items from the end and keeps the first.
        _list.RemoveChildrenToPool();
        _list.ItemRenderer = (i, item) => item.Text = "#" + i;
        _list.NumItems = 5;
        Assert.Equal(["#0", "#1", "#2", "#3", "#4"], _list.Children.Select(c => c.Text));
        var kept = _list.GetChildAt(0);
        _list.NumItems = 1;
        Assert.Equal(1, _list.NumChildren);
        Assert.Same(kept, _list.GetChildAt(0));
    }

    [Fact]
    public void A_grid_fills_lines_of_columns()
    {
        _list.Layout = ListLayout.Grid;
        _list.Columns = 2;
        _list.ColumnGap = 5;
        _list.AddItemFromPool();
        _list.UpdateLayout();
        // Rows are 300 wide, so the second column starts at 300 + 5. The third item opens a new
        // line at 90.
        Assert.Equal([new Vector2(0, 0), new Vector2(305, 0), new Vector2(0, 90)], _list.Children.Select(c => c.Position));
    }

    [Fact]
    public void A_tap_in_an_item_or_on_a_button_inside_it_raises_the_item_click_with_its_index()
    {
        var clicks = new List<(string, int)>();
        _list.OnClickItem.Add(ctx => clicks.Add((((UiObject)ctx.Data!).Name, ctx.Index)));
        var innerButton = ((UiComponent)_list.GetChildAt(1)!).GetChild("btn")!;
        int buttonClicks = 0;
        innerButton.OnClick.Add(() => buttonClicks++);

        // Rows start at y 600, one every 90, so 730 falls in the second and 640 in the first. The
        // tap on the inner button raises its own click and the item click too.
        Tap(new Vector2(20, 730));
        Host.Pointer.Tap(innerButton);
        Tap(new Vector2(20, 640));
        Assert.Equal([("second", 1), ("second", 1), ("first", 0)], clicks);
        Assert.Equal(1, buttonClicks);

        _list.OnClickItem.Set(ctx => clicks.Add(("set", ctx.Index)));
        Tap(new Vector2(20, 640));
        Assert.Equal(("set", 0), clicks[^1]);
    }
}
