/*
 * Plays the fixture level with a simulated finger and checks how items move between the content,
 * the backpack, the drop targets and the trash. A tap removes the content item, puts a hidden copy
 * into the backpack at once and sends an icon flying over the root; the copy shows when the icon
 * lands. A drag takes the copy out again, and the drop either uses it up or flies it back to the
 * end. Flights need host time, so a test advances the host before it looks at a landed copy.
 */
using System.Numerics;
using LevelFixture;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.LevelFrame;

public class BackpackTests
{
    [Fact]
    public void A_picked_item_leaves_the_content_and_its_copy_flies_to_the_end_of_the_backpack()
    {
        // Built anew for each test and disposed at its end, which also removes its listeners from
        // the static events.
        using var run = new FrameRun();
        var item = run.Content.m_item;
        run.Host.Pointer.Tap(item);
        Assert.True(item.IsDisposed);
        Assert.Null(run.Content.GetChild("item"));
        var copy = Assert.IsType<UI_ItemBall>(run.Copy("item"));
        Assert.True(copy.Draggable);
        // The copy takes its place at once but stays hidden until the icon lands, so the layout
        // already has a spot to fly to.
        Assert.False(copy.Visible);
        var icon = Assert.Single(run.Root.Children, c => c is UI_ItemBall);
        // The icon lies above everything on the root, so it must not catch touches meant for what
        // is below.
        Assert.False(icon.Touchable);
        Assert.Equal(int.MaxValue, icon.SortingOrder);

        run.Host.Advance(0.3);
        // The flight takes between 0.3 and 0.6 s.
        Assert.False(copy.Visible);
        run.Host.Advance(0.3);
        Assert.True(copy.Visible);
        Assert.True(icon.IsDisposed);
        // The icon is disposed by now, but its last position remains readable and must match the
        // copy's corner in root coordinates.
        Assert.Equal(copy.LocalToRoot(Vector2.Zero), icon.Position);

        run.PickUp(run.Content.m_item2);
        Assert.Equal(["item", "item2"], run.Backpack);
        Assert.IsType<UI_ItemKey>(run.Copy("item2"));
    }

    [Fact]
    public void Four_items_fill_the_backpack_those_still_flying_included_and_a_fifth_stays_in_the_content()
    {
        using var run = new FrameRun();
        var c = run.Content;
        // Tapped without advancing the host, so all four are still in flight when the fifth is
        // tried.
        foreach (var i in new UiObject[] { c.m_item, c.m_item2, c.m_item3, c.m_item4 }) run.Host.Pointer.Tap(i);
        Assert.Equal(4, run.Backpack.Length);
        Assert.All(run.Hud.m_BackPack.Children, copy => Assert.False(copy.Visible));

        run.Host.Pointer.Tap(c.m_item5);
        Assert.False(c.m_item5.IsDisposed);
        Assert.Same(c, c.m_item5.Parent);
        Assert.Equal(["item", "item2", "item3", "item4"], run.Backpack);
        var notice = run.OnRoot<UI_UIYes>();
        Assert.NotNull(notice);
        Assert.Equal(run.Data.getLocalValue("ItemsMoreThanFour"), notice.m_lblContent.Text);
        // Rules out a missing text, which would let the comparison above pass with two empty
        // strings.
        Assert.NotEqual("", notice.m_lblContent.Text);
    }

    [Fact]
    public void An_item_waiting_for_the_trashs_answer_still_counts_toward_the_four()
    {
        using var run = new FrameRun();
        var c = run.Content;
        run.PickUp(c.m_item, c.m_item2, c.m_item3, c.m_item4);
        // The drag removes the copy from the backpack, leaving three children although four items
        // are still held. Counting children alone would let a fifth in.
        run.Host.Pointer.Drag(run.Copy("item"), run.Hud.m_comTrash);
        var ask = run.OnRoot<UI_UIYesNo2>()!;
        Assert.Equal(3, run.Backpack.Length);
        // the question covers the level; a pick-up that came anyway would make a fifth once the answer is No
        c.m_item5.OnClick.Call();
        Assert.False(c.m_item5.IsDisposed);
        // The notice about the full backpack came after the question, so it is closed first to let
        // the tap reach No.
        run.Host.Pointer.Tap(run.OnRoot<UI_UIYes>()!.m_btnClose);
        run.Host.Pointer.Tap(ask.m_btnNo);
        run.Host.Advance(0.6);
        Assert.Equal(["item2", "item3", "item4", "item"], run.Backpack);
    }

