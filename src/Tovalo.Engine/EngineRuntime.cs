/*
 * Holds the state of one game run and drives it a frame at a time. Start puts the instance in a
 * static field, and code such as Audio, Screen and Resources reaches it through Current. Objects
 * and components are kept in flat lists; RunFrame loads a requested scene, runs Start and Update
 * callbacks, steps routines, draws, then drops what was destroyed. Destroying has two stages: the
 * target is marked at once, while its OnDestroy waits until _depth says that no callback is on the
 * stack. A host calls Start, then RunFrame for each frame, and Quit when the program closes.
 */
using System.Collections;
using Tovalo.Engine.Graphics;

namespace Tovalo.Engine;

/// <summary>The running engine: objects, the frame loop, clocks, queue, tweens and stores. One at a time.</summary>
public sealed class EngineRuntime
{
    static EngineRuntime? _current;

    readonly List<GameObject> _objects = new(64);
    readonly List<Component> _components = new(256);
    readonly List<Component> _updatable = new(256);
    readonly List<IRenderable> _renderables = new(16);
    /// <summary>
    /// Components whose Start callback is still due; RunStarts empties it once a frame.
    /// </summary>
    readonly List<Component> _startQueue = new(64);
    readonly List<Routine> _routines = new(64);
    readonly List<IFrameSystem> _systems = new(4);
    /// <summary>
    /// Targets already marked destroyed whose OnDestroy and removal from their object are still to
    /// come.
    /// </summary>
    readonly List<EngineObject> _destroyQueue = new(16);
    /// <summary>
    /// Kept as a field so that draining the queue does not allocate a new delegate every frame.
    /// </summary>
    readonly Action<Action> _invokeQueued;
    /// <summary>
    /// How many callbacks are running inside one another. Destroys are finished when it falls back
    /// to 0, so each increment needs its decrement in a finally block.
    /// </summary>
    int _depth;
    bool _flushing;
    /// <summary>
    /// The scene to load at the start of the next frame. A later request overwrites an earlier one,
    /// so the last name asked for wins.
    /// </summary>
    string? _pendingScene;
    double _lastPrefsSave;

    internal readonly EngineClock Clock = new();
    internal readonly MainThreadQueue Queue;
    internal readonly InputState InputState = new();
    internal readonly TweenRunner TweenRunner = new();
    /// <summary>
    /// Filled by Audio.LoadClip with clips whose file was found; a missing name is looked up again
    /// each time. A new engine starts with an empty cache.
    /// </summary>
    internal readonly Dictionary<string, AudioClip> ClipCache = new(StringComparer.Ordinal);
    internal PreferenceStore Prefs { get; }
    /// <summary>
    /// Inside this class the name Audio means the host's sound device, not the static Audio class.
    /// </summary>
    internal IAudioBackend Audio => Options.Audio;

    public EngineOptions Options { get; }
    public DrawList DrawList { get; } = new();
    /// <summary>
    /// The thread that called Start, since the constructor runs there.
    /// </summary>
    public int MainThreadId { get; }

    /// <summary>Posts to the main-thread queue; installed while frames run.</summary>
    public SynchronizationContext MainContext => Queue.Context;
    /// <summary>
    /// Empty until the first scene loads. While SceneUnloading and the OnDestroy callbacks of a
    /// scene change run, it still names the scene being left.
    /// </summary>
    public string ActiveScene { get; private set; } = "";
    public bool QuitRequested { get; private set; }
    public bool IsQuitting { get; private set; }

    public event Action<string>? SceneLoaded;
    /// <summary>A scene is about to be left for another (the name is the scene left); its objects still stand.</summary>
    public event Action<string>? SceneUnloading;

    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("no engine is running");
    public static bool IsRunning => _current != null;

    EngineRuntime(EngineOptions options)
    {
        Options = options;
        MainThreadId = Environment.CurrentManagedThreadId;
        Queue = new MainThreadQueue(Clock);
        Prefs = new PreferenceStore(Path.Combine(options.DataFolder, "prefs.json"));
        _invokeQueued = InvokeQueued;
    }

    /// <summary>Starts a fresh engine, replacing any running one.</summary>
    public static EngineRuntime Start(EngineOptions options)
    {
        // The old run goes first, so its objects are marked destroyed and its sound device
        // disposed before the new one exists. Its components get no OnDestroy.
        _current?.Shutdown();
        PrivateFiles.CreateDirectory(options.DataFolder);
        _current = new EngineRuntime(options);
        return _current;
    }

