/*
 * Tests the separate kinds of UI object: button, slider, progress bar, text, loader, movie clip
 * and graph. They are taken from the Main fixture or made in the test, driven by the pointer, the
 * clock or their properties, and checked by their state or by what they submit for drawing. Drawn
 * renders a frame and picks a command out of the draw list. The expected numbers follow from the
 * fixture's sizes and the fixed letter widths of the headless measurer, so a change to either
 * moves them.
 */
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI.Tests;

public class KindTests : UiTest
{
    readonly UiComponent _main;

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees changes another made to this tree.
    /// </summary>
    public KindTests() => _main = Main();

    /// <summary>
    /// Returns the first match in the list, and the rest of Main is drawn too, so the condition
    /// must be narrow enough to fit only the object meant. Finding none fails the test.
    /// </summary>
    DrawCommand Drawn(Func<DrawCommand, bool> match)
    {
        Host.Frame();
        foreach (var c in Host.Runtime.DrawList.Commands)
            if (match(c)) return c;
        throw new Xunit.Sdk.XunitException("no such draw command");
    }

    [Fact]
    public void A_button_shows_down_while_pressed_and_a_check_button_keeps_its_selection()
    {
        var btn = Child<UiButton>(_main, "btn");
        Assert.Equal("up", btn.StateController!.SelectedPage);
        Host.Pointer.Down(160, 330);
        Assert.Equal("down", btn.StateController.SelectedPage);
        Host.Pointer.Up();
        Assert.Equal("up", btn.StateController.SelectedPage);

        btn.Text = "Go";
        Assert.Equal("Go", ((UiTextField)btn.GetChild("title")!).Text);
        btn.Icon = "ui://fixtur01pic1";
        Assert.IsType<UiImage>(((UiLoader)btn.GetChild("icon")!).Content);

        // A check button uses the same down page to show that it is selected, so the page stays
        // after the tap ends. Each of the two taps changes the selection and raises OnChanged
        // once.
        var check = (UiButton)Root.AddChild(UiPackage.CreateObject("Fixture", "Check"));
        int changes = 0;
        check.OnChanged.Add(() => changes++);
        Host.Pointer.Tap(check);
        Assert.True(check.Selected);
        Assert.Equal("down", check.StateController!.SelectedPage);
        Host.Pointer.Tap(check);
        Assert.False(check.Selected);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_slider_follows_its_grip_and_a_progress_bar_its_value()
    {
        var slider = Child<UiSlider>(_main, "slider");
        var bar = slider.GetChild("bar")!;
        var grip = slider.GetChild("grip")!;
        Assert.Equal(50, slider.Value);
        Assert.Equal(100, bar.Width);
        Assert.Equal(90, grip.X);

        var changes = new List<float>();
        slider.OnChanged.Add(() => changes.Add(slider.Value));
        // The value 50 stands at a bar width of 100, so 200 units cover the range up to 100.
        // Moving the grip by 50 adds 25 to the value and takes the grip from 90 to 140.
        Host.Pointer.Drag(grip, UiPointer.TouchPoint(grip) + new Vector2(50, 0), steps: 2);
        Assert.Equal(75, slider.Value, 3);
        Assert.Equal(140, grip.X, 3);
        Assert.Equal(75, changes[^1], 3);
        // A drag far past the end stops at the maximum instead of running over.
        Host.Pointer.Drag(grip, UiPointer.TouchPoint(grip) + new Vector2(500, 0));
        Assert.Equal(100, slider.Value);

        var progress = Child<UiProgressBar>(_main, "bar");
        Assert.Equal(100, progress.GetChild("bar")!.Width);
        // 20 is above the maximum of this bar, so the value is held at 10 and the inner bar takes
        // its full width of 200.
        progress.Value = 20;
        Assert.Equal(10, progress.Value);
        Assert.Equal(200, progress.GetChild("bar")!.Width);
    }

    [Fact]
    public void A_text_sizes_itself_wraps_to_a_width_and_aligns_its_lines()
    {
        var label = Child<UiTextField>(_main, "label");
        Assert.Equal(5 * 0.55f * 24, label.Width, 3); // the headless measurer: Latin letters a little over half an em
        Assert.Equal(30, label.Height, 3);

        var t = new UiTextField { AutoSize = TextAutoSize.Height, FontSize = 20 };
        t.SetSize(100, 10);
        t.Text = "one two three four";
        Assert.True(t.LineCount > 1);
        // A line is 1.25 times the font size high, 25 at size 20. With Height sizing the width
        // stays at 100 and the height grows with the lines, whatever was set before.
        Assert.Equal(t.LineCount * 25, t.Height, 3);
        Assert.Equal(100, t.Width);

        var c = new UiTextField { AutoSize = TextAutoSize.None, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Bottom, Text = "ab" };
        c.SetSize(200, 100);
        c.SetPosition(20, 500);
        Root.AddChild(c);
        var cmd = Drawn(d => d.Kind == DrawKind.Text && d.Text == "ab");
        // Two letters at the default size 20 take 2 × 11 = 22, so the text starts at 20 + 178 / 2
        // = 109. At the bottom, one line of 25 starts at 575.
        Assert.Equal(20 + (200 - 2 * 11) / 2f, cmd.X, 3);
        Assert.Equal(500 + 100 - 25, cmd.Y, 3);
    }

    // the headless measurer gives a CJK character one em: five fit a line of 100 at size 20
    [Theory]
    [InlineData("一二三四五，六", "一二三四|五，六")]
    [InlineData("一二三四五六。", "一二三四五|六。")]
    [InlineData("一二三四“五六", "一二三|四“五六")]
    [InlineData("가나 다라마바", "가나|다라마바")]
    [InlineData("一二三四五六七", "一二三四五|六七")]
    public void Lines_do_not_start_with_closing_punctuation_and_Korean_breaks_at_spaces(string text, string expected)
    {
        var t = new UiTextField { AutoSize = TextAutoSize.None, FontSize = 20, Text = text };
        t.SetSize(100, 200);
        t.SetPosition(0, 600);
        Root.AddChild(t);
        Host.Frame();
        // Main's own texts are in the draw list too, so only those from y 600 down that are part
        // of the input count. For 一二三四五，六 the comma would open the second line, so 五 moves down
        // with it; a space at a Korean break is not drawn.
        var lines = Host.Runtime.DrawList.Commands.ToArray().Where(d => d.Kind == DrawKind.Text && d.Y >= 600 && text.Contains(d.Text!)).OrderBy(d => d.Y).Select(d => d.Text);
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Theory]
    [InlineData(LoaderFill.Fit, TextAlign.Center, TextVerticalAlign.Middle, 500, 425, 100, 50)]
    [InlineData(LoaderFill.None, TextAlign.Right, TextVerticalAlign.Bottom, 520, 460, 80, 40)]
    [InlineData(LoaderFill.Stretch, TextAlign.Left, TextVerticalAlign.Top, 500, 400, 100, 100)]
    public void A_loader_aligns_and_fills_its_picture(LoaderFill fill, TextAlign align, TextVerticalAlign valign, float x, float y, float w, float h)
    {
        // The loader is a 100 × 100 box at (500, 400) and the picture is 80 × 40. Fit scales by
        // 1.25 to 100 × 50 and centres it at y 425; None keeps the size and pushes it to (520,
        // 460); Stretch ignores the proportions.
        var ld = Child<UiLoader>(_main, "ld");
        ld.Fill = fill;
        ld.Align = align;
        ld.VerticalAlign = valign;
        var cmd = Drawn(d => d.Kind == DrawKind.Image && d.X >= 500 && d.Y >= 400 && d.Y < 500);
        Assert.Equal("ui/Fixture/box.svg", cmd.Key);
        Assert.Equal(new[] { x, y, w, h }, new[] { cmd.X, cmd.Y, cmd.W, cmd.H });
    }

    [Fact]
    public void A_loader_shows_a_component_or_a_texture_and_clears_the_other()
    {
        var ld = Child<UiLoader>(_main, "ld");
        ld.Url = "ui://fixtur01btn1";
        var shown = ld.Component!;
        Assert.True(shown.OnStage);
        var picture = ImageTexture.Decode(PngHeader(50, 50));
        // A loader shows one thing at a time: setting the texture disposes the component it had
        // built and clears Url.
        ld.Texture = picture;
        Assert.True(shown.IsDisposed);
        Assert.Null(ld.Url);
        var cmd = Drawn(d => d.Kind == DrawKind.Texture);
        Assert.Same(picture, cmd.Key);
        Assert.Equal(new[] { 500f, 400, 100, 100 }, new[] { cmd.X, cmd.Y, cmd.W, cmd.H });

        // An address that leads to nothing leaves the loader empty, yet its box still takes
        // touches.
        ld.Url = "ui://fixtur01missing";
        Assert.Null(ld.Content);
        Assert.Same(ld, Root.HitTestAt(new Vector2(550, 450)));
    }

    /// <summary>
    /// Writes only the start of a PNG, with the width at byte 16 and the height at byte 20, both
    /// big-endian as the format demands. There are no pixels, so it serves only where the size is
    /// read.
    /// </summary>
    static byte[] PngHeader(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Fact]
    public void A_movie_clip_steps_through_its_frames_in_game_time()
    {
        var clip = Child<UiMovieClip>(_main, "clip");
        Assert.Equal(3, clip.FrameCount);
        Assert.False(clip.Playing);
        clip.Play();
        // Frames 0 and 1 show for 0.1 s and frame 2 for 0.2 s. The clock stands at 0.11, 0.21 and
        // 0.41 s, just past each change, and the last step wraps round to frame 0.
        Host.Advance(0.11);
        Assert.Equal(1, clip.Frame);
        Host.Advance(0.1);
        Assert.Equal(2, clip.Frame);
        Host.Advance(0.2); // the last frame shows a tenth longer
        Assert.Equal(0, clip.Frame);
        clip.Stop();
        clip.Frame = 2;
        Host.Advance(1);
        Assert.Equal(2, clip.Frame);
        Assert.Equal("ui/Fixture/dot.svg", Drawn(d => d.Kind == DrawKind.Image && d.X == 500 && d.Y == 300).Key);
    }

    [Fact]
    public void A_graph_takes_touches_inside_its_shape_whatever_its_alpha()
    {
        var poly = Child<UiGraph>(_main, "poly"); // a transparent right triangle at (400, 950)
        poly.Alpha = 0;
        // This point is (10, 10) inside the triangle. The next is (90, 90), within the bounding
        // box but beyond the slanted side, so the touch falls through to bg.
        Assert.Same(poly, Root.HitTestAt(new Vector2(410, 960)));
        Assert.Same(_main.GetChild("bg"), Root.HitTestAt(new Vector2(490, 1040)));

        var grip = Child<UiSlider>(_main, "slider").GetChild("grip")!; // an ellipse
        var corner = grip.LocalToRoot(new Vector2(1, 1));
        Assert.NotSame(grip, Root.HitTestAt(corner));
        Assert.Same(grip, Root.HitTestAt(grip.LocalToRoot(grip.Size * 0.5f)));
    }
}
