namespace Tovalo.Engine;

/// <summary>Base of everything the engine can destroy: objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True from the moment destruction was asked for; the object gets no further callbacks.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool Alive(EngineObject? o) => o is { IsDestroyed: false };

    /// <summary>Destroys after the running callback returns (at once when called outside a callback).</summary>
    public static void Destroy(EngineObject? target) => EngineRuntime.Current.Destroy(target);

    /// <summary>Keeps the object (or a component's object) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go != null) go.SurvivesSceneLoad = true;
    }

    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Current.FindComponent<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => EngineRuntime.Current.FindComponents<T>();
}

public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(2);

    public string Name { get; set; }

    /// <summary>Scene the object belongs to; empty for objects created outside any scene load.</summary>
    public string SceneName { get; internal set; } = "";

    public bool SurvivesSceneLoad { get; set; }

    public GameObject(string name) : this(name, register: true) { }

    internal GameObject(string name, bool register)
    {
        Name = name;
        if (register) EngineRuntime.Current.RegisterObject(this);
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var rt = EngineRuntime.Current;
        var c = new T();
        c.Attach(this);
        components.Add(c);
        rt.RegisterComponent(c, awakeNow: true);
        return c;
    }

    internal Component AddComponentDeferred(ComponentType type)
    {
        var c = type.Create();
        c.Attach(this);
        components.Add(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public static GameObject? Find(string name) => EngineRuntime.Current.FindObject(name);

    public override string ToString() => Name;
}

/// <summary>Behaviour attached to an object; callbacks mirror a classic game engine's.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    internal bool awoken, started, startQueued;
    internal int updateIndex = -1;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public string name => gameObject.Name;

    public bool Enabled { get; set; } = true;

    internal void Attach(GameObject go) => _gameObject = go;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Runs the body at once up to its first yield; the routine dies with this component.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => EngineRuntime.Current.StartRoutine(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => EngineRuntime.Current.StopRoutinesOf(this);
}
