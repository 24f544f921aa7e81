/*
 * Pins down how transitions play, stop, pause, loop, restart and drive other objects. The
 * constructor puts the fixture screen on the root and makes each of the three labels of t0 write
 * its name to a shared list, so tests read the order of events from that list and the positions
 * from the targets. Time moves only through the host, and most advances go slightly past a key so
 * that frame rounding cannot decide the result.
 */
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI.Tests;

public class TransitionTests : UiTest
{
    readonly UiComponent _main;
    readonly UiTransition _t0;
    readonly UiObject _pic, _btn;
    readonly List<string> _hooks = new();

    public TransitionTests()
    {
        _main = Main();
        _t0 = _main.GetTransition("t0")!;
        _pic = _main.GetChild("pic")!;
        _btn = _main.GetChild("btn")!;
        foreach (var label in (string[])["start", "mid", "end"])
            _t0.SetHook(label, () => _hooks.Add(label));
    }

    [Fact]
    public void Transitions_are_found_by_name_and_index()
    {
        Assert.Same(_t0, _main.GetTransitionAt(0));
        Assert.Same(_main.GetTransition("items"), _main.GetTransitionAt(2));
        // Index 3 is one past the last transition; a lookup that finds nothing returns null and
        // does not throw.
        Assert.Null(_main.GetTransitionAt(3));
        Assert.Null(_main.GetTransition("nope"));
        Assert.Equal(1f, _t0.Duration);
        Assert.Equal(0.5f, _t0.GetLabelTime("mid"));
    }

