using System.Numerics;

namespace Tovalo.Engine;

public enum PointerAction : byte { Down, Move, Up }

/// <summary>One pointer event in design coordinates (640 × 1136 portrait).</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);

/// <summary>The single touch: the hosts feed it, the UI reads this frame's events.</summary>
public static class Input
{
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
    readonly List<PointerEvent> _incoming = new(16);
    public readonly List<PointerEvent> Frame = new(16);
    public Vector2 Position;
    public bool Down;

    public void Enqueue(PointerEvent e)
    {
        lock (_incoming) _incoming.Add(e);
    }

    public void BeginFrame()
    {
        Frame.Clear();
        lock (_incoming)
        {
            Frame.AddRange(_incoming);
            _incoming.Clear();
        }
        foreach (var e in Frame)
        {
            Position = e.Position;
            if (e.Action == PointerAction.Down) Down = true;
            else if (e.Action == PointerAction.Up) Down = false;
        }
    }
}
