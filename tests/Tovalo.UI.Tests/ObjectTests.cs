/*
 * Exercises the live object tree: child order, hit testing, coordinate conversion, size relations,
 * disposal and tweens. The tests take Root, Main(), Host and Errors from UiTest, put objects under
 * Root where they must be on stage, and read the results from the objects themselves. Transitions
 * and tweens progress when a test calls Host.Advance, so the test picks the moment at which it
 * looks at them.
 */
using System.Numerics;

namespace Tovalo.UI.Tests;

public class ObjectTests : UiTest
{
    [Fact]
    public void The_root_is_the_design_screen_and_keeps_sorting_order_above_later_children()
    {
        Assert.Equal(new Vector2(640, 1136), Root.Size);
        // This order is set before any sibling arrives, so a and b, with their default order, must
        // be inserted in front of top although they are added later.
        var top = new UiGraph { Name = "top", SortingOrder = int.MaxValue };
        Root.AddChild(top);
        var a = Root.AddChild(new UiGraph { Name = "a" });
        var b = Root.AddChild(new UiGraph { Name = "b" });
        Assert.Equal(["a", "b", "top"], Root.Children.Select(c => c.Name));
        Assert.Same(b, Root.GetChild("b"));
        Assert.Same(Root, b.Parent);

        a.SortingOrder = int.MaxValue; // ties keep the order of arrival
        Assert.Equal(["b", "top", "a"], Root.Children.Select(c => c.Name));

        Root.RemoveChild(b);
        Assert.Null(b.Parent);
        Assert.False(b.OnStage);
        Assert.Null(Root.GetChild("b"));
    }

    [Fact]
    public void Hit_testing_finds_the_deepest_object_and_skips_the_invisible_and_untouchable()
    {
        var main = Main();
        var btn = Child<UiComponent>(main, "btn");
        // The button covers (100, 300) to (220, 360), so this point lies 5 units inside its left
        // and bottom edges.
        var p = new Vector2(105, 355); // the button's background, clear of its icon and title
        Assert.Same(btn.GetChild("bg"), Root.HitTestAt(p));

        btn.Visible = false;
        Assert.Same(main.GetChild("bg"), Root.HitTestAt(p));
        btn.Visible = true;
        btn.Touchable = false;
        // An untouchable button gives the same result as an invisible one: neither it nor its
        // children take the hit, and the search goes on to Main's background.
        Assert.Same(main.GetChild("bg"), Root.HitTestAt(p));

        var inGroup = main.GetChild("inGroup")!;
        Assert.Same(inGroup, Root.HitTestAt(new Vector2(510, 110)));
        main.GetChild("panel")!.Visible = false; // a hidden group hides its members
        Assert.Same(main.GetChild("bg"), Root.HitTestAt(new Vector2(510, 110)));

        Root.RemoveChild(main);
        Assert.Null(Root.HitTestAt(p));
    }

    [Fact]
    public void Points_convert_through_nested_position_scale_rotation_and_pivot()
    {
        var outer = new UiComponent();
        outer.SetSize(100, 100);
        outer.SetPosition(100, 50);
        outer.SetScale(2, 2);
        var inner = new UiGraph();
        inner.SetSize(10, 20);
        inner.SetPosition(10, 10);
        inner.Rotation = 90;
        outer.AddChild(inner);
        Root.AddChild(outer);

        // Turning (10, 0) by 90 degrees with y pointing down gives (0, 10). Adding inner's
        // position gives (10, 20) in outer, and doubling that and adding (100, 50) gives (120,
        // 90).
        AssertNear(new Vector2(120, 90), inner.LocalToRoot(new Vector2(10, 0)));
        AssertNear(new Vector2(10, 0), inner.RootToLocal(new Vector2(120, 90)));
        AssertNear(new Vector2(10, 20), inner.TransformPoint(new Vector2(10, 0), outer));

        inner.Rotation = 0;
        inner.SetPivot(0.5f, 0.5f, asAnchor: true);
        inner.SetPosition(50, 50);
        // With the pivot as anchor, the position (50, 50) is inner's centre. Half its size, (5,
        // 10), comes off to give the top left corner (45, 40), which outer then scales and moves.
        AssertNear(new Vector2(100 + 45 * 2, 50 + 40 * 2), inner.LocalToRoot(Vector2.Zero));
    }

