using System.Numerics;

namespace Tovalo.Engine;

public enum PointerAction : byte { Down, Move, Up }

/// <summary>One pointer event in design coordinates (640 × 1136 portrait).</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);

/// <summary>Sees pointer events before the UI does; an overlay drawn above the game (a full-screen card, the
/// engine's own canvas) takes the touches that land on it.</summary>
public interface IPointerInterceptor
{
    /// <summary>Higher sees events first.</summary>
    int InputOrder => 0;
    /// <summary>True takes the event: nobody after this interceptor, the UI included, sees it.</summary>
    bool Intercept(in PointerEvent e);
}

/// <summary>The single touch: the hosts feed it, the UI reads this frame's events.</summary>
public static class Input
{
    public static void AddInterceptor(IPointerInterceptor interceptor) => S.AddInterceptor(interceptor);
    public static void RemoveInterceptor(IPointerInterceptor interceptor) => S.Interceptors.Remove(interceptor);

    static InputState S => EngineRuntime.Current.InputState;

    public static bool MultiTouchEnabled { get; set; } = true;

    public static Vector2 PointerPosition => S.Position;
    public static bool PointerDown => S.Down;

    /// <summary>Events that arrived since the previous frame, in order.</summary>
    public static IReadOnlyList<PointerEvent> FrameEvents => S.Frame;

    /// <summary>Hosts call this from any point between frames.</summary>
    public static void Feed(PointerEvent e) => S.Enqueue(e);
}

internal sealed class InputState
{
    readonly List<PointerEvent> _incoming = new(16), _arrived = new(16);
    public readonly List<PointerEvent> Frame = new(16);
    public readonly List<IPointerInterceptor> Interceptors = new(4);
    public Vector2 Position;
    public bool Down;

    public void AddInterceptor(IPointerInterceptor i)
    {
        if (Interceptors.Contains(i)) return;
        int at = 0;
        while (at < Interceptors.Count && Interceptors[at].InputOrder >= i.InputOrder) at++;
        Interceptors.Insert(at, i);
    }

    public void Enqueue(PointerEvent e)
    {
        lock (_incoming) _incoming.Add(e);
    }

    public void BeginFrame()
    {
        Frame.Clear();
        lock (_incoming)
        {
            _arrived.AddRange(_incoming);
            _incoming.Clear();
        }
        // interceptors are game code: run them outside the lock the hosts feed through
        foreach (var e in _arrived)
        {
            Position = e.Position;
            if (e.Action == PointerAction.Down) Down = true;
            else if (e.Action == PointerAction.Up) Down = false;
            if (!Intercepted(e)) Frame.Add(e);
        }
        _arrived.Clear();
    }

    bool Intercepted(in PointerEvent e)
    {
        for (int i = 0; i < Interceptors.Count; i++)
            if (Interceptors[i].Intercept(e)) return true;
        return false;
    }
}
