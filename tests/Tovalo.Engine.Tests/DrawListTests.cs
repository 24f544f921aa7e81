using Tovalo.Engine.Graphics;

namespace Tovalo.Engine.Tests;

public class DrawListTests
{
    [Fact]
    public void What_can_show_is_the_screen_narrowed_by_the_clips_pushed_and_whole_again_after_they_pop()
    {
        var list = new DrawList();
        Assert.Equal(new DrawArea(0, 0, 640, 1136), list.Visible);
        Assert.True(list.CanShow(-10, -10, 0.5f, 0.5f));
        Assert.False(list.CanShow(-10, 0, 0, 100)); // touching the edge shows nothing
        Assert.False(list.CanShow(640, 0, 700, 100));

        list.PushClip(100, 100, 200, 200);
        list.PushClip(250, 50, 200, 200);
        Assert.Equal(new DrawArea(250, 100, 300, 250), list.Visible);
        Assert.False(list.CanShow(100, 100, 240, 240));
        list.PopClip();
        Assert.True(list.CanShow(100, 100, 240, 240));
        list.PopClip();
        list.PopClip(); // one pop too many leaves the screen as it is
        Assert.Equal(new DrawArea(0, 0, 640, 1136), list.Visible);

        // clips that do not meet leave nothing that can show
        list.PushClip(0, 0, 100, 100);
        list.PushClip(200, 200, 100, 100);
        Assert.False(list.CanShow(-1e6f, -1e6f, 1e6f, 1e6f));
        list.Clear();
        Assert.Equal(list.ScreenArea, list.Visible);
    }
}
