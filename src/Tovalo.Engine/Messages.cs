namespace Tovalo.Engine;

/// <summary>The messages a component accepts from native modules, by name.</summary>
public sealed class MessageTable
{
    readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);

    public MessageTable On(string message, Action<string> handler)
    {
        _handlers[message] = handler;
        return this;
    }

    public bool TryGet(string message, out Action<string> handler) => _handlers.TryGetValue(message, out handler!);

    public IEnumerable<string> Names => _handlers.Keys;
}

public interface IMessageReceiver
{
    MessageTable AcceptedMessages { get; }
}

/// <summary>Messages to named scene objects, as native modules send them; delivered on the main-thread queue.</summary>
public static class NativeMessages
{
    /// <summary>Thread-safe. Unknown objects and messages are dropped with a warning at delivery.</summary>
    public static void Send(string objectName, string message, string argument)
    {
        var rt = EngineRuntime.Current;
        rt.Queue.Post(() => Deliver(rt, objectName, message, argument));
    }

    static void Deliver(EngineRuntime rt, string objectName, string message, string argument)
    {
        var go = rt.FindObject(objectName);
        if (go == null)
        {
            Log.Warning($"message '{message}' to unknown object '{objectName}' dropped");
            return;
        }
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || c is not IMessageReceiver r) continue;
            if (r.AcceptedMessages.TryGet(message, out var handler))
            {
                handler(argument);
                return;
            }
        }
        Log.Warning($"message '{message}' not accepted by '{objectName}'; dropped");
    }
}