    /// <summary>Drops the engine without quit callbacks (tests and crash paths).</summary>
    public void Shutdown()
    {
        // The check keeps a late Shutdown of a replaced engine from clearing the one that runs
        // now.
        if (_current == this) _current = null;
        // statics that still point at this run's components must see them as gone
        foreach (var go in _objects)
        {
            go.IsDestroyed = true;
            foreach (var c in go.components) c.IsDestroyed = true;
        }
        foreach (var r in _routines) r.Stop();
        // The engine owns the device passed in the options and disposes it here.
        Audio.Dispose();
    }

    public ITextMeasurer TextMeasurer => Options.TextMeasurer;
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Inserts the system after every system of the same or a lower order.</summary>
    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        // Walks back from the end past higher orders. With orders 0, 0, 5 and a new system of
        // order 0, it stops at index 2, between the second 0 and the 5.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    // ---- objects -------------------------------------------------------------------------------

    internal void RegisterObject(GameObject go)
    {
        go.SceneName = ActiveScene;
        _objects.Add(go);
    }

    /// <summary>
    /// Adds the component to the lists the frame loop reads. A scene load passes awakeNow as false,
    /// because it awakens its components itself once they are all registered.
    /// </summary>
    internal void RegisterComponent(Component c, bool awakeNow)
    {
        _components.Add(c);
        // a type that no catalog lists is updated every frame: its Update may be its own
        if (ComponentTypes.Of(c.GetType())?.Updates ?? true) _updatable.Add(c);
        if (c is IRenderable r) _renderables.Add(r);
        if (awakeNow) Awaken(c);
        // Awake may have destroyed the component, in which case it must not be queued for Start.
        if (!c.IsDestroyed) { c.startQueued = true; _startQueue.Add(c); }
    }

    void Awaken(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        // Set before the callback, so that a nested call cannot run Awake twice.
        c.awoken = true;
        Call(c, static c => c.CallAwake(), "Awake");
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    /// <summary>
    /// Goes through components in the order they were registered, so the oldest live match wins.
    /// The destroyed check matters because dead entries stay listed until Compact.
    /// </summary>
    internal T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    internal void Destroy(EngineObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        // Marked now, so lookups and the frame loops skip the target at once, even though
        // OnDestroy may run later. A second Destroy of the same target returns above.
        target.IsDestroyed = true;
        if (target is GameObject go)
            foreach (var c in go.components) c.IsDestroyed = true;
        _destroyQueue.Add(target);
        // Outside any callback nothing would flush later, so it is done here; otherwise the
        // outermost callback does it on its way out.
        if (_depth == 0) FlushDestroys();
    }

    void FlushDestroys()
    {
        // An OnDestroy run by the loop below brings _depth back to 0 and would start a second
        // flush; this guard leaves the work to the loop already running.
        if (_flushing) return;
        _flushing = true;
        try
        {
            // Count is read again on each turn, so targets that an OnDestroy adds to the queue are
            // finished in the same flush.
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                switch (_destroyQueue[i])
                {
                    case GameObject go:
                        // Iterates over a copy, because OnDestroy may change the object's
                        // component list.
                        foreach (var c in go.components.ToArray()) FinishComponent(c);
                        go.components.Clear();
                        break;
                    case Component c:
                        FinishComponent(c);
                        c.gameObject.components.Remove(c);
                        break;
                }
            }
            _destroyQueue.Clear();
        }
        finally { _flushing = false; }
    }

    void FinishComponent(Component c)
    {
        StopRoutinesOf(c);
        if (c.awoken)
        {
            // Cleared first so that OnDestroy runs once at most. A component that never had its
            // Awake gets no OnDestroy either.
            c.awoken = false;
            Call(c, static c => c.CallOnDestroy(), "OnDestroy");
        }
    }

    // ---- callbacks -----------------------------------------------------------------------------