    /// <summary>
    /// Where or when the ball is let go; each value picks one branch of the theory below.
    /// </summary>
    public enum Drop { Outside, OffTheScreen, TargetWithoutStep, TargetWithStep, TrashYes, TrashNo, DuringFlyBack, WhileAnotherStepRuns }

    /// <summary>
    /// The expected string lists the backpack from first to last, so a returned ball stands at the
    /// end and a used one is missing. The flag says whether the level's step m_t1 is playing
    /// afterwards.
    /// </summary>
    [Theory]
    // the backpack holds the ball, the bomb and a second ball; the ball is dropped
    [InlineData(Drop.Outside, "item3 item4 item", false)]
    [InlineData(Drop.OffTheScreen, "item3 item4 item", false)]
    [InlineData(Drop.TargetWithoutStep, "item3 item4 item", false)]
    [InlineData(Drop.TargetWithStep, "item3 item4", true)]
    [InlineData(Drop.TrashYes, "item3 item4", false)]
    [InlineData(Drop.TrashNo, "item3 item4 item", false)]
    // the bomb is dropped outside too while the ball still flies back
    [InlineData(Drop.DuringFlyBack, "item4 item item3", false)]
    // a step the level starts on its own during the drag does not use the ball up
    [InlineData(Drop.WhileAnotherStepRuns, "item3 item4 item", true)]
    public void Each_drop_is_used_up_only_by_a_step_it_started_or_by_the_trash_and_otherwise_flies_back(Drop drop, string after, bool stepPlayed)
    {
        using var run = new FrameRun();
        var c = run.Content;
        run.PickUp(c.m_item, c.m_item3, c.m_item4);
        var ball = run.Copy("item");
        switch (drop)
        {
            case Drop.Outside:
                run.Host.Pointer.Drag(ball, run.Nowhere);
                break;
            case Drop.OffTheScreen:
                run.Host.Pointer.Drag(ball, new Vector2(320, 1300));
                break;
            case Drop.TargetWithoutStep:
                run.Host.Pointer.Drag(ball, c.m_target2);
                break;
            case Drop.TargetWithStep:
                run.Host.Pointer.Drag(ball, c.m_target);
                // The block covers the level as soon as the step starts, and the target stops
                // glowing in the same moment.
                Assert.True(run.Frame.m_block.Visible);
                Assert.False(c.m_target.m_selected.IsPlaying);
                break;
            case Drop.TrashYes:
            case Drop.TrashNo:
                run.Host.Pointer.Drag(ball, run.Hud.m_comTrash);
                Assert.False(run.Frame.m_block.Visible);
                var ask = run.OnRoot<UI_UIYesNo2>();
                Assert.NotNull(ask);
                Assert.Equal(run.Data.getLocalValue("areYouSureToDropIt"), ask.m_lblContent.Text);
                // While the question is open the ball is in neither place; the answer decides
                // whether it comes back.
                Assert.Equal(2, run.Backpack.Length);
                run.Host.Pointer.Tap(drop == Drop.TrashYes ? ask.m_btnYes : ask.m_btnNo);
                Assert.True(ask.IsDisposed);
                break;
            case Drop.DuringFlyBack:
                run.Host.Pointer.Drag(ball, run.Nowhere);
                // Shorter than the flight, so the ball is still in the air when the bomb is
                // dropped. The ball took its place first, which gives item4, item, item3.
                run.Host.Advance(0.1);
                run.Host.Pointer.Drag(run.Copy("item3"), run.Nowhere);
                break;
            case Drop.WhileAnotherStepRuns:
                run.Grab(ball);
                run.MoveTo(c.m_target2);
                // The level starts this step itself while the ball hangs over a target that has
                // none for it.
                run.Frame.playTransIndex(c.m_t1, false);
                run.Host.Advance(0.2);
                run.Release();
                // The flag is true although the drop started nothing, so it cannot alone decide
                // that the ball was used up.
                Assert.True(run.Frame.isObj1AndObj2HaveEvent);
                break;
        }
        // Long enough for a flight back to land, while m_t1, where it was started, is still
        // playing.
        run.Host.Advance(0.6);
        Assert.Equal(after, string.Join(" ", run.Backpack));
        Assert.All(run.Hud.m_BackPack.Children, copy => Assert.True(copy.Visible));
        // No flying icon may be left on the root, whichever way the drop ended.
        Assert.DoesNotContain(run.Root.Children, o => o is UI_ItemBall or UI_ItemBomb);
        Assert.Equal(stepPlayed, c.m_t1.IsPlaying);
        Assert.False(run.Frame.m_block.Visible);
        Assert.False(DragAndDropManager.inst.dragging);
    }

