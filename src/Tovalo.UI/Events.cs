using System.Buffers;
using System.Numerics;
using Tovalo.Engine;

namespace Tovalo.UI;

/// <summary>Names of the toolkit's own events, usable with the named-event operations.</summary>
public static class UiEvents
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchMove = "onTouchMove";
    public const string TouchEnd = "onTouchEnd";
    public const string DragStart = "onDragStart";
    public const string DragMove = "onDragMove";
    public const string DragEnd = "onDragEnd";
    public const string Drop = "onDrop";
    public const string Changed = "onChanged";
    public const string ClickItem = "onClickItem";
}

/// <summary>
/// What a handler learns about an event. Contexts are pooled: a handler must not keep one after it returns.
/// </summary>
public sealed class UiEventContext
{
    static readonly Stack<UiEventContext> Pool = new();

    /// <summary>The object whose handler runs.</summary>
    public UiObject? Sender { get; internal set; }
    /// <summary>The object the event started at (the one under the finger for a bubbling event).</summary>
    public UiObject? Initiator { get; internal set; }
    public string Type { get; internal set; } = "";
    /// <summary>The event's data: the dropped object for a drop, the item for a list's item click; null when raised by code without data.</summary>
    public object? Data { get; internal set; }
    /// <summary>The touch position in root coordinates.</summary>
    public Vector2 Position { get; internal set; }
    public int TouchId { get; internal set; }
    /// <summary>The item's index for a list's item click; -1 otherwise.</summary>
    public int Index { get; internal set; } = -1;
    public bool IsDefaultPrevented { get; private set; }
    public bool IsPropagationStopped { get; private set; }

    /// <summary>Cancels what the toolkit would do next (a drag start: the drag does not begin).</summary>
    public void PreventDefault() => IsDefaultPrevented = true;

    /// <summary>Stops a bubbling event before it reaches the ancestors.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    internal static UiEventContext Rent(string type, UiObject? initiator, object? data = null)
    {
        var c = Pool.Count > 0 ? Pool.Pop() : new UiEventContext();
        c.Type = type;
        c.Initiator = initiator;
        c.Sender = initiator;
        c.Data = data;
        c.Index = -1;
        c.TouchId = 0;
        c.Position = UiRuntime.TryCurrent?.Pointer ?? default;
        c.IsDefaultPrevented = false;
        c.IsPropagationStopped = false;
        return c;
    }

    internal static void Return(UiEventContext c)
    {
        c.Sender = null;
        c.Initiator = null;
        c.Data = null;
        if (Pool.Count < 32) Pool.Push(c);
    }
}

/// <summary>
/// The handlers of one event of one object, run in the order added (a handler added twice runs twice).
/// A handler takes the context or nothing.
/// </summary>
public sealed class UiEventListener
{
    readonly List<Delegate> _handlers = new(2);

    internal UiEventListener(UiObject owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    public UiObject Owner { get; }
    public string Type { get; }
    public int Count => _handlers.Count;
    public bool IsEmpty => _handlers.Count == 0;

    public void Add(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void Add(Action<UiEventContext> handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action handler) { _handlers.Clear(); Add(handler); }
    public void Set(Action<UiEventContext> handler) { _handlers.Clear(); Add(handler); }

    /// <summary>Removes every occurrence of the handler.</summary>
    public void Remove(Action handler) => _handlers.RemoveAll(h => h.Equals(handler));
    public void Remove(Action<UiEventContext> handler) => _handlers.RemoveAll(h => h.Equals(handler));

    public void Clear() => _handlers.Clear();

    /// <summary>Runs the handlers as if the event happened, with no event data.</summary>
    public void Call() => Call(null);

    /// <summary>Runs the handlers with the given data.</summary>
    public void Call(object? data)
    {
        if (_handlers.Count == 0) return;
        var ctx = UiEventContext.Rent(Type, Owner, data);
        try { Invoke(ctx); }
        finally { UiEventContext.Return(ctx); }
    }

    internal void Invoke(UiEventContext ctx)
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // handlers may add or remove handlers, or dispose the owner: run the ones present when the event came
        var snapshot = ArrayPool<Delegate>.Shared.Rent(n);
        _handlers.CopyTo(snapshot);
        var sender = ctx.Sender;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ctx.Sender = Owner;
                UiDispatch.Run(snapshot[i], ctx);
            }
        }
        finally
        {
            ctx.Sender = sender;
            System.Array.Clear(snapshot, 0, n);
            ArrayPool<Delegate>.Shared.Return(snapshot);
        }
    }
}

/// <summary>Runs toolkit callbacks through the engine, so an error is logged and destroys wait until it returns.</summary>
internal static class UiDispatch
{
    static Delegate? _handler;
    static UiEventContext? _context;
    static Action? _action;
    static readonly Action RunHandler = InvokeHandler;
    static readonly Action RunAction = InvokeAction;

    public static void Run(Delegate handler, UiEventContext ctx)
    {
        _handler = handler;
        _context = ctx;
        if (EngineRuntime.IsRunning) EngineRuntime.Current.Dispatch(RunHandler);
        else InvokeHandler();
    }

    public static void Run(Action action)
    {
        _action = action;
        if (EngineRuntime.IsRunning) EngineRuntime.Current.Dispatch(RunAction);
        else InvokeAction();
    }

    static void InvokeHandler()
    {
        var h = _handler;
        var c = _context;
        _handler = null;
        _context = null;
        if (h is Action a) a();
        else if (h is Action<UiEventContext> ac) ac(c!);
    }

    static void InvokeAction()
    {
        var a = _action;
        _action = null;
        a?.Invoke();
    }
}