    void Call(Component c, Action<Component> callback, string what)
    {
        // Example: an Update (depth 1) adds a component whose Awake (depth 2) destroys an object.
        // Leaving Awake gives 1 and nothing happens; leaving Update gives 0 and the object is
        // finished.
        _depth++;
        try { callback(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.gameObject.Name}'"); }
        finally
        {
            if (--_depth == 0 && _destroyQueue.Count > 0) FlushDestroys();
        }
    }

    void InvokeQueued(Action work)
    {
        _depth++;
        try { work(); }
        catch (Exception e) { Log.Exception(e, "main-thread task"); }
        finally
        {
            if (--_depth == 0 && _destroyQueue.Count > 0) FlushDestroys();
        }
    }

    /// <summary>Runs engine-side work (a UI event, a hook) as a callback: errors are logged, destroys wait for it.</summary>
    public void Dispatch(Action work) => InvokeQueued(work);

    // ---- routines ------------------------------------------------------------------------------

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // The caller still gets a routine, but one that is already stopped and whose body never
        // ran.
        if (owner.IsDestroyed) { r.Stop(); return r; }
        // Listed before its first step, so that destroying the owner during that step can find and
        // stop it. The step runs right here, before the caller gets the routine back.
        _routines.Add(r);
        _depth++;
        try { r.Step(Clock); }
        finally
        {
            if (--_depth == 0 && _destroyQueue.Count > 0) FlushDestroys();
        }
        return r;
    }

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    void StepRoutines(bool endOfFrame)
    {
        // Routines started during this pass land beyond n and have already had their first step,
        // so they wait for a later pass. Entries are removed only in Compact, which keeps the
        // indexes valid.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            // The owner may be marked destroyed while its flush is still waiting, so its routine
            // is stopped here rather than stepped once more.
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            bool ready = endOfFrame ? r.ReadyAtEndOfFrame(Clock) : r.ReadyInUpdate(Clock);
            if (!ready) continue;
            _depth++;
            try { r.Step(Clock); }
            finally
            {
                if (--_depth == 0 && _destroyQueue.Count > 0) FlushDestroys();
            }
        }
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Asks for a scene; the load happens at the next frame boundary.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    public bool SceneLoadPending => _pendingScene != null;

    void PerformSceneLoad(string name)
    {
        // read the file before touching the running scene: a scene that is missing or broken leaves it as it is
        SceneDefinition def;
        try { def = SceneFiles.Load(Options.AssetsRoot, name); }
        catch (SceneLoadException e)
        {
            Log.Error($"{e.Message}; the scene '{ActiveScene}' stays");
            return;
        }
        if (SceneUnloading != null)
        {
            // An exception from a listener is logged and the scene change goes on.
            try { SceneUnloading(ActiveScene); }
            catch (Exception e) { Log.Exception(e, $"leaving the scene '{ActiveScene}'"); }
        }
        // Works on a copy, since OnDestroy callbacks may create objects. RunFrame calls this
        // outside any callback, so each Destroy finishes at once, before the new scene is built.
        foreach (var go in _objects.ToArray())
            if (!go.SurvivesSceneLoad) Destroy(go);
        _objects.RemoveAll(static o => o.IsDestroyed);

        // Must come before the objects are made, because RegisterObject stamps each with
        // ActiveScene.
        ActiveScene = name;
        // Runs parallel to definitions: created[i] is built from definitions[i], so both lists
        // must grow together.
        var created = new List<Component>();
        var definitions = new List<ComponentDefinition>();
        var loaded = new List<GameObject>();
        foreach (var od in def.Objects)
        {
            var go = new GameObject(od.Name, register: false) { SurvivesSceneLoad = od.SurvivesSceneLoad };
            RegisterObject(go);
            loaded.Add(go);
            foreach (var cd in od.Components)
            {
                created.Add(go.AddComponentDeferred(cd.Type));
                definitions.Add(cd);
            }
        }
        // every object exists before any field is set, so a field may name an object written further down
        var objects = new SceneObjects(loaded, FindObject);
        for (int i = 0; i < created.Count; i++)
        {
            // A component whose fields fail to apply is logged, yet it is still registered and
            // awoken below.
            try { definitions[i].Apply(created[i], objects); }
            catch (SceneLoadException e) { Log.Error(e.Message); }
        }
        // Two passes, so that an Awake can already find every component of the scene. Their Start
        // follows in this same frame, in RunStarts.
        foreach (var c in created) RegisterComponent(c, awakeNow: false);
        foreach (var c in created) Awaken(c);
        Log.Info($"scene '{name}' loaded");
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneLoaded(name);
        SceneLoaded?.Invoke(name);
    }

    // ---- frame ---------------------------------------------------------------------------------

