/*
 * Checks timers and drawing by stepping the headless host and reading what came out. TimerTests
 * counts callbacks while time is advanced by set amounts. RenderTests reads the draw list of the
 * last frame, and compares bytes allocated per run of frames with and without a screen.
 */
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI.Tests;

public class TimerTests : UiTest
{
    int _calls;
    void Tick() => _calls++;

    [Fact]
    public void A_repeating_timer_counts_real_time_even_at_time_scale_zero()
    {
        Time.TimeScale = 0;
        UiTimers.Add(1, 0, Tick);
        // Ticks fall due at 1, 2 and 3 seconds; the extra 0.05 keeps the third clear of frame
        // rounding.
        Host.Advance(3.05);
        Assert.Equal(3, _calls);
        Assert.True(UiTimers.Exists(Tick));
        UiTimers.Remove(Tick);
        Host.Advance(2);
        Assert.Equal(3, _calls);
        Assert.False(UiTimers.Exists(Tick));
    }

    [Fact]
    public void Adding_the_same_callback_again_keeps_one_timer_and_restarts_its_count()
    {
        UiTimers.Add(1, 0, Tick);
        Host.Advance(0.8);
        UiTimers.Add(1, 0, Tick);
        // 1.3 seconds have passed since the first Add but only 0.5 since the second, so nothing is
        // due until the next advance brings that to 1.05.
        Host.Advance(0.5);
        Assert.Equal(0, _calls);
        Host.Advance(0.55);
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void A_timer_with_a_repeat_count_ends_by_itself()
    {
        UiTimers.Add(0.5f, 2, Tick);
        // Two ticks at 0.5 second intervals are done after 1 second; an unlimited timer would go
        // on ticking through the other two.
        Host.Advance(3);
        Assert.Equal(2, _calls);
        Assert.False(UiTimers.Exists(Tick));
    }
}

public class RenderTests : UiTest
{
    [Fact]
    public void The_tree_is_drawn_in_order_with_nested_transforms_alpha_and_gray()
    {
        var main = Main();
        Host.Frame();
        var cmds = Host.Runtime.DrawList.Commands.ToArray();
        int bg = Array.FindIndex(cmds, c => c.Kind == DrawKind.Rect && c.W == 640);
        int pic = Array.FindIndex(cmds, c => c.Kind == DrawKind.Image && c.X == 10 && c.Y == 10);
        // A lower index is drawn earlier, so the background lies beneath the picture.
        Assert.True(bg >= 0 && pic > bg);
        Assert.Equal("ui/Fixture/dot.svg", cmds[pic].Key);

        var holder = new UiComponent();
        holder.SetPosition(100, 100);
        holder.SetScale(2, 2);
        holder.Rotation = 90;
        holder.Alpha = 0.5f;
        holder.Grayed = true;
        var img = (UiImage)UiPackage.CreateObject("Fixture", "box");
        img.SetPosition(10, 0);
        holder.AddChild(img);
        Root.AddChild(holder);
        Host.Frame();
        // The last image is the box, as holder was added to the root after main. Its offset (10,
        // 0) is doubled to (20, 0), turned by 90 degrees to (0, 20) and added to (100, 100),
        // giving (100, 120). The alpha of 0.5 gives 127.5, cut to 127.
        var drawn = Host.Runtime.DrawList.Commands.ToArray().Last(c => c.Kind == DrawKind.Image);
        Assert.Equal("ui/Fixture/box.svg", drawn.Key);
        Assert.Equal(100, drawn.X, 3);
        Assert.Equal(120, drawn.Y, 3);
        Assert.Equal(160, drawn.W, 3);
        Assert.Equal(80, drawn.H, 3);
        Assert.Equal(90, drawn.Rotation, 3);
        Assert.Equal(127, drawn.Color.A);
        Assert.True(drawn.Grayed);

        main.Visible = false;
        Host.Frame();
        Assert.DoesNotContain(Host.Runtime.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Image && c.X == 10 && c.Y == 10);
    }

    [Fact]
    public void A_steady_screen_allocates_nothing_per_frame()
    {
        var main = Main();
        Child<UiMovieClip>(main, "clip").Play();
        main.GetTransition("t0")!.Play(-1);
        main.GetChild("target")!.TweenMove(new Vector2(0, 0), 100);
        // These frames warm up caches and buffers, so that first-use allocations stay out of the
        // measurement.
        Host.Frame(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frame(120);
        long withUi = GC.GetAllocatedBytesForCurrentThread() - before;

        Root.RemoveChild(main, dispose: true);
        Host.Frame(10);
        // The baseline is the engine without the screen, so only what the toolkit adds can fail
        // the test.
        before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frame(120);
        long engineOnly = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(withUi <= engineOnly, $"{withUi} bytes with the screen, {engineOnly} without");
    }
}