    /// <summary>
    /// A turn by 90 degrees computed in floats need not give whole numbers, so points are compared
    /// by distance and not for equality.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_size_relation_keeps_the_difference_to_the_target()
    {
        var target = new UiComponent();
        target.SetSize(640, 1136);
        var view = new UiComponent();
        view.SetSize(600, 1136);
        view.AddRelation(target, UiRelation.Size);
        target.SetSize(700, 1200);
        // The view was 40 narrower than the target and equally high when the relation was added,
        // so 700 x 1200 gives 660 x 1200.
        Assert.Equal(new Vector2(660, 1200), view.Size);

        view.RemoveRelation(target, UiRelation.Size);
        target.SetSize(640, 1136);
        Assert.Equal(new Vector2(660, 1200), view.Size);
    }

    [Fact]
    public void A_disposed_object_leaves_the_relations_it_is_in_and_is_freed()
    {
        // the root lives for the whole run: a view shown full-screen follows it, and must not stay held by it
        static WeakReference ShowAndDispose()
        {
            // The view is created inside a separate function so that no local of the test itself
            // can keep it alive during the collection.
            var view = new UiComponent();
            view.SetSize(Root.Width, Root.Height);
            view.AddRelation(Root, UiRelation.Size);
            // Width overlaps the Size relation above, so Dispose has to clear both from the same
            // target.
            view.AddRelation(Root, UiRelation.Width);
            Root.AddChild(view);
            view.Dispose();
            return new WeakReference(view);
        }
        var gone = ShowAndDispose();
        // The second collection frees what the finalizers run in between may have released. If
        // Root still referred to the view, the weak reference would stay alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);

        // a disposed target no longer resizes anyone, and a follower disposed later finds nothing to leave
        var target = new UiComponent();
        target.SetSize(100, 100);
        var follower = new UiComponent();
        follower.SetSize(50, 50);
        var other = new UiComponent();
        other.SetSize(10, 10);
        follower.AddRelation(target, UiRelation.Size);
        other.AddRelation(target, UiRelation.Height);
        follower.Dispose();
        target.SetSize(120, 130);
        Assert.Equal(new Vector2(50, 50), follower.Size);
        // The height relation passes on the target's growth from 100 to 130, so 10 becomes 40. The
        // width is not related and stays at 10.
        Assert.Equal(new Vector2(10, 40), other.Size);
        target.Dispose();
        other.Dispose();
    }

    [Fact]
    public void Dispose_stops_transitions_and_tweens_is_safe_twice_and_inside_its_own_handler()
    {
        var main = Main();
        var pic = main.GetChild("pic")!;
        var t0 = main.GetTransition("t0")!;
        t0.Play();
        var tween = Child<UiComponent>(main, "target").TweenMove(new Vector2(0, 0), 1);
        // The tween lasts 1 second, so stopping here makes Dispose interrupt it midway.
        Host.Advance(0.2);
        main.Dispose();
        Assert.True(main.IsDisposed);
        Assert.True(pic.IsDisposed);
        Assert.False(t0.IsPlaying);
        Assert.False(tween.IsPlaying);
        Assert.Null(main.Parent);
        // The position is noted after Dispose, so any change during the next second would mean
        // that something still moves the disposed child.
        float x = pic.X;
        Host.Advance(1);
        Assert.Equal(x, pic.X);
        main.Dispose();

        var again = Main();
        var btn = again.GetChild("btn")!;
        int after = 0;
        // The first handler disposes the sender while its click is still being delivered to the
        // second.
        btn.OnClick.Add(() => btn.Dispose());
        btn.OnClick.Add(() => after++);
        Host.Pointer.Tap(btn);
        Assert.True(btn.IsDisposed);
        Assert.Equal(1, after); // the handlers of the event still ran
        Assert.Empty(Errors);
    }

    [Fact]
    public void Tweens_run_in_game_time_and_call_back_once()
    {
        var g = Root.AddChild(new UiGraph());
        int done = 0;
        g.TweenMove(new Vector2(100, 0), 1).SetEase(Tovalo.Engine.Ease.Linear).OnComplete(() => done++);
        Host.Advance(0.5);
        // The exact value depends on how the host divides the time into frames, hence a range
        // around 50.
        Assert.InRange(g.X, 45, 55);
        Tovalo.Engine.Time.TimeScale = 0;
        Host.Advance(2);
        Assert.InRange(g.X, 45, 55);
        Tovalo.Engine.Time.TimeScale = 1;
        // The frozen 2 seconds do not count, so 0.5 + 0.6 = 1.1 passes the end. The tween must
        // land on exactly 100 without overshooting.
        Host.Advance(0.6);
        Assert.Equal(100, g.X);
        Assert.Equal(1, done);
    }
}
