using System.Reflection;

namespace Tovalo.Platform;

/// <summary>What the phone's bridge raises: an unknown class, method, field or argument list, or an error on the Java side.</summary>
public sealed class JavaBridgeException : Exception
{
    public JavaBridgeException(string message) : base(message) { }
    public JavaBridgeException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Methods and fields of a stand-in Java class (its static side) or of a stand-in object.
/// Methods are matched by name and argument list, as the Java side resolves overloads.
/// </summary>
public sealed class JavaMembers
{
    readonly Dictionary<string, List<Delegate>> _methods = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Func<object?> Get, Action<object?>? Set)> _fields = new(StringComparer.Ordinal);

    /// <summary>Adds an overload; its parameter list is taken from the delegate's signature.</summary>
    public JavaMembers Method(string name, Delegate body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!_methods.TryGetValue(name, out var overloads)) _methods[name] = overloads = new List<Delegate>(1);
        overloads.Add(body);
        return this;
    }

    public JavaMembers Field(string name, Func<object?> get, Action<object?>? set = null)
    {
        _fields[name] = (get, set);
        return this;
    }

    internal object? Invoke(string owner, string name, object?[] args, Type? wanted)
    {
        if (!_methods.TryGetValue(name, out var overloads))
            throw new JavaBridgeException($"no method {name} in {owner}");
        foreach (var d in overloads)
        {
            if (!Accepts(d.Method.GetParameters(), args)) continue;
            if (wanted != null && d.Method.ReturnType == typeof(void))
                throw new JavaBridgeException($"{owner}.{name} returns nothing, not {wanted.Name}");
            return Run(owner, name, () => d.DynamicInvoke(args));
        }
        throw new JavaBridgeException($"no method {owner}.{name}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
    }

    internal object? Get(string owner, string name)
    {
        if (!_fields.TryGetValue(name, out var f)) throw new JavaBridgeException($"no field {name} in {owner}");
        return Run(owner, name, f.Get);
    }

    internal void Set(string owner, string name, object? value)
    {
        if (!_fields.TryGetValue(name, out var f)) throw new JavaBridgeException($"no field {name} in {owner}");
        if (f.Set == null) throw new JavaBridgeException($"field {owner}.{name} is final");
        Run(owner, name, () => { f.Set(value); return null; });
    }

    static bool Accepts(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var t = parameters[i].ParameterType;
            if (args[i] == null ? t.IsValueType && Nullable.GetUnderlyingType(t) == null : !t.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    // an error inside a stand-in reaches the caller as the bridge's exception, as a Java exception would
    static object? Run(string owner, string name, Func<object?> body)
    {
        try { return body(); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw Wrap(owner, name, e.InnerException); }
        catch (Exception e) when (e is not JavaBridgeException) { throw Wrap(owner, name, e); }
    }

    static JavaBridgeException Wrap(string owner, string name, Exception e) =>
        e as JavaBridgeException ?? new JavaBridgeException($"{owner}.{name} threw {e.GetType().Name}: {e.Message}", e);

    internal static T Convert<T>(string owner, string name, object? value)
    {
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new JavaBridgeException($"{owner}.{name} gave {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}

/// <summary>The registry of stand-in Java classes, by Java class name. The desktop stand-ins are registered on first use.</summary>
public static class JavaBridge
{
    static readonly object Gate = new();
    static Dictionary<string, JavaMembers>? _classes;

    /// <summary>Adds or replaces a class; tests register fakes and throwing classes here.</summary>
    public static void Register(string className, JavaMembers statics)
    {
        ArgumentNullException.ThrowIfNull(statics);
        lock (Gate) Classes[className] = statics;
    }

    public static bool Unregister(string className)
    {
        lock (Gate) return Classes.Remove(className);
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return Classes.ContainsKey(className);
    }

    /// <summary>Drops every registration and puts the desktop stand-ins back.</summary>
    public static void Reset()
    {
        lock (Gate) _classes = null;
    }

    internal static JavaMembers Find(string className)
    {
        lock (Gate)
            return Classes.TryGetValue(className, out var c) ? c : throw new JavaBridgeException("class not found: " + className);
    }

    static Dictionary<string, JavaMembers> Classes => _classes ??= new Dictionary<string, JavaMembers>(StringComparer.Ordinal)
    {
        [JavaPlayer.ClassName] = JavaPlayer.CreateClass(),
        [CoreUtilsStandIn.ClassName] = CoreUtilsStandIn.CreateClass(),
        [ApkUtilsStandIn.ClassName] = ApkUtilsStandIn.CreateClass(),
        [AdModuleStandIn.ClassName] = AdModuleStandIn.CreateClass(),
        [PromoLinkStandIn.ClassName] = PromoLinkStandIn.CreateClass(),
    };
}

/// <summary>A handle on a Java class by name. The class is looked up at every call, so a replaced registration takes effect at once.</summary>
public sealed class JavaClass : IDisposable
{
    bool _released;

    /// <summary>Fails with <see cref="JavaBridgeException"/> when no such class is registered.</summary>
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        JavaBridge.Find(className);
        Name = className;
    }

    public string Name { get; }

    public T CallStatic<T>(string method, params object?[] args) =>
        JavaMembers.Convert<T>(Name, method, Members.Invoke(Name, method, args, typeof(T)));

    public void CallStatic(string method, params object?[] args) => Members.Invoke(Name, method, args, null);

    public T GetStatic<T>(string field) => JavaMembers.Convert<T>(Name, field, Members.Get(Name, field));

    public void SetStatic<T>(string field, T value) => Members.Set(Name, field, value);

    JavaMembers Members
    {
        get
        {
            ObjectDisposedException.ThrowIf(_released, this);
            return JavaBridge.Find(Name);
        }
    }

    public void Dispose() => _released = true;

    public override string ToString() => Name;
}

/// <summary>A Java object handed out by a stand-in: its class name and its own members.</summary>
public sealed class JavaObject : IDisposable
{
    readonly JavaMembers _members;
    bool _released;

    public JavaObject(string className, JavaMembers members)
    {
        ArgumentNullException.ThrowIfNull(members);
        ClassName = className;
        _members = members;
    }

    public string ClassName { get; }

    public T Call<T>(string method, params object?[] args) =>
        JavaMembers.Convert<T>(ClassName, method, Members.Invoke(ClassName, method, args, typeof(T)));

    public void Call(string method, params object?[] args) => Members.Invoke(ClassName, method, args, null);

    public T Get<T>(string field) => JavaMembers.Convert<T>(ClassName, field, Members.Get(ClassName, field));

    public void Set<T>(string field, T value) => Members.Set(ClassName, field, value);

    JavaMembers Members
    {
        get
        {
            ObjectDisposedException.ThrowIf(_released, this);
            return _members;
        }
    }

    public void Dispose() => _released = true;

    public override string ToString() => ClassName;
}
