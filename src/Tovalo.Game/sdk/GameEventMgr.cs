/*
 * Delivers events between SDK classes that need not know each other. Layer and event key are
 * folded into one integer, which finds a ListenerWrap holding that event's handlers in a linked
 * list. Send runs them synchronously on the caller's thread, before it returns. Subscribers must
 * unsubscribe with the same method and target, key and layer they subscribed with, because the bus
 * holds their delegates until then or until a clean-up.
 */
using System.Globalization;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>A bus handler; it receives the composite key (layer × 65536 + event key).</summary>
public delegate void OnEvent(int key, object[] param);

public static class TEventLayer
{
    /// <summary>Keys per layer; an event key must lie in 0 ≤ key &lt; maxEventCount.</summary>
    public const int maxEventCount = 65536;

    /// <summary>
    /// The number is the layer's block of composite keys: PAUSE_GAME (1000) in AUDIO_EVT (2)
    /// becomes 2 × 65536 + 1000 = 132072. The same event in another layer is a separate entry.
    /// </summary>
    public enum LayerEnum
    {
        KERNEL_EVT = 0,
        UI_EVT = 1,
        AUDIO_EVT = 2,
        GAMEPLAY_EVT = 3,
        CORVANE_INTERNAL = 4,
    }
}

/// <summary>
/// Values must stay below TEventLayer.maxEventCount, or TryKey refuses them.
/// </summary>
public enum TGlobalEvents
{
    PAUSE_GAME = 1000,
    LIVE_GAME = 1001,
    APP_ISBACKGROUND = 1002,
    APP_ISFOCUS = 1003,
    UI_LOCALIZE = 1004,
    RECORD_PURCHASE_REQUEST = 6000,
    RECORD_PURCHASE_PURCHASE_SUCCESS = 6001,
    RECORD_PURCHASE_PURCHASE_FAIL = 6002,
    RECORD_PURCHASE_PURCHASE_SUCCESSONLY = 6003,
}

public sealed class TGameEventMgrSettings { }

public interface IGameEventReceiver
{
    void RegisterEvents();
    void UnRegisterEvents();
}

public interface IGameEventSender { }

/// <summary>The SDK's publish and subscribe bus: handlers by layer and event key, run at once in subscription order.</summary>
public sealed class GameEventMgr : Singleton<GameEventMgr>
{
    Dictionary<int, ListenerWrap> mAllListenerMap;

    /// <summary>
    /// Must stay non-public and parameterless, since SingletonCreator looks for just such a
    /// constructor and throws without one. The 50 is a starting capacity, not a limit.
    /// </summary>
    GameEventMgr() => mAllListenerMap = new Dictionary<int, ListenerWrap>(50);

    public void InitModule() { }

    public bool Subscribe<K>(K key, OnEvent fun, TEventLayer.LayerEnum layer) where K : struct, IConvertible
    {
        if (!TryKey(key, out var k))
        {
            Log.Warning("键值超出TEventLayer的极限范围:" + KeyText(key));
            return false;
        }
        var c = Composite(layer, k);
        if (!mAllListenerMap.TryGetValue(c, out var wrap)) mAllListenerMap[c] = wrap = new ListenerWrap();
        if (!wrap.Add(fun))
        {
            Log.Warning("Already Register Same Event:" + KeyText(key));
            return false;
        }
        return true;
    }

    public void Unsubscribe<K>(K key, OnEvent fun, TEventLayer.LayerEnum layer) where K : struct, IConvertible
    {
        // an out-of-range key would land in the neighbouring layer
        if (!TryKey(key, out var k)) return;
        if (mAllListenerMap.TryGetValue(Composite(layer, k), out var wrap)) wrap.Remove(fun);
    }

    /// <summary>
    /// True means that a handler list exists for the key, not that a handler ran or succeeded: the
    /// list stays after its last handler is removed, and exceptions are only logged. False means an
    /// unknown or out-of-range key.
    /// </summary>
    public bool Send<K>(K key, TEventLayer.LayerEnum layer, params object[] param) where K : struct, IConvertible
    {
        if (!TryKey(key, out var k))
        {
            Log.Warning("键值超出TEventLayer的极限范围:" + KeyText(key));
            return false;
        }
        var c = Composite(layer, k);
        return mAllListenerMap.TryGetValue(c, out var wrap) && wrap.Fire(c, param);
    }

    /// <summary>Removes every entry of one layer, and none of the next.</summary>
    public void CleanUp(TEventLayer.LayerEnum layer)
    {
        var b = Composite(layer, 0);
        // For UI_EVT the range is 65536 to 131071. The keys are copied to a list first so that the
        // map is not changed while it is being enumerated.
        var keys = mAllListenerMap.Keys.Where(c => c >= b && c < b + TEventLayer.maxEventCount).ToList();
        foreach (var c in keys) mAllListenerMap.Remove(c);
    }

    /// <summary>
    /// Drops the handlers of all layers; long-lived subscribers such as CorvaneAppState hear
    /// nothing more until they subscribe again.
    /// </summary>
    public void CleanUpAll() => mAllListenerMap = new Dictionary<int, ListenerWrap>(50);

    static int Composite(TEventLayer.LayerEnum layer, int k) => unchecked((int)layer * TEventLayer.maxEventCount + k);

    /// <summary>
    /// Accepts 0 to 65535, so -1 and 65536 are refused, as is an unsigned value too large for a
    /// long, through the catch. The check keeps a key from spilling into another layer's block.
    /// </summary>
    static bool TryKey<K>(K key, out int k) where K : struct, IConvertible
    {
        k = 0;
        long v;
        try { v = key.ToInt64(CultureInfo.InvariantCulture); }
        catch (OverflowException) { return false; }
        if (v < 0 || v >= TEventLayer.maxEventCount) return false;
        k = (int)v;
        return true;
    }

    static string KeyText<K>(K key) where K : struct, IConvertible => key.ToString(CultureInfo.InvariantCulture);

    public sealed class ListenerWrap
    {
        LinkedList<OnEvent>? mEventList;

        public bool Add(OnEvent fun)
        {
            mEventList ??= new LinkedList<OnEvent>();
            // Delegates are equal when method and target match, so the same method of two
            // components counts as two handlers.
            if (mEventList.Contains(fun)) return false;
            mEventList.AddLast(fun);
            return true;
        }

        public void Remove(OnEvent fun) => mEventList?.Remove(fun);

        public bool Fire(int key, object[] param)
        {
            if (mEventList == null) return false;
            var node = mEventList.First;
            while (node != null)
            {
                // a handler that unsubscribes itself loses its successor; the remembered one carries on
                var next = node.Next;
                // Caught per handler, so one that throws does not keep the later ones from
                // running.
                try { node.Value(key, param); }
                catch (Exception e) { Log.Exception(e, "GameEventMgr: handler of event " + key.ToString(CultureInfo.InvariantCulture) + " failed"); }
                // Next is read again after the call, so a handler that the running one subscribes
                // to this same event is still reached in this send.
                node = node.Next ?? next;
            }
            return true;
        }
    }
}
