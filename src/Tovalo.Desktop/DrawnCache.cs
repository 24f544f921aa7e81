using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tovalo.Desktop;

/// <summary>
/// What the renderer made for drawing (textures, atlases, parsed pictures), kept while it is drawn. An entry goes once it
/// has been left out of the draws for both <see cref="KeepSeconds"/> and <see cref="KeepDraws"/>: the time bound lets a
/// picture that blinks or alternates stay, the count bound keeps a long stall between two draws (a level loading) from
/// dropping what the next draw shows again. Nothing that a draw used is released before that draw's sweep.
/// </summary>
internal sealed class DrawnCache<TKey, TValue> where TKey : notnull
{
    struct Entry
    {
        public TValue Value;
        public long Bytes, LastDraw;
        public double LastSeen;
    }

    /// <summary>How often a sweep looks at every entry.</summary>
    const double SweepSeconds = 1;

    readonly Dictionary<TKey, Entry> _entries;
    readonly Action<TValue> _release;
    double _now, _lastSweep = double.NegativeInfinity;
    long _draw;

    public DrawnCache(Action<TValue> release, double keepSeconds, int keepDraws, IEqualityComparer<TKey>? comparer = null)
    {
        _release = release;
        KeepSeconds = keepSeconds;
        KeepDraws = keepDraws;
        _entries = new Dictionary<TKey, Entry>(comparer);
    }

    public double KeepSeconds { get; }
    public int KeepDraws { get; }
    public int Count => _entries.Count;
    /// <summary>Entries that hold some bytes.</summary>
    public int SizedCount { get; private set; }
    public long Bytes { get; private set; }

    /// <summary>The draw now under way, counted from 1.</summary>
    public long Draw => _draw;
    public double Now => _now;

    /// <summary>Starts a draw at a time of the renderer's clock, in seconds.</summary>
    public void BeginDraw(double now)
    {
        _now = now;
        _draw++;
    }

    /// <summary>The entry, marked as drawn now.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (Unsafe.IsNullRef(ref e))
        {
            value = default!;
            return false;
        }
        e.LastDraw = _draw;
        e.LastSeen = _now;
        value = e.Value;
        return true;
    }

    /// <summary>The entry's value in place, marked as drawn now; a null reference when there is none.</summary>
    public ref TValue Find(TKey key)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (Unsafe.IsNullRef(ref e)) return ref Unsafe.NullRef<TValue>();
        e.LastDraw = _draw;
        e.LastSeen = _now;
        return ref e.Value;
    }

    /// <summary>Adds an entry drawn now; one under the same key is released.</summary>
    public void Add(TKey key, TValue value, long bytes)
    {
        if (_entries.Remove(key, out var old))
        {
            Forgot(old);
        }
        _entries[key] = new Entry { Value = value, Bytes = bytes, LastDraw = _draw, LastSeen = _now };
        Bytes += bytes;
        if (bytes > 0) SizedCount++;
    }

    /// <summary>Releases what the draws have left out for long enough; looks at the entries about once a second.
    /// Returns how many went.</summary>
    public int Sweep()
    {
        if (_now - _lastSweep < SweepSeconds) return 0;
        _lastSweep = _now;
        int gone = 0;
        // removing while enumerating leaves a dictionary's enumerator valid
        foreach (var (key, e) in _entries)
        {
            if (_draw - e.LastDraw < KeepDraws || _now - e.LastSeen < KeepSeconds) continue;
            _entries.Remove(key);
            Forgot(e);
            gone++;
        }
        return gone;
    }

    void Forgot(in Entry e)
    {
        Bytes -= e.Bytes;
        if (e.Bytes > 0) SizedCount--;
        _release(e.Value);
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) _release(e.Value);
        _entries.Clear();
        Bytes = 0;
        SizedCount = 0;
    }
}
