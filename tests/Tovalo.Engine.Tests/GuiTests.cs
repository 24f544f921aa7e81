/*
 * Checks canvases, buttons, texts and scene loading on a HeadlessHost, which runs frames and takes
 * touches from the test. A test creates the host, builds objects with Overlay or from scene JSON,
 * then runs Frame and reads the draw list's commands, or sends touches through host.Pointer and
 * counts clicks. Overlay is given no host, yet its objects reach the running one, so the host is
 * created before them. ToolkitStandIn runs as a system beside the canvases and shows what is drawn
 * first and which touches the buttons leave over.
 */
using System.Numerics;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Gui;
using Tovalo.Engine.Hosting;

namespace Tovalo.Engine.Tests;

/// <summary>Clicks a button of a scene file by name.</summary>
public sealed class ClickTarget : Component
{
    public int clicks;
    /// <summary>
    /// The scene loader fills these fields from object names: a GameObject field gets the named
    /// object, a component field gets that object's component of the field's type, and a list takes
    /// an array of names. The field names have to match the keys in the scene JSON.
    /// </summary>
    public GameObject? partner;
    public GuiText? label;
    public List<GuiButton> buttons = new();
    public void Hit() => clicks++;
}

public class GuiTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    /// <summary>Stands for the UI toolkit: a system of order 0 that draws a marker and reads the frame's pointer events.</summary>
    sealed class ToolkitStandIn : IFrameSystem
    {
        public readonly List<PointerAction> Seen = new();
        /// <summary>
        /// Keeps the actions past their frame for the test to read. A touch that a button took is
        /// missing from these events.
        /// </summary>
        public void EarlyUpdate() { foreach (var e in Input.FrameEvents) Seen.Add(e.Action); }
        public void Render(DrawList list) => list.Rect(0, 0, 1, 1, new Rgba(1, 2, 3));
    }

    /// <summary>
    /// The label is the name, so a text command tells which canvas drew it. The box is 100 by 50
    /// from x, y: a button placed at 500, 40 covers 500 to 600 across and 40 to 90 down.
    /// </summary>
    static (GuiCanvas Canvas, GuiButton Button) Overlay(string name, int order, float x, float y)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<GuiCanvas>();
        canvas.sortingOrder = order;
        var b = go.AddComponent<GuiButton>();
        (b.x, b.y, b.width, b.height, b.label) = (x, y, 100, 50, name);
        return (canvas, b);
    }

    [Fact]
    public void Canvases_draw_after_the_toolkit_in_sorting_order_with_their_texts_as_text_commands()
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        // Created first although it has the highest order, so drawing by arrival would give the
        // wrong sequence.
        var (top, _) = Overlay("top", 5, 0, 0);
        // the toolkit's system may come after the first canvas: order, not arrival, decides
        var toolkit = new ToolkitStandIn();
        host.Runtime.AddSystem(toolkit);
        var (low, _) = Overlay("low", 1, 0, 0);
        var text = top.gameObject.AddComponent<GuiText>();
        (text.x, text.y, text.width, text.height, text.text, text.align, text.fontSize) = (100, 200, 300, 40, "5", GuiAlign.Right, 20);
        host.Frame();

        var cmds = host.Runtime.DrawList.Commands.ToArray();
        int marker = Array.FindIndex(cmds, c => c.Kind == DrawKind.Rect && c.Color == new Rgba(1, 2, 3));
        var texts = cmds.Select((c, i) => (c, i)).Where(p => p.c.Kind == DrawKind.Text).ToList();
        Assert.Equal(0, marker);
        Assert.Equal(["low", "top", "5"], texts.Select(t => t.c.Text));
        Assert.All(texts, t => Assert.True(t.i > marker));
        var five = texts[2].c;
        float width = host.Runtime.TextMeasurer.Measure("5", null, 20).X;
        // Right aligned: the box ends at 100 + 300 = 400, and the text starts its own width before
        // that edge.
        Assert.Equal(400 - width, five.X, 3);
        Assert.Equal(200, five.Y);

        low.visible = false;
        text.visible = false;
        host.Frame();
        Assert.Equal(["top"], host.Runtime.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
    }

    [Fact]
    public void A_text_that_changes_draws_its_new_lines_and_a_countdown_draws_without_allocating()
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        var go = new GameObject("comic");
        go.AddComponent<GuiCanvas>();
        var text = go.AddComponent<GuiText>();
        (text.x, text.y, text.width, text.height, text.fontSize) = (0, 0, 300, 200, 20);
        string Drawn()
        {
            host.Frame();
            return string.Join("|", host.Runtime.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => $"{c.Text}@{c.Y}"));
        }
        // At font size 20 the lines are 25 apart. An empty line gets no command but keeps its
        // height, so the b after it lands at 2 * 25 = 50. Going from three lines to one, then to
        // none, shows that lines of an earlier text do not stay.
        foreach (var (shown, expected) in new[] { ("3\nskip", "3@0|skip@25"), ("2\nskip", "2@0|skip@25"), ("a\n\nb", "a@0|b@50"), ("1", "1@0"), ("", "") })
        {
            text.text = shown;
            Assert.Equal(expected, Drawn());
        }

        string[] seconds = ["5", "4", "3", "2", "1", "0"];
        // This first pass is not measured, so what is allocated only on first use stays out of the
        // count.
        foreach (var s in seconds) { text.text = s; host.Frame(); }
        // Counts this thread's managed allocations only. The 3 * 6 = 18 frames that follow must
        // not add a byte, so the loop itself reuses the strings of the array.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            foreach (var s in seconds) { text.text = s; host.Frame(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    [Fact]
    public void A_button_takes_the_touches_that_land_on_it_and_clicks_on_a_release_inside()
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        var toolkit = new ToolkitStandIn();
        host.Runtime.AddSystem(toolkit);
        var (_, button) = Overlay("skip", 0, 500, 40);
        int clicks = 0;
        button.Clicked += () => clicks++;

        host.Pointer.Tap(550, 60);
        Assert.Equal(1, clicks);
        Assert.Empty(toolkit.Seen);

        // pressed on it, released outside: no click, and the toolkit never saw that touch either
        host.Pointer.Down(550, 60);
        Assert.True(button.IsPressed);
        host.Pointer.Move(300, 300);
        // The touch is still down here: IsPressed also depends on the pointer being over the
        // button, not only on where the touch began.
        Assert.False(button.IsPressed);
        host.Pointer.Up();
        Assert.Equal(1, clicks);
        Assert.Empty(toolkit.Seen);

        // Seen then holds exactly this tap, which also shows that the button let go of the earlier
        // touch.
        host.Pointer.Tap(300, 300);
        Assert.Equal([PointerAction.Down, PointerAction.Up], toolkit.Seen);
    }

    [Theory]
    [InlineData("hidden button")]
    [InlineData("hidden canvas")]
    [InlineData("not interactable")]
    [InlineData("destroyed")]
    public void A_button_that_cannot_be_pressed_lets_the_touch_through(string why)
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        var toolkit = new ToolkitStandIn();
        host.Runtime.AddSystem(toolkit);
        var (canvas, button) = Overlay("skip", 0, 500, 40);
        int clicks = 0;
        button.Clicked += () => clicks++;
        switch (why)
        {
            case "hidden button": button.visible = false; break;
            case "hidden canvas": canvas.visible = false; break;
            case "not interactable": button.interactable = false; break;
            default: EngineObject.Destroy(button.gameObject); break;
        }
        host.Pointer.Tap(550, 60);
        Assert.Equal(0, clicks);
        Assert.Equal([PointerAction.Down, PointerAction.Up], toolkit.Seen);
    }

    [Fact]
    public void Of_two_overlapping_buttons_the_one_of_the_higher_canvas_is_pressed()
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        var (_, under) = Overlay("under", 3, 0, 0);
        var (_, over) = Overlay("over", 7, 50, 0);
        var hits = new List<string>();
        under.Clicked += () => hits.Add("under");
        over.Clicked += () => hits.Add("over");
        // The boxes span 0 to 100 and 50 to 150 across, so x = 75 lies in both and x = 25 only in
        // the lower one. Just two hits in all show that the first tap did not click both.
        host.Pointer.Tap(75, 25);
        host.Pointer.Tap(25, 25);
        Assert.Equal(["over", "under"], hits);
    }

    /// <summary>A rounded plate: its outline, its shade and its face as polygons inside its box, the face above the shade
    /// and the label on the face; held down, the face sinks onto where the shade was.</summary>
    [Fact]
    public void A_rounded_button_is_a_plate_whose_face_sinks_while_it_is_held()
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        var (_, b) = Overlay("plate", 1, 100, 200);
        (b.cornerRadius, b.lineSize, b.lineColor, b.fill, b.shadeColor, b.shadeSize) = (20, 4, "#332926", "#f0a030", "#c97d18", 8);
        (DrawCommand[] Polygons, DrawCommand Label, Vector2[] Points) Drawn()
        {
            host.Frame();
            var list = host.Runtime.DrawList;
            var cmds = list.Commands.ToArray();
            return (cmds.Where(c => c.Kind == DrawKind.Polygon).ToArray(), cmds.Single(c => c.Kind == DrawKind.Text), list.Points.ToArray());
        }
        (float Top, float Bottom) Span(DrawCommand c, Vector2[] points)
        {
            // The frame's polygons share one point list, and each owns PointCount entries from
            // PointStart on, so commands and points have to come from the same frame.
            var ys = points.Skip(c.PointStart).Take(c.PointCount).Select(p => p.Y).ToArray();
            return (ys.Min(), ys.Max());
        }

        var (up, label, pts) = Drawn();
        Assert.Equal([new Rgba(0x33, 0x29, 0x26), new Rgba(0xc9, 0x7d, 0x18), new Rgba(0xf0, 0xa0, 0x30)], up.Select(c => c.Color));
        Assert.DoesNotContain(host.Runtime.DrawList.Commands.ToArray(), c => c.Kind is DrawKind.Rect or DrawKind.RectOutline);
        Assert.Equal((200f, 250f), Span(up[0], pts));
        // The face starts below the line, at 200 + 4 = 204, and ends above the line and the shade,
        // at 250 - 4 - 8 = 238.
        Assert.Equal((204f, 238f), Span(up[2], pts));
        Assert.True(label.Y + label.FontSize < 238, $"the label at {label.Y} hangs over the shade");

        host.Pointer.Down(150, 225);
        var (held, _, heldPts) = Drawn();
        // Only the outline and the face are drawn while the button is held, which makes the face
        // the second polygon. It has moved down by the shade's size: 204 + 8 = 212 and 238 + 8 =
        // 246, the inner edge of the outline.
        Assert.Equal(2, held.Length);
        Assert.Equal((212f, 246f), Span(held[1], heldPts));
        host.Pointer.Up();
    }

    [Fact]
    public void A_scene_file_names_objects_for_fields_and_button_calls_even_further_down_the_file()
    {
        // Overlay names Target, and Target names Label, both further down, while Target also names
        // Overlay above it. A loader that resolved names object by object would miss the later
        // ones.
        using var host = _assets.Scene("S", """
            { "format": 1, "objects": [
              { "name": "Overlay", "components": [ { "type": "GuiCanvas" },
                { "type": "GuiButton", "fields": { "x": 10, "y": 10, "width": 100, "height": 100,
                  "onClick": [ { "target": "Target", "method": "Hit" } ] } } ] },
              { "name": "Target", "components": [ { "type": "ClickTarget", "fields": {
                  "partner": "Overlay", "label": "Label", "buttons": ["Overlay"] } } ] },
              { "name": "Label", "components": [ { "type": "GuiText", "fields": { "canvas": "Overlay", "text": "hi" } } ] }
            ] }
            """).Host();
        host.LoadScene("S");
        var target = GameObject.Find("Target")!.GetComponent<ClickTarget>()!;
        Assert.Same(GameObject.Find("Overlay"), target.partner);
        Assert.Same(GameObject.Find("Label")!.GetComponent<GuiText>(), target.label);
        Assert.Same(GameObject.Find("Overlay")!.GetComponent<GuiButton>(), Assert.Single(target.buttons));
        // The text sits on an object without a canvas of its own and gets one through its canvas
        // field.
        Assert.Same(GameObject.Find("Overlay")!.GetComponent<GuiCanvas>(), target.label!.Canvas);
        host.Frame();
        host.Pointer.Tap(50, 50);
        Assert.Equal(1, target.clicks);
    }

    [Fact]
    public void A_scene_field_naming_a_missing_object_or_a_button_call_to_no_method_is_reported_by_name()
    {
        var lines = new List<string>();
        void Tap(LogLevel level, string m) { if (level != LogLevel.Info) lines.Add(m); }
        // The event is static and outlives the host, so the finally block takes the handler off
        // even when an assertion fails; otherwise it would go on collecting later tests' messages.
        Log.Written += Tap;
        try
        {
            using var host = _assets.Scene("S", """
                { "format": 1, "objects": [
                  { "name": "Target", "components": [ { "type": "ClickTarget", "fields": { "label": "Nowhere" } } ] },
                  { "name": "Overlay", "components": [ { "type": "GuiCanvas" },
                    { "type": "GuiButton", "fields": { "width": 100, "height": 100, "onClick": [ { "target": "Target", "method": "Miss" } ] } } ] }
                ] }
                """).Host();
            host.LoadScene("S");
            host.Frame();
            host.Pointer.Tap(50, 50);
            Assert.Contains(lines, l => l.Contains("scenes/S.scene.json") && l.Contains("'label'") && l.Contains("no object 'Nowhere'"));
            Assert.Contains(lines, l => l.Contains("no component with a public method Miss()"));
            // A name that cannot be resolved leaves the field null and does not stop the scene
            // from loading.
            Assert.Null(GameObject.Find("Target")!.GetComponent<ClickTarget>()!.label);
        }
        finally { Log.Written -= Tap; }
    }

    [Fact]
    public void The_screen_starts_at_the_design_size_and_hosts_report_theirs()
    {
        using var host = new HeadlessHost(assetsRoot: _assets.Root);
        Assert.Equal((640, 1136), (Screen.Width, Screen.Height));
        Screen.SetSize(1080, 2340);
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
        Assert.Null(Camera.Main);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);
        Assert.Equal(ViewportRect.Full, cam.Rect);
        Assert.Equal(5, cam.OrthographicSize);
        // The screen's size is static state. A new host puts it back to 640 by 1136 even while the
        // first is still open, so a size set in one test does not carry over to the next host.
        using var next = new HeadlessHost(assetsRoot: _assets.Root);
        Assert.Equal((640, 1136), (Screen.Width, Screen.Height));
    }
}
