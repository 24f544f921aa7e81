using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Tovalo.Engine;

/// <summary>Work handed to the main thread; drained once per frame in the order posted.</summary>
public static class MainThread
{
    public static void Post(Action work) => EngineRuntime.Current.Queue.Post(work);

    /// <summary>A task that completes on the main thread once the given real seconds have passed.</summary>
    public static Task DelayRealtime(double seconds) => EngineRuntime.Current.Queue.DelayRealtime(seconds);

    public static bool IsMainThread => Environment.CurrentManagedThreadId == EngineRuntime.Current.MainThreadId;
}

/// <summary>
/// A wait in real seconds that one loop awaits again and again: it resumes exactly where
/// <see cref="MainThread.DelayRealtime"/> would (on the main-thread queue, in the frame whose real time reaches the due
/// time, whatever the time scale), but once running it allocates nothing. One await at a time.
/// </summary>
public sealed class RealtimeDelay
{
    readonly object _gate = new();
    Action? _continuation;
    bool _waiting, _due;

    /// <summary>Starts the wait on the running engine; await the result.</summary>
    public RealtimeDelay Wait(double seconds)
    {
        if (_waiting) throw new InvalidOperationException("this delay is already being waited on");
        _waiting = true;
        _due = false;
        _continuation = null;
        EngineRuntime.Current.Queue.Add(seconds, this);
        return this;
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Called by the queue when the time has come: the awaiting code is queued like a completed task's.</summary>
    internal void Complete(MainThreadQueue queue)
    {
        Action? next;
        lock (_gate)
        {
            _due = true;
            next = _continuation;
            _continuation = null;
        }
        if (next != null) queue.Post(next);
    }

    void Attach(Action continuation)
    {
        bool already;
        lock (_gate)
        {
            already = _due;
            if (!already) _continuation = continuation;
        }
        // awaited after it fell due (not on the main thread's frame): resume at the next drain
        if (already) EngineRuntime.Current.Queue.Post(continuation);
    }

    public readonly struct Awaiter(RealtimeDelay delay) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;

        public void GetResult() => delay._waiting = false;

        public void OnCompleted(Action continuation)
        {
            // the flowing form: the awaiting code's execution context comes along (async methods take the other one)
            var context = ExecutionContext.Capture();
            delay.Attach(context == null ? continuation : () => ExecutionContext.Run(context, static c => ((Action)c!)(), continuation));
        }

        public void UnsafeOnCompleted(Action continuation) => delay.Attach(continuation);
    }
}

internal sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();
    // a task's source or a reusable delay, each with the real time it falls due
    readonly List<(double Due, object Waiter)> _delays = new();
    readonly List<object> _due = new();
    readonly EngineClock _clock;

    public MainThreadQueue(EngineClock clock)
    {
        _clock = clock;
        Context = new MainThreadContext(this);
    }

    public SynchronizationContext Context { get; }

    public int Pending => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work);

    public Task DelayRealtime(double seconds)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Add(seconds, tcs);
        return tcs.Task;
    }

    internal void Add(double seconds, object waiter)
    {
        lock (_delays) _delays.Add((_clock.RealTime + Math.Max(0, seconds), waiter));
    }

    /// <summary>Runs what was queued before this call; work posted meanwhile waits for the next frame.</summary>
    public void Drain(Action<Action> invoke)
    {
        if (_delays.Count > 0) CompleteDueDelays();
        // continuations of delays completed just now were posted above, so they run in this frame
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var work); i++)
            invoke(work);
    }

    void CompleteDueDelays()
    {
        lock (_delays)
        {
            for (int i = 0; i < _delays.Count; i++)
            {
                if (_clock.RealTime + 1e-9 < _delays[i].Due) continue;
                _due.Add(_delays[i].Waiter);
                _delays.RemoveAt(i--);
            }
        }
        // completed in the order they were asked for, outside the lock
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i] is RealtimeDelay d) d.Complete(this);
            else ((TaskCompletionSource)_due[i]).TrySetResult();
        }
        _due.Clear();
    }

    sealed class MainThreadContext(MainThreadQueue q) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => q.Post(() => d(state));
        public override void Send(SendOrPostCallback d, object? state) => q.Post(() => d(state));
        public override SynchronizationContext CreateCopy() => this;
    }
}
