/*
 * Runs coroutines as enumerators advanced one yield at a time. Step moves a routine to its next
 * yield, and Plan turns the yielded object into a wait: a kind plus a due time, a frame number or
 * another routine. The routine is due for its next Step once ReadyInUpdate or ReadyAtEndOfFrame
 * returns true; neither check changes any state. The yield instructions carry at most a duration,
 * so the due time lives in the Routine.
 */
using System.Collections;

namespace Tovalo.Engine;

/// <summary>A yield instruction. Instances hold no running state, so they can be cached and reused.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits in game seconds; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits in real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits in milliseconds of real time.</summary>
public sealed class WaitForMilliseconds(int milliseconds) : YieldInstruction
{
    public int Milliseconds { get; } = milliseconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

internal enum WaitKind : byte { NextFrame, GameTime, RealTime, EndOfFrame, Routine }

/// <summary>A resumable routine owned by a component.</summary>
public sealed class Routine
{
    internal IEnumerator? body;
    /// <summary>
    /// Stack of enumerators yielded by the body or by one another; the last one runs, and the one
    /// below resumes when it ends.
    /// </summary>
    List<IEnumerator>? _nested;
    internal WaitKind kind;
    internal double until;
    internal long readyFrame;
    internal Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Also the path for a body that ends or throws, so a routine waiting for this one goes on in
    /// all three cases.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        body = null;
        _nested = null;
        waitingFor = null;
    }

    IEnumerator? Top => _nested is { Count: > 0 } ? _nested[^1] : body;

    /// <summary>Advances to the next yield, or to the end.</summary>
    internal void Step(EngineClock clock)
    {
        while (!IsDone)
        {
            var it = Top;
            if (it == null) { Stop(); return; }
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {Owner.GetType().Name} on '{Owner.gameObject.Name}'");
                Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded then must
            // not be planned.
            if (IsDone) return;
            if (!more)
            {
                // A finished inner enumerator hands back to its parent in the same step, without
                // costing a frame.
                if (_nested is { Count: > 0 }) { _nested.RemoveAt(_nested.Count - 1); continue; }
                Stop();
                return;
            }
            if (Plan(it.Current, clock)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it nested a body to run at once.</summary>
    bool Plan(object? current, EngineClock clock)
    {
        // Timed waits also last at least one frame: WaitForSeconds(0) yielded in frame 10 resumes
        // in frame 11 at the earliest.
        readyFrame = clock.FrameCount + 1;
        waitingFor = null;
        switch (current)
        {
            case null:
                kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                kind = WaitKind.GameTime;
                until = clock.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                kind = WaitKind.RealTime;
                until = clock.RealTime + w.Seconds;
                return true;
            case WaitForMilliseconds w:
                kind = WaitKind.RealTime;
                until = clock.RealTime + w.Milliseconds / 1000.0;
                return true;
            case WaitForEndOfFrame:
                kind = WaitKind.EndOfFrame;
                // Yielded in frame 10's update, the wait is over at the end of frame 10; yielded
                // during the end-of-frame phase, it lasts until frame 11, or it would be ready
                // again at once.
                readyFrame = clock.InEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                return true;
            case Routine r:
                kind = WaitKind.Routine;
                waitingFor = r;
                readyFrame = clock.FrameCount;
                return true;
            case IEnumerator inner:
                (_nested ??= new List<IEnumerator>(2)).Add(inner);
                return false;
            default:
                kind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// The 1e-9 absorbs rounding: ten steps of 0.1 add up to 0.9999999999999999 in double, which
    /// still ends a one-second wait. Ask only while the routine is not done, since Stop clears
    /// waitingFor.
    /// </summary>
    internal bool ReadyInUpdate(EngineClock clock) => kind switch
    {
        WaitKind.NextFrame => clock.FrameCount >= readyFrame,
        WaitKind.GameTime => clock.FrameCount >= readyFrame && clock.GameTime >= until - 1e-9,
        WaitKind.RealTime => clock.FrameCount >= readyFrame && clock.RealTime >= until - 1e-9,
        WaitKind.Routine => waitingFor!.IsDone,
        _ => false,
    };

    internal bool ReadyAtEndOfFrame(EngineClock clock) => kind == WaitKind.EndOfFrame && clock.FrameCount >= readyFrame;
}
