using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Testing;

namespace Tovalo.UI.Tests;

/// <summary>What lies wholly off the screen or outside its clip is left out of the draw list; the rest is drawn as it was.</summary>
public class CullTests : UiTest
{
    // the header of a 40 × 20 PNG: enough for its size
    static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 40, 0, 0, 0, 20, 8, 6, 0, 0, 0];

    /// <summary>The tree drawn as it stands, and drawn leaving nothing out.</summary>
    static ((DrawCommand[], Vector2[]) Bounded, (DrawCommand[], Vector2[]) Unbounded) DrawBoth()
    {
        var bounded = new DrawList();
        UiRuntime.Current.Render(bounded);
        var unbounded = new DrawList { LeavesOutHidden = false };
        UiRuntime.Current.Render(unbounded);
        return (DrawListCheck.Take(bounded), DrawListCheck.Take(unbounded));
    }

    List<DrawCommand> Dropped()
    {
        var (bounded, unbounded) = DrawBoth();
        return DrawListCheck.Dropped(bounded, unbounded, new DrawList().ScreenArea, Host.Runtime.TextMeasurer);
    }

    UiObject Make(string kind)
    {
        switch (kind)
        {
            case "image": return UiPackage.CreateObject("Fixture", "box");
            case "clip":
                var clip = (UiMovieClip)UiPackage.CreateObject("Fixture", "blink");
                clip.Play();
                return clip;
            case "text": return new UiTextField { Text = "Hello there\nsecond line", FontSize = 24 };
            case "rect":
            case "ellipse":
                var g = new UiGraph { Shape = kind == "rect" ? GraphShape.Rect : GraphShape.Ellipse, LineSize = 3 };
                g.SetSize(80, 40);
                return g;
            case "polygon":
                var p = new UiGraph { Shape = GraphShape.Polygon, LineSize = 2 };
                p.SetPoints([new(0, 0), new(80, 10), new(40, 40)]);
                p.SetSize(80, 40);
                return p;
            case "loader":
                var l = new UiLoader { Fill = LoaderFill.Stretch, Url = "ui://fixtur01pic2" };
                l.SetSize(80, 40);
                return l;
            case "texture":
                var t = new UiLoader { Texture = ImageTexture.Decode(Png) };
                t.SetSize(80, 40);
                return t;
            default:
                var holder = new UiComponent();
                holder.SetSize(80, 40);
                holder.AddChild(UiPackage.CreateObject("Fixture", "box"));
                return holder;
        }
    }

    [Theory]
    [InlineData("image")]
    [InlineData("clip")]
    [InlineData("text")]
    [InlineData("rect")]
    [InlineData("ellipse")]
    [InlineData("polygon")]
    [InlineData("loader")]
    [InlineData("texture")]
    [InlineData("component")]
    public void Every_kind_off_the_screen_submits_nothing_and_on_it_everything(string kind)
    {
        var o = Root.AddChild(Make(kind));
        foreach (var (x, y, shows) in new[] { (100f, 100f, true), (600f, 1100f, true), (-1000f, 100f, false), (700f, 100f, false), (100f, -300f, false), (100f, 1200f, false) })
        {
            o.SetPosition(x, y);
            var (bounded, unbounded) = DrawBoth();
            Assert.NotEmpty(unbounded.Item1);
            if (shows) Assert.Equal(unbounded.Item1, bounded.Item1);
            else Assert.Empty(bounded.Item1);
        }
    }

    /// <summary>A box 80 × 40 placed, scaled, turned and mirrored: shown exactly when its drawn bounds reach the screen.</summary>
    [Theory]
    [InlineData(-81, 0, 1, 1, 0, 0, 0, false, false)]
    [InlineData(-79, 0, 1, 1, 0, 0, 0, false, true)]
    [InlineData(650, 100, 1, 1, 90, 0, 0, false, true)]   // turned a quarter round its corner: it reaches back to 610
    [InlineData(700, 100, 1, 1, 90, 0, 0, false, false)]
    [InlineData(660, 100, -1, 1, 0, 0, 0, false, true)]   // mirrored: it grows leftwards to 580
    [InlineData(-5, 100, -1, 1, 0, 0, 0, false, false)]
    [InlineData(635, 100, 0.1, 0.1, 0, 0, 0, false, true)]
    [InlineData(641, 100, 0.1, 0.1, 0, 0, 0, false, false)]
    [InlineData(-39, 500, 1, 1, 0, 0.5, 0.5, true, true)]  // standing on its centre
    [InlineData(-41, 500, 1, 1, 0, 0.5, 0.5, true, false)]
    [InlineData(-90, 0, 1, 1, 180, 1, 1, false, true)]     // turned half round its far corner, into the screen
    [InlineData(-90, 0, 1, 1, 0, 1, 1, false, false)]
    [InlineData(300, 1130, 2, -2, 0, 0, 0, false, true)]   // flipped upwards from near the bottom
    [InlineData(300, -10, 2, -2, 0, 0, 0, false, false)]
    public void A_placed_scaled_turned_or_mirrored_box_is_drawn_exactly_when_its_bounds_reach_the_screen(
        float x, float y, float sx, float sy, float rotation, float pivotX, float pivotY, bool anchor, bool shows)
    {
        foreach (var kind in new[] { "image", "rect", "component" })
        {
            var o = Root.AddChild(Make(kind));
            if (o is UiGraph g) g.LineSize = 0; // an outline reaches past the box
            o.SetPivot(pivotX, pivotY, anchor);
            o.SetPosition(x, y);
            o.SetScale(sx, sy);
            o.Rotation = rotation;
            var (bounded, unbounded) = DrawBoth();
            Assert.NotEmpty(unbounded.Item1);
            if (shows) Assert.Equal(unbounded.Item1, bounded.Item1);
            else Assert.Empty(bounded.Item1);
            o.Dispose();
        }
    }

    [Fact]
    public void A_clip_leaves_out_what_lies_outside_it_and_a_clip_off_the_screen_submits_nothing()
    {
        var box = new UiComponent { Clip = true };
        box.SetSize(200, 200);
        box.SetPosition(100, 100);
        var inside = box.AddChild(UiPackage.CreateObject("Fixture", "dot"));
        inside.SetPosition(180, 180); // half out of the clip
        var outside = box.AddChild(UiPackage.CreateObject("Fixture", "box"));
        outside.SetPosition(300, 0); // on the screen, outside the clip
        Root.AddChild(box);
        var after = Root.AddChild(UiPackage.CreateObject("Fixture", "box"));
        after.SetPosition(400, 600);

        Host.Frame();
        var kinds = Host.Runtime.DrawList.Commands.ToArray().Select(c => c.Kind).ToArray();
        // the box outside the clip is left out, and after the clip the screen is whole again
        Assert.Equal([DrawKind.PushClip, DrawKind.Image, DrawKind.PopClip, DrawKind.Image], kinds);
        Assert.Equal("ui/Fixture/box.svg", Assert.Single(Dropped()).Key);

        // the clip itself off the screen: nothing of it, though its child alone would show
        box.SetPosition(-300, 100);
        outside.SetPosition(250, 0);
        Host.Frame();
        var drawn = Host.Runtime.DrawList.Commands.ToArray();
        Assert.Equal(DrawKind.Image, Assert.Single(drawn).Kind);
        Assert.Equal(400, drawn[0].X);
        Assert.Equal([DrawKind.PushClip, DrawKind.Image, DrawKind.Image, DrawKind.PopClip], Dropped().Select(c => c.Kind));
    }

    [Fact]
    public void A_screen_moved_half_off_drops_only_what_lies_off_it_and_keeps_the_order()
    {
        var main = Main();
        Host.Frame();
        Assert.Empty(Dropped());
        main.SetPosition(400, 300);
        Host.Frame();
        var dropped = Dropped();
        Assert.NotEmpty(dropped);
        Assert.True(Host.Runtime.DrawList.Count > 0);
    }

    [Fact]
    public void A_clipped_list_draws_only_the_items_inside_its_box_and_the_rest_of_a_long_one_only_to_the_screen_edge()
    {
        var main = Main();
        var list = Child<UiList>(main, "list");
        for (int i = 0; i < 40; i++) list.AddItemFromPool();
        int Rows() => Host.Runtime.DrawList.Commands.ToArray().Count(c => c.Kind == DrawKind.Rect && c.W == 300 && c.H == 80);

        // unclipped, the 42 rows run down off the screen: only those above its bottom edge are drawn
        Host.Frame();
        Assert.Equal(6, Rows()); // from 600, one every 90, up to 1136
        Assert.NotEmpty(Dropped());

        // clipped to its 300 high box: four rows show, the fourth in part
        list.Clip = true;
        Host.Frame();
        Assert.Equal(4, Rows());
        Dropped();
    }
}
