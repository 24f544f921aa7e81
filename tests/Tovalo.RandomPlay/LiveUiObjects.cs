using Tovalo.UI;

namespace Tovalo.RandomPlay;

/// <summary>Counts the UI objects that are still alive: every object made while it listens is held weakly, and what a
/// full collection leaves standing is alive. One listens at a time.</summary>
public sealed class LiveUiObjects : IDisposable
{
    readonly List<WeakReference<UiObject>> _made = new(4096);
    readonly Action<UiObject> _note;

    public LiveUiObjects()
    {
        if (UiObject.Constructed != null) throw new InvalidOperationException("another count of live UI objects is running");
        _note = o =>
        {
            Made++;
            // the count's own list must not be what grows: what the collector took already goes when it is full
            if (_made.Count == _made.Capacity && _made.Count >= 4096) Prune();
            _made.Add(new WeakReference<UiObject>(o));
        };
        UiObject.Constructed = _note;
    }

    /// <summary>UI objects made since the count began.</summary>
    public long Made { get; private set; }

    /// <summary>After a full collection: the objects made since the count began that are still reachable.</summary>
    public int CountAlive()
    {
        Collect();
        Prune();
        if (_made.Capacity > 2 * _made.Count + 4096) _made.Capacity = 2 * _made.Count + 4096;
        return _made.Count;
    }

    void Prune()
    {
        int w = 0;
        for (int r = 0; r < _made.Count; r++)
            if (_made[r].TryGetTarget(out _)) _made[w++] = _made[r];
        _made.RemoveRange(w, _made.Count - w);
    }

    /// <summary>The live objects themselves (after a collection), for a report of what stays.</summary>
    public List<UiObject> Alive()
    {
        CountAlive();
        var list = new List<UiObject>(_made.Count);
        foreach (var r in _made)
            if (r.TryGetTarget(out var o)) list.Add(o);
        return list;
    }

    /// <summary>Of the live objects (counted last), those already disposed: what something still holds after its end.</summary>
    public int CountDisposed()
    {
        int n = 0;
        foreach (var r in _made)
            if (r.TryGetTarget(out var o) && o.IsDisposed) n++;
        return n;
    }

    /// <summary>A full, blocking collection with finalisers run; then the managed heap's size.</summary>
    public static long Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public void Dispose()
    {
        if (UiObject.Constructed == _note) UiObject.Constructed = null;
    }
}
