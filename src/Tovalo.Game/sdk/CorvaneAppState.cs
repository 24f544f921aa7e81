/*
 * Receives the engine's pause and focus callbacks, and from the two together decides when the app
 * has gone to the background or come back. OnApplicationPause just stores its state;
 * OnApplicationFocus compares both flags and sends a kernel event on GameEventMgr. The component
 * subscribes its own handlers to those events in Awake, and they run the named actions in binding
 * order. Clearing the bus's kernel layer therefore also cuts off the bound actions until
 * RegisterInternalEvents runs again.
 */
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>Turns the app's pause and focus notifications into the kernel events and runs the actions bound to them.</summary>
public sealed class CorvaneAppState : SingletonMono<CorvaneAppState>
{
    public bool isPause;
    public bool isFocus;
    public OrderedDictionary<string, Action?> OnGameInBackgroudEvents;
    public OrderedDictionary<string, Action?> OnGameIsFocusedEvents;

    public CorvaneAppState()
    {
        OnGameInBackgroudEvents = new OrderedDictionary<string, Action?>(StringComparer.Ordinal);
        OnGameIsFocusedEvents = new OrderedDictionary<string, Action?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The body is empty: a call through Instance does its work by creating the component if there
    /// is none.
    /// </summary>
    public void Initialize() { }

    protected override void Awake() => RegisterInternalEvents();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The bus holds delegates to this component, so without this step it would go on calling a
        // destroyed one.
        UnRegisterInternalEvents();
        OnGameInBackgroudEvents.Clear();
        OnGameIsFocusedEvents.Clear();
    }

    /// <summary>A name bound again keeps its place and takes the new action.</summary>
    public void BindEvent_OnGameInBackgroud(Action action, string eventName) => OnGameInBackgroudEvents[eventName] = action;

    public void BindEvent_OnGameIsFocused(Action action, string eventName) => OnGameIsFocusedEvents[eventName] = action;

    /// <summary>
    /// Removes the name from both lists; a name bound in neither is ignored.
    /// </summary>
    public void UnBindEvent(string eventName)
    {
        OnGameInBackgroudEvents.Remove(eventName);
        OnGameIsFocusedEvents.Remove(eventName);
    }

    protected override void OnApplicationPause(bool state)
    {
        isPause = state;
        Log.Info(string.Format("[OnApplicationPause]isPause {0} isFocus {1}", isPause, isFocus));
    }

    protected override void OnApplicationFocus(bool state)
    {
        isFocus = state;
        Log.Info(string.Format("[OnApplicationFocus]isPause {0} isFocus {1}", isPause, isFocus));
        // Both events need isPause to be true already. Pause(true) then focus(false) sends
        // APP_ISBACKGROUND; focus(true) while isPause is still true sends APP_ISFOCUS; a focus
        // change with isPause false sends nothing.
        if (isFocus && isPause) GameEventMgr.Instance.Send(TGlobalEvents.APP_ISFOCUS, TEventLayer.LayerEnum.KERNEL_EVT);
        if (!isFocus && isPause) GameEventMgr.Instance.Send(TGlobalEvents.APP_ISBACKGROUND, TEventLayer.LayerEnum.KERNEL_EVT);
    }

    public void OnGameInBackgroud(int key, object[] paramList)
    {
        Log.Info("[CorvaneAppState]应用切入到了后台");
        Run(OnGameInBackgroudEvents);
    }

    public void OnGameIsFocused(int key, object[] paramList)
    {
        Log.Info("[CorvaneAppState]应用回到了前台");
        Run(OnGameIsFocusedEvents);
    }

    // an action may bind another while the list runs
    static void Run(OrderedDictionary<string, Action?> actions)
    {
        foreach (var action in actions.Values.ToArray()) action?.Invoke();
    }

    /// <summary>
    /// A second call adds nothing: the bus finds the equal delegates, logs a warning and returns
    /// false.
    /// </summary>
    public void RegisterInternalEvents()
    {
        GameEventMgr.Instance.Subscribe(TGlobalEvents.APP_ISBACKGROUND, OnGameInBackgroud, TEventLayer.LayerEnum.KERNEL_EVT);
        GameEventMgr.Instance.Subscribe(TGlobalEvents.APP_ISFOCUS, OnGameIsFocused, TEventLayer.LayerEnum.KERNEL_EVT);
    }

    public void UnRegisterInternalEvents()
    {
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.APP_ISBACKGROUND, OnGameInBackgroud, TEventLayer.LayerEnum.KERNEL_EVT);
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.APP_ISFOCUS, OnGameIsFocused, TEventLayer.LayerEnum.KERNEL_EVT);
    }
}