    /// <summary>One frame: clocks, scene change, queue, start, update, routines, tweens, systems, render, end of frame.</summary>
    public void RunFrame(double realDelta, Action<DrawList>? present = null)
    {
        var previousContext = SynchronizationContext.Current;
        // Makes awaits begun during the frame resume through the queue; the finally block gives
        // the host its own context back.
        SynchronizationContext.SetSynchronizationContext(Queue.Context);
        try
        {
            Clock.Advance(realDelta);
            if (_pendingScene != null)
            {
                var name = _pendingScene;
                // Cleared before the load, so that a scene requested from an Awake or a
                // SceneLoaded handler stays pending for the next frame.
                _pendingScene = null;
                PerformSceneLoad(name);
            }
            InputState.BeginFrame();
            Queue.Drain(_invokeQueued);
            // a system may be added from inside another's callback (a click that opens an overlay)
            for (int i = 0; i < _systems.Count; i++) DispatchSystem(_systems[i], 0);
            RunStarts();
            // Components added by an Update lie beyond n and wait for the next frame, where Start
            // comes before their first Update.
            int n = _updatable.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _updatable[i];
                if (c.IsDestroyed || !c.Enabled || !c.started) continue;
                Call(c, static c => c.CallUpdate(), "Update");
            }
            StepRoutines(endOfFrame: false);
            TweenRunner.Update(Clock.DeltaTime);
            for (int i = 0; i < _systems.Count; i++) DispatchSystem(_systems[i], 1);
            Audio.Update();

            DrawList.Clear();
            for (int i = 0; i < _renderables.Count; i++)
            {
                var r = _renderables[i];
                if (r is Component { IsDestroyed: true }) continue;
                // Each Render has its own catch, so one failure does not stop the rest of the
                // picture.
                try { r.Render(DrawList); }
                catch (Exception e) { Log.Exception(e, "render of " + r.GetType().Name); }
            }
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].Render(DrawList); }
                catch (Exception e) { Log.Exception(e, "render of " + _systems[i].GetType().Name); }
            }
            present?.Invoke(DrawList);

            Clock.InEndOfFrame = true;
            // Runs after present, so routines that wait for the end of the frame resume once the
            // picture has been handed over.
            StepRoutines(endOfFrame: true);
            Clock.InEndOfFrame = false;
            Compact();
            // With the default of 1 second and the last save at 10.0, a change at 10.3 is written
            // in the first frame at or after 11.0.
            if (Prefs.IsDirty && Clock.RealTime - _lastPrefsSave >= Options.PrefsAutosaveSeconds) SavePrefs();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    /// <summary>
    /// Phase 0 is EarlyUpdate, any other value LateUpdate.
    /// </summary>
    void DispatchSystem(IFrameSystem s, int phase)
    {
        _depth++;
        try
        {
            if (phase == 0) s.EarlyUpdate();
            else s.LateUpdate();
        }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
        finally
        {
            if (--_depth == 0 && _destroyQueue.Count > 0) FlushDestroys();
        }
    }

    void RunStarts()
    {
        // Count is read on each turn, so a component added by another's Start is started in the
        // same frame.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsDestroyed) continue;
            c.started = true;
            Call(c, static c => c.CallStart(), "Start");
        }
        _startQueue.Clear();
    }

    /// <summary>
    /// Called when the frame's passes are over, because removing entries earlier would shift the
    /// indexes their loops use.
    /// </summary>
    void Compact()
    {
        if (_destroyQueue.Count > 0 && _depth == 0) FlushDestroys();
        _components.RemoveAll(static c => c.IsDestroyed);
        _updatable.RemoveAll(static c => c.IsDestroyed);
        _renderables.RemoveAll(static r => r is Component { IsDestroyed: true });
        _objects.RemoveAll(static o => o.IsDestroyed);
        _routines.RemoveAll(static r => r.IsDone);
    }

    // ---- application events --------------------------------------------------------------------

    public void SetFocus(bool hasFocus)
    {
        // Uses a copy because a callback may add components. Those destroyed by an earlier
        // callback are skipped, as are those not yet awoken.
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.awoken) Call(c, hasFocus ? static c => c.CallFocus(true) : static c => c.CallFocus(false), "OnApplicationFocus");
    }

    public void SetPaused(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.awoken) Call(c, paused ? static c => c.CallPause(true) : static c => c.CallPause(false), "OnApplicationPause");
    }

    /// <summary>
    /// Only raises a flag; RunFrame does not look at it, so frames go on until the host reads
    /// QuitRequested and acts.
    /// </summary>
    internal void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks and saves the stores. Hosts call it once when the program closes.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        // Set before the callbacks, so a Quit called from one of them returns at once.
        IsQuitting = true;
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.awoken) Call(c, static c => c.CallQuit(), "OnApplicationQuit");
        // Comes last, so that preferences changed in OnApplicationQuit are saved too.
        SavePrefs();
    }

    internal void SavePrefs()
    {
        // Noted before the attempt, so that after a failed write the autosave waits a full
        // interval instead of trying every frame.
        _lastPrefsSave = Clock.RealTime;
        try { Prefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not save preferences: " + e.Message);
        }
    }
}