    [Fact]
    public void A_dragged_copy_leaves_the_backpack_and_the_agent_carries_it_under_the_finger()
    {
        using var run = new FrameRun();
        run.PickUp(run.Content.m_item);
        run.Grab(run.Copy("item"));
        var agent = DragAndDropManager.inst.dragAgent;
        Assert.True(DragAndDropManager.inst.dragging);
        // The copy leaves when the drag starts, not when it is dropped.
        Assert.Empty(run.Backpack);
        Assert.Equal(UI_ItemBall.URL, agent.Url);
        // The frame passes the dragged item's name and type on as strings, the type without its
        // UI_ prefix.
        Assert.Equal("item", ConstValueManager.inst.clickItem2DataNameString);
        Assert.Equal("ItemBall", ConstValueManager.inst.clickItem2DataTypeString);
        run.MoveTo(new Vector2(300, 700));
        Assert.Equal(new Vector2(300, 700), agent.Position);
        run.Release();
        Assert.False(DragAndDropManager.inst.dragging);
    }

    [Fact]
    public void A_target_glows_from_the_first_move_over_it_until_the_finger_leaves_every_target_or_lets_go()
    {
        using var run = new FrameRun();
        var c = run.Content;
        // The bomb has no step on m_target, unlike the ball, so it can be dropped there and still
        // come back.
        run.PickUp(c.m_item3);
        run.Grab(run.Copy("item3"));
        run.MoveTo(c.m_target);
        Assert.True(c.m_target.m_selected.IsPlaying);
        Assert.False(c.m_target2.m_selected.IsPlaying);
        Assert.Same(c.m_target, run.Root.FocusedObject);

        // straight from one target onto the next: both glow until the finger is over no target
        run.MoveTo(c.m_target2);
        Assert.True(c.m_target.m_selected.IsPlaying);
        Assert.True(c.m_target2.m_selected.IsPlaying);
        // Targets passed over are collected in order, and the list is what gets switched off when
        // the finger reaches an empty spot.
        Assert.Equal([c.m_target, c.m_target2], run.Frame.m_lastObjs);
        run.MoveTo(run.Nowhere);
        Assert.False(c.m_target.m_selected.IsPlaying);
        Assert.False(c.m_target2.m_selected.IsPlaying);

        run.MoveTo(c.m_target);
        // The glow has to last without further moves of the finger.
        run.Host.Advance(1);
        Assert.True(c.m_target.m_selected.IsPlaying);
        run.Release();
        Assert.False(c.m_target.m_selected.IsPlaying);
        run.Host.Advance(0.6);
        Assert.Equal(["item3"], run.Backpack);
    }

    [Fact]
    public void The_trash_glows_while_an_item_is_over_it_and_reads_its_drop_callback_when_the_drop_comes()
    {
        using var run = new FrameRun();
        var trash = run.Hud.m_comTrash;
        run.PickUp(run.Content.m_item);
        var dropped = new List<string>();
        // through the component's own slot: the trash has no second one of its own
        ((UiComponent)trash).onDropOn = (item, target) => dropped.Add(item + " on " + target);
        run.Grab(run.Copy("item"));
        run.MoveTo(trash);
        Assert.Contains(trash, run.Frame.m_lastObjs);
        run.Release();
        Assert.Equal(["item on comTrash"], dropped);
        Assert.Equal(1, trash.OnDrop.Count);
    }
}
