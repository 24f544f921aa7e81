using System.Collections.Concurrent;

namespace Tovalo.Engine;

/// <summary>Work handed to the main thread; drained once per frame in the order posted.</summary>
public static class MainThread
{
    public static void Post(Action work) => EngineRuntime.Current.Queue.Post(work);

    /// <summary>A task that completes on the main thread once the given real seconds have passed.</summary>
    public static Task DelayRealtime(double seconds) => EngineRuntime.Current.Queue.DelayRealtime(seconds);

    public static bool IsMainThread => Environment.CurrentManagedThreadId == EngineRuntime.Current.MainThreadId;
}

internal sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();
    readonly List<(double Due, TaskCompletionSource Tcs)> _delays = new();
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
        lock (_delays) _delays.Add((_clock.RealTime + Math.Max(0, seconds), tcs));
        return tcs.Task;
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
        List<TaskCompletionSource>? due = null;
        lock (_delays)
        {
            for (int i = 0; i < _delays.Count; i++)
            {
                if (_clock.RealTime + 1e-9 < _delays[i].Due) continue;
                (due ??= new()).Add(_delays[i].Tcs);
                _delays.RemoveAt(i--);
            }
        }
        if (due != null) foreach (var tcs in due) tcs.TrySetResult();
    }

    sealed class MainThreadContext(MainThreadQueue q) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => q.Post(() => d(state));
        public override void Send(SendOrPostCallback d, object? state) => q.Post(() => d(state));
        public override SynchronizationContext CreateCopy() => this;
    }
}