    [Fact]
    public void Playing_once_moves_the_target_applies_keys_fires_hooks_and_completes_once()
    {
        int done = 0;
        _t0.Play(() => done++);
        Assert.True(_t0.IsPlaying);
        Assert.Equal(["start"], _hooks); // time 0 acts at once
        Host.Advance(0.5);
        // The picture runs from 10 to 110 in one second, so halfway it stands near 60; the range
        // allows for frame steps.
        Assert.InRange(_pic.X, 59, 61);
        Assert.False(_btn.Visible);
        Assert.Equal(["start", "mid"], _hooks);
        Host.Advance(0.55);
        Assert.Equal(110, _pic.X);
        Assert.False(_t0.IsPlaying);
        Assert.Equal(["start", "mid", "end"], _hooks);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Hooks_fire_once_per_pass_in_time_order_when_one_frame_steps_over_everything(int times, int passes)
    {
        // One frame of 10 seconds outlasts even three passes of 1 second, so every label must be
        // caught up within that single frame.
        Host.Step = 10;
        _t0.Play(times);
        Host.Frame();
        var expected = Enumerable.Range(0, passes).SelectMany(_ => new[] { "start", "mid", "end" });
        Assert.Equal(expected, _hooks);
        Assert.False(_t0.IsPlaying);
    }

    [Fact]
    public void Playing_forever_loops_until_stopped_and_stop_leaves_the_end_state()
    {
        _t0.Play(-1);
        // Passes start at 0, 1, 2 and 3 seconds and end at 1, 2 and 3, hence four starts and three
        // ends.
        Host.Advance(3.5);
        Assert.True(_t0.IsPlaying);
        Assert.Equal(3, _hooks.Count(h => h == "end"));
        Assert.Equal(4, _hooks.Count(h => h == "start"));
        // Set against the end state by hand, so that the button is hidden again only if Stop
        // itself applies the final keys.
        _btn.Visible = true;
        _t0.Stop();
        Assert.False(_t0.IsPlaying);
        Assert.Equal(110, _pic.X);
        Assert.False(_btn.Visible);
        int hooks = _hooks.Count;
        Host.Advance(1);
        Assert.Equal(hooks, _hooks.Count);
    }

    [Fact]
    public void Stop_can_leave_the_target_where_it_stands_and_does_not_complete_unless_asked()
    {
        int done = 0;
        _t0.Play(() => done++);
        // A quarter of the way in, the target stands at neither end, so a jump to the end state
        // would show.
        Host.Advance(0.25);
        float x = _pic.X;
        _t0.Stop(setToEnd: false);
        Assert.Equal(x, _pic.X);
        Assert.Equal(0, done);
        _t0.Play(() => done++);
        // The count of 1 comes from this play alone; the callback of the play stopped earlier is
        // never run.
        _t0.Stop(runCompletion: true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Delay_and_time_scale_shape_the_play_in_game_time()
    {
        int done = 0;
        // At double speed the 0.5 second delay lasts 0.25 seconds and the 1 second body 0.5, so
        // the play ends 0.75 seconds after the call. The advances around the freeze add up to 0.2
        // + 0.1 + 0.55 = 0.85.
        _t0.TimeScale = 2;
        _t0.Play(1, 0.5f, () => done++);
        Assert.Empty(_hooks);
        Host.Advance(0.2);
        Assert.Empty(_hooks); // the delay counts scaled time too: 0.25 s here
        Host.Advance(0.1);
        Assert.Equal(["start"], _hooks);

        // Transitions follow the engine's time scale, unlike UiTimers, so five seconds at zero
        // move nothing.
        Time.TimeScale = 0;
        Host.Advance(5);
        Assert.Equal(["start"], _hooks);
        Assert.True(_t0.IsPlaying);
        Time.TimeScale = 1;
        Host.Advance(0.55);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Pause_holds_and_resume_goes_on()
    {
        _t0.Play();
        Host.Advance(0.25);
        _t0.Pause();
        float x = _pic.X;
        Host.Advance(2);
        Assert.Equal(x, _pic.X);
        // A paused transition still counts as playing; IsPaused tells the two apart.
        Assert.True(_t0.IsPlaying);
        Assert.True(_t0.IsPaused);
        _t0.Resume();
        // 0.25 seconds before the pause and 0.8 after make 1.05, just past the end; the 2 paused
        // seconds do not count.
        Host.Advance(0.8);
        Assert.False(_t0.IsPlaying);
    }

    [Fact]
    public void Playing_again_while_playing_starts_over()
    {
        _t0.Play();
        Host.Advance(0.6);
        _t0.Play();
        // Restarting puts the target back at its start value within the call, before another frame
        // runs.
        Assert.Equal(10, _pic.X);
        Assert.Equal(["start", "mid", "start"], _hooks);
        // Measured from the first Play this would be 1.5 seconds and long finished; measured from
        // the second it is 0.9.
        Host.Advance(0.9);
        Assert.True(_t0.IsPlaying);
        Host.Advance(0.15);
        Assert.False(_t0.IsPlaying);
    }

    [Fact]
    public void At_one_time_keys_act_before_labels_fire()
    {
        // Null until the hook runs, so a hook that never fired fails the assertion as well.
        bool? visibleAtMid = null;
        _t0.SetHook("mid", () => visibleAtMid = _btn.Visible); // the visible key stands at the label's time
        _t0.Play();
        Host.Advance(0.6);
        Assert.False(visibleAtMid);
    }

    [Fact]
    public void A_hook_may_restart_its_own_transition_and_cleared_hooks_stay_silent()
    {
        int restarts = 0;
        // Replaces the constructor's hook for this label, which is why "mid" is missing from the
        // list below. The counter lets only the first firing restart; otherwise each pass would
        // start over at its middle.
        _t0.SetHook("mid", () => { if (restarts++ == 0) _t0.Play(); });
        _t0.Play();
        Host.Advance(0.55);
        Assert.Equal(["start", "start"], _hooks);
        // The restarted pass still crosses "mid" and "end" during the next advance, but no
        // callback is left to record them.
        _t0.ClearHooks();
        Host.Advance(2);
        Assert.Equal(["start", "start"], _hooks);
        // Outside strict mode an unknown label does not throw.
        _t0.SetHook("no such label", () => { });
    }

    [Fact]
    public void Autoplay_runs_while_the_component_is_on_the_root()
    {
        var fade = _main.GetTransition("fade")!;
        Assert.True(fade.AutoPlay);
        Assert.True(fade.IsPlaying);
        Root.RemoveChild(_main);
        Assert.False(fade.IsPlaying);

        var off = Main(onRoot: false);
        Assert.False(off.GetTransition("fade")!.IsPlaying);
        Root.AddChild(off);
        Assert.True(off.GetTransition("fade")!.IsPlaying);

        var t0 = off.GetTransition("t0")!;
        // The component is already on the root, so turning autoplay on starts the transition at
        // once. With -1 it loops, and so is still running after 2.5 seconds, well over its 1
        // second length.
        t0.SetAutoPlay(true, -1, 0);
        Assert.True(t0.IsPlaying);
        Host.Advance(2.5);
        Assert.True(t0.IsPlaying);
    }

    [Fact]
    public void A_transition_plays_on_a_component_not_yet_on_the_root()
    {
        var off = Main(onRoot: false);
        off.GetTransition("t0")!.Play();
        Host.Advance(1.05);
        Assert.Equal(110, off.GetChild("pic")!.X);
    }

    [Fact]
    public void Instant_items_set_pages_play_sounds_clips_child_transitions_texts_and_icons()
    {
        var sounds = new List<(string, float)>();
        // The replacement is static and stays in force until the base class restores the default
        // on Dispose.
        UiConfig.PlaySound = (name, volume) => sounds.Add((name, volume));
        var items = _main.GetTransition("items")!;
        var label = Child<UiTextField>(_main, "label");
        var clip = Child<UiMovieClip>(_main, "clip");
        var selected = Child<UiComponent>(_main, "target").GetTransition("selected")!;
        // Starts from a colour other than black, so the black key at time 0 leaves a visible
        // change.
        label.Color = Rgba.White;

        items.Play();
        Assert.True(selected.IsPlaying);
        Assert.Equal(Rgba.Black, label.Color);
        Host.Advance(0.12);
        Assert.Equal([("click", 0.5f)], sounds);
        Host.Advance(0.1);
        Assert.Equal("c", _main.GetController("c1")!.SelectedPage);
        Assert.Equal("Page C", label.Text);
        Host.Advance(0.1);
        Assert.True(clip.Playing);
        Assert.Equal(1, clip.Frame);
        Assert.Equal(Rgba.Black, label.Color); // held until the next key
        Host.Advance(0.1);
        Assert.Equal(new Rgba(255, 0, 0), label.Color);
        Assert.Equal("Done", _btn.Text);
        Assert.IsType<UiButton>(Child<UiLoader>(_main, "ld").Component);
        // The later advances do not play the sound again.
        Assert.Single(sounds);
    }

    [Fact]
    public void A_looping_highlight_starts_once_and_comes_to_rest_when_stopped()
    {
        var item = Child<UiComponent>(_main, "target");
        var selected = item.GetTransition("selected")!;
        var pic = item.GetChild("pic")!;
        selected.Play(-1);
        Host.Advance(0.1);
        Assert.True(pic.ScaleX > 1);
        Host.Advance(2);
        Assert.True(selected.IsPlaying);
        // Stop applies the end state by default, which brings the scale back to exactly 1 wherever
        // in the loop it was.
        selected.Stop();
        Assert.Equal(1, pic.ScaleX);
    }
}
