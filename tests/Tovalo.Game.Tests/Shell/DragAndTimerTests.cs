/*
 * Tests dragging, delayed tasks and the single storage of UI callbacks. For a drag, Target puts a
 * wired trash on the root and records what is dropped on it, and Drag presses, starts the shared
 * manager and moves the pointer, leaving the button down so that the test decides how the drag
 * ends. A scene change replaces the manager, so its instance must be read again afterwards. The
 * timer test moves game time by hand, and the last test inspects the component classes by
 * reflection without starting a run.
 */
using System.Numerics;
using System.Reflection;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Shell;

public class DragAndTimerTests
{
    /// <summary>A wired drop target on the root, and where its child lies.</summary>
    static (UI_compTrash Target, Vector2 OnChild, List<string> Drops) Target(float x = 200, float y = 400)
    {
        var target = UI_compTrash.CreateInstance();
        target.Name = "trash";
        target.SetPosition(x, y);
        UiRoot.Instance.AddChild(target);
        var drops = new List<string>();
        // Records both names, so a test can tell that the handler received the target itself and
        // not the child under the pointer.
        target.onDropOn = (item, on) => drops.Add(item + " on " + on);
        target.stateBangdingSelected();
        var child = target.m_BtnTrash;
        // The point lies on the child, so a drop there only counts if it is passed up to the
        // target.
        return (target, UiPointer.TouchPoint(child), drops);
    }

    static void Drag(EntryRun run, Vector2 from, Vector2 to, string item = "apple")
    {
        // The pointer is already down when the drag starts, and it stays down when this returns;
        // the caller has to release it or end the drag in another way.
        run.Host.Pointer.Down(from.X, from.Y);
        DragAndDropManager.inst.StartDrag(null, "ui://9floto8kt2n215", new UiGraph { Name = item }, 0);
        run.Host.Pointer.Move((from.X + to.X) / 2, (from.Y + to.Y) / 2);
        run.Host.Pointer.Move(to.X, to.Y);
    }

