/*
 * Checks the engine's clock, routines, tweens and main-thread queue by driving a headless host by
 * hand. Each test makes its host first, starts its routines, tweens or queued work, and then moves
 * time with Advance, given in seconds, or Frame, given in whole frames. A routine runs up to its
 * first yield inside Run; what follows runs inside those two calls. The clock, the tweens and the
 * queue are reached through statics, so the order of the calls in a test is part of what it
 * checks.
 */
using System.Collections;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Engine.Tests;

public class TimeAndRoutineTests
{
    /// <summary>
    /// The name is logged only once the instruction lets the routine go on, so the log shows the
    /// order in which waits ended. As a plain IEnumerator it can be handed to Run or yielded as a
    /// nested body.
    /// </summary>
    static IEnumerator Wait(object instruction, List<string> log, string name)
    {
        yield return instruction;
        log.Add(name);
    }

    [Fact]
    public void At_time_scale_zero_game_time_waits_stand_still_and_real_time_waits_go_on()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        var log = new List<string>();
        r.Run(Wait(new WaitForSeconds(1), log, "game"));
        r.Run(Wait(new WaitForSecondsRealtime(1), log, "real"));
        r.Run(Wait(new WaitForMilliseconds(500), log, "ms"));
        // The three waits have already begun, because Run goes to the first yield at once; the new
        // scale has to reach waits under way.
        Time.TimeScale = 0;
        // Only the 500 ms wait ends here, which shows that WaitForMilliseconds counts real time.
        host.Advance(0.51);
        Assert.Equal(["ms"], log);
        host.Advance(3);
        Assert.Equal(["ms", "real"], log);
        Assert.Equal(0, Time.DeltaTime);
        Time.TimeScale = 2;
        // At scale 2, 0.51 s of real time makes 1.02 s of game time, just past the second asked
        // for. The 3.51 s spent at scale zero added nothing.
        host.Advance(0.51);
        Assert.Equal(["ms", "real", "game"], log);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_on_later_frames()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        var frames = new List<long>();
        IEnumerator Body()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
            // Resumes at the end of the same frame, which is why frame 1 is recorded twice.
            yield return WaitForEndOfFrame.Instance;
            frames.Add(Time.FrameCount);
        }
        var routine = r.Run(Body());
        Assert.Equal([0L], frames);
        host.Frame();
        Assert.Equal([0L, 1L, 1L], frames);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_wait_for_other_routines_and_for_nested_bodies()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        var log = new List<string>();
        var inner = r.Run(Wait(new WaitForSeconds(0.5f), log, "inner"));
        IEnumerator Outer()
        {
            yield return inner;
            log.Add("after inner");
            // This body is yielded without Run, so Outer itself has to step through it before
            // going on.
            yield return Wait(new WaitForSeconds(0.25f), log, "nested");
            log.Add("outer done");
        }
        r.Run(Outer());
        // The waits add up to 0.75 s; the rest of the second leaves room for the frames on which
        // each one resumes.
        host.Advance(1);
        Assert.Equal(["inner", "after inner", "nested", "outer done"], log);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_and_a_throwing_routine_ends_alone()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("R").AddComponent<Runner>();
        var other = new GameObject("O").AddComponent<Runner>();
        int ticks = 0, otherTicks = 0;
        IEnumerator Forever(Action tick) { while (true) { tick(); yield return null; } }
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        var a = owner.Run(Forever(() => ticks++));
        var b = other.Run(Forever(() => otherTicks++));
        // Shares its owner with b on purpose: the exception must end this routine and leave its
        // neighbour running.
        var c = other.Run(Throws());
        host.Frame(2);
        Assert.True(c.IsDone);
        EngineObject.Destroy(owner);
        int seen = ticks;
        host.Frame(3);
        Assert.True(a.IsDone);
        Assert.Equal(seen, ticks);
        Assert.False(b.IsDone);
        // One tick inside Run, two in the first frames and three in the later ones make 6.
        Assert.Equal(6, otherTicks);
    }

    [Fact]
    public void Tweens_run_in_game_time_and_die_with_their_owner()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner");
        var log = new List<string>();
        float value = 0;
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add("free")).AppendInterval(0.5f).AppendCallback(() => log.Add("free 2"));
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add("linked")).SetLink(owner);
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("tween done"));

        Time.TimeScale = 0;
        host.Advance(2);
        Assert.Empty(log);
        Assert.Equal(0, value);

        Time.TimeScale = 1;
        EngineObject.Destroy(owner);
        // The linked callback was due at 0.5 s like the free one, so its absence from the log
        // comes from the destroyed owner.
        host.Advance(0.52);
        Assert.Equal(["free"], log);
        // Linear from 0 to 10 over one second gives about 5.2 at 0.52 s; the range allows for
        // frame rounding.
        Assert.InRange(value, 4.9f, 5.5f);
        host.Advance(0.5);
        Assert.Equal(["free", "free 2", "tween done"], log);
        Assert.Equal(10, value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_killed_sequence_runs_no_more_callbacks()
    {
        using var host = new HeadlessHost();
        int n = 0;
        var s = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => n++).AppendInterval(0.2f).AppendCallback(() => n++);
        // Falls between the callbacks at 0.2 s and 0.4 s, so exactly one has run when the sequence
        // is killed.
        host.Advance(0.25);
        s.Kill();
        host.Advance(1);
        Assert.Equal(1, n);
    }
}