    [Fact]
    public void A_drop_on_a_child_of_a_wired_target_reaches_the_target_and_one_elsewhere_reaches_nobody()
    {
        using var run = new EntryRun();
        run.Enter();
        var (target, onChild, drops) = Target();
        var manager = DragAndDropManager.inst;
        Drag(run, new Vector2(20, 20), onChild);
        Assert.True(manager.dragging);
        Assert.Same(UiRoot.Instance, manager.dragAgent.Parent);
        Assert.Equal(onChild, manager.dragAgent.Position);
        run.Host.Pointer.Up();
        Assert.Equal(["apple on trash"], drops);
        Assert.False(manager.dragging);

        // Starts on the target and ends away from it: only the place of release counts, so the
        // list of drops stays as it was.
        Drag(run, onChild, new Vector2(600, 1100), "pear");
        run.Host.Pointer.Up();
        Assert.Equal(["apple on trash"], drops);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Starting_during_a_drag_is_ignored_and_cancel_without_one_does_nothing()
    {
        using var run = new EntryRun();
        run.Enter();
        var manager = DragAndDropManager.inst;
        manager.Cancel();
        Assert.False(manager.dragging);
        var (_, onChild, drops) = Target();
        Drag(run, new Vector2(20, 20), new Vector2(30, 30), "first");
        // The second item must not replace the first, which the name in the recorded drop proves.
        manager.StartDrag(null, "ui://9floto8kt2n215", new UiGraph { Name = "second" }, 0);
        run.Host.Pointer.Move(onChild.X, onChild.Y);
        run.Host.Pointer.Up();
        Assert.Equal(["first on trash"], drops);
        Assert.Equal(int.MaxValue, manager.dragAgent.SortingOrder);
        // The agent lies above everything at the pointer's position. If it took touches, it would
        // be hit itself instead of the target below it.
        Assert.False(manager.dragAgent.Touchable);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("level")]
    [InlineData("story")]
    public void A_drag_in_progress_at_a_scene_change_ends_without_a_drop_and_the_next_access_makes_a_new_manager(string change)
    {
        using var run = new EntryRun();
        run.Enter();
        var (_, onChild, drops) = Target();
        var old = DragAndDropManager.inst;
        // The pointer is left down over the wired child, where a release would count as a drop had
        // the scene not changed.
        Drag(run, new Vector2(20, 20), onChild);
        switch (change)
        {
            case "main": run.Game.ChangeSceneToMain(); break;
            case "level": run.Game.ChangeSceneToLevel("7"); break;
            default: run.Game.ChangeSceneToStory(2); break;
        }
        Assert.True(old.dragAgent.IsDisposed);
        Assert.False(old.dragging);
        run.Host.Pointer.Up();
        Assert.Empty(drops);
        var fresh = DragAndDropManager.inst;
        // The old manager's agent is disposed, so going on with that instance would leave the next
        // drag without a usable agent.
        Assert.NotSame(old, fresh);
        Assert.False(fresh.dragAgent.IsDisposed);
    }

    [Fact]
    public void A_Timer_task_runs_once_after_its_game_time_delay_waits_while_time_stands_and_never_for_a_destroyed_owner()
    {
        using var run = new EntryRun();
        var owner = new GameObject("owner").AddComponent<DataControllerFree>();
        var doomed = new GameObject("doomed").AddComponent<DataControllerFree>();
        int ran = 0, never = 0;
        Timer.Schedule(owner, 1f, () => ran++);
        Timer.Schedule(doomed, 0.5f, () => never++);
        // The static field holds the owner passed last. The first task must still run after that
        // owner is destroyed, so tasks do not depend on this field.
        Assert.Same(doomed, Timer.behaviour);
        EngineObject.Destroy(doomed.gameObject);
        // The first task needs 1 s of game time: 0.5 s pass here, none during the 3 s at scale 0,
        // and 0.6 s afterwards make 1.1 s. The other task's 0.5 s would be over already, but its
        // owner was destroyed before that.
        run.Host.Advance(0.5);
        Time.TimeScale = 0;
        run.Host.Advance(3);
        Assert.Equal(0, ran);
        Time.TimeScale = 1;
        run.Host.Advance(0.6);
        Assert.Equal(1, ran);
        // Two more seconds would show a task that repeats.
        run.Host.Advance(2);
        Assert.Equal((1, 0), (ran, never));
        Assert.Throws<ArgumentNullException>(() => Timer.Schedule(owner, 1f, null!));
    }

    /// <summary>A component of no consequence, to own routines.</summary>
    public sealed class DataControllerFree : Component { }

    [Fact]
    public void No_component_class_of_the_game_declares_a_second_slot_under_a_slot_name()
    {
        // a class of its own "onDropOn" (the trash has one in its design) would hide the one the wiring reads:
        // two slots, picked by the type of the reference
        string[] slots = ["onDropOn", "onClicked", "onSwitch"];
        // DeclaredOnly leaves out inherited members, so a class that merely uses the base's slot
        // is not reported.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var offenders = new List<string>();
        foreach (var asm in new[] { typeof(UiComponent).Assembly, GameAssembly.Assembly })
        foreach (var t in asm.GetTypes())
        {
            // UiComponent itself is skipped, because it is the one class that may declare the
            // slots.
            if (t == typeof(UiComponent) || !typeof(UiComponent).IsAssignableFrom(t)) continue;
            // Only fields, properties and events are reported; a method with a slot's name would
            // not store a second callback.
            foreach (var m in t.GetMembers(declared))
                if (slots.Contains(m.Name) && m.MemberType is MemberTypes.Field or MemberTypes.Property or MemberTypes.Event)
                    offenders.Add(t.FullName + "." + m.Name);
        }
        Assert.Empty(offenders);
        // Set through the derived type and read through the base type: both give the same delegate
        // only when there is a single slot behind them.
        UiComponent asBase = new UI_compTrash();
        var trash = (UI_compTrash)asBase;
        trash.onDropOn = (_, _) => { };
        Assert.Same(trash.onDropOn, asBase.onDropOn);
    }
}