public class MainThreadTests
{
    [Fact]
    public void Queued_work_runs_in_posting_order_once_per_frame_and_work_posted_meanwhile_waits_a_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The inner Post happens while the queue is being drained. A drain that went on until the
        // queue was empty would log "3" in the first frame.
        MainThread.Post(() => { log.Add("1"); MainThread.Post(() => log.Add("3")); });
        MainThread.Post(() => log.Add("2"));
        host.Frame();
        Assert.Equal(["1", "2"], log);
        host.Frame();
        Assert.Equal(["1", "2", "3"], log);
    }

    [Fact]
    public void Work_posted_from_other_threads_arrives_on_the_main_thread_in_order()
    {
        using var host = new HeadlessHost();
        var seen = new List<(int, bool)>();
        // The copy k is needed because the closures would otherwise share the loop variable and
        // read its later values.
        var t = new Thread(() => { for (int i = 0; i < 100; i++) { int k = i; MainThread.Post(() => seen.Add((k, MainThread.IsMainThread))); } });
        t.Start();
        // All hundred posts are in the queue before the frame starts, so one frame must deliver
        // them all.
        t.Join();
        host.Frame();
        Assert.Equal(Enumerable.Range(0, 100), seen.Select(s => s.Item1));
        Assert.All(seen, s => Assert.True(s.Item2));
    }

    [Fact]
    public void An_awaited_realtime_delay_resumes_on_the_queue_even_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The body starts in the first frame of Advance, not at Post, so the delay counts from
        // there: 0.9 s is too short and 1.1 s is enough.
        MainThread.Post(async () =>
        {
            log.Add("before");
            await MainThread.DelayRealtime(1);
            log.Add(MainThread.IsMainThread ? "after on main" : "after elsewhere");
        });
        Time.TimeScale = 0;
        host.Advance(0.9);
        Assert.Equal(["before"], log);
        host.Advance(0.2);
        Assert.Equal(["before", "after on main"], log);
    }

    [Fact]
    public void A_reused_realtime_delay_resumes_in_the_frames_a_task_delay_would_and_allocates_nothing_once_running()
    {
        using var host = new HeadlessHost();
        // a step that does not divide the second: each wait counts from the frame it was asked in
        host.Step = 0.37;
        Time.TimeScale = 0;
        var delay = new RealtimeDelay();
        // Room for every entry in advance: a list growing during the measured stretch would count
        // as an allocation.
        var reused = new List<long>(1024);
        var byTask = new List<long>(1024);
        bool taskLoop = true;
        async void Reused()
        {
            while (true)
            {
                await delay.Wait(1);
                reused.Add(Time.FrameCount);
            }
        }
        async void ByTask()
        {
            while (taskLoop)
            {
                await MainThread.DelayRealtime(1);
                byTask.Add(Time.FrameCount);
            }
        }
        Reused();
        ByTask();
        host.Advance(30);
        // A one-second wait takes three steps of 0.37 s (1.11 s), so 30 s, about 81 frames, gives
        // some 27 resumptions.
        Assert.InRange(reused.Count, 20, 30);
        Assert.Equal(byTask, reused);
        // The loop's own wait is still pending, and one delay object serves one wait at a time.
        Assert.Throws<InvalidOperationException>(() => delay.Wait(1));

        // The task loop allocates, so it must be gone before measuring. It reads the flag only
        // after its pending wait, which the next two seconds let finish.
        taskLoop = false;
        host.Advance(2);
        int before = reused.Count;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Advance(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.True(reused.Count - before >= 40);
    }

    [Fact]
    public void A_throwing_task_is_logged_and_the_rest_of_the_queue_runs()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Log.Written is static, so the listener is removed in the finally block even when the
        // frame throws.
        Log.Written += Listen;
        bool ran = false;
        try
        {
            MainThread.Post(() => throw new InvalidOperationException("bad"));
            MainThread.Post(() => ran = true);
            host.Frame();
        }
        finally { Log.Written -= Listen; }
        Assert.True(ran);
        Assert.Contains(errors, e => e.Contains("bad"));
    }
}
