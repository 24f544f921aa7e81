using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Tovalo.Engine;

/// <summary>A component type as scene files and buttons use it: made, its fields set and its methods called by name
/// through code generated into its assembly, so a program compiled ahead of time needs no reflection over it.</summary>
public sealed class ComponentType(Type type, Func<Component> create, bool updates, ComponentType.FieldSetter setField,
    ComponentType.MethodFinder findMethod)
{
    /// <summary>Sets the named public field (or settable property) from a scene value; false when there is none.</summary>
    public delegate bool FieldSetter(Component component, string field, JsonElement value, SceneObjects objects);

    /// <summary>The named public parameterless void method bound to the component; null when there is none.</summary>
    public delegate Action? MethodFinder(Component component, string method);

    public Type Type { get; } = type;

    /// <summary>False when the type keeps the base class's empty <c>Update</c>: the frame loop then skips it.</summary>
    public bool Updates { get; } = updates;

    public Component Create() => create();

    public bool SetField(Component component, string field, JsonElement value, SceneObjects objects) =>
        setField(component, field, value, objects);

    public Action? FindMethod(Component component, string method) => findMethod(component, method);
}

/// <summary>Put on an assembly by the generated catalog of its component types.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public abstract class ComponentCatalogAttribute : Attribute
{
    public abstract ComponentType[] Types();
}

/// <summary>Component types that scene files may name: by full name or, when unique, by short name.</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, ComponentType?> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, ComponentType> ByType = new();
    static readonly Dictionary<Assembly, ComponentType[]> Catalogs = new();
    static readonly HashSet<Assembly> Named = new();
    static readonly object Gate = new();

    // the engine's own components (an audio source, a camera, the engine UI) can be named by every scene
    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes the assembly's component types nameable by scene files.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Named.Add(assembly)) return;
            foreach (var t in CatalogOf(assembly))
            {
                ByName[t.Type.FullName!] = t;
                // a short name shared by two types becomes ambiguous (null)
                ByName[t.Type.Name] = ByName.TryGetValue(t.Type.Name, out var prior) && prior != null && prior != t ? null : t;
            }
        }
    }

    public static ComponentType? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The catalog entry of a type, registered or not; null for a type that no catalog lists (one nested
    /// privately, say), which code can still add.</summary>
    public static ComponentType? Of(Type type)
    {
        lock (Gate)
        {
            CatalogOf(type.Assembly);
            return ByType.TryGetValue(type, out var t) ? t : null;
        }
    }

    static ComponentType[] CatalogOf(Assembly assembly)
    {
        if (Catalogs.TryGetValue(assembly, out var types)) return types;
        types = assembly.GetCustomAttribute<ComponentCatalogAttribute>()?.Types() ?? [];
        Catalogs[assembly] = types;
        foreach (var t in types) ByType[t.Type] = t;
        return types;
    }
}

/// <summary>The objects a scene file's references resolve to: the scene's own first, then those kept from before.</summary>
public sealed class SceneObjects
{
    readonly IReadOnlyList<GameObject> _loaded;
    readonly Func<string, GameObject?> _kept;

    internal SceneObjects(IReadOnlyList<GameObject> loaded, Func<string, GameObject?> kept)
    {
        _loaded = loaded;
        _kept = kept;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _loaded)
            if (go.Name == name) return go;
        return _kept(name);
    }
}

/// <summary>Scene values of each kind a field can have; the generated catalogs put them together for their fields'
/// types. A JSON null gives the type's default; a wrong kind throws FormatException or InvalidOperationException.</summary>
public static class SceneValues
{
    public static string? String(JsonElement v) =>
        v.ValueKind switch { JsonValueKind.Null => null, JsonValueKind.String => v.GetString(), _ => v.GetRawText() };

    public static bool Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False or JsonValueKind.Null => false,
        _ => throw new FormatException("expected true or false"),
    };

    public static int Int(JsonElement v) => v.ValueKind == JsonValueKind.Null ? 0 : v.GetInt32();
    public static long Long(JsonElement v) => v.ValueKind == JsonValueKind.Null ? 0 : v.GetInt64();
    public static float Float(JsonElement v) => v.ValueKind == JsonValueKind.Null ? 0 : v.GetSingle();
    public static double Double(JsonElement v) => v.ValueKind == JsonValueKind.Null ? 0 : v.GetDouble();

    /// <summary>An enum value by its name, or by its number (the catalog casts that).</summary>
    public static T? EnumName<T>(JsonElement v) where T : struct, Enum =>
        v.ValueKind switch { JsonValueKind.Null => default(T), JsonValueKind.String => Enum.Parse<T>(v.GetString()!, ignoreCase: false), _ => null };

    /// <summary>A clip is named by its file under assets/sounds/, without the extension.</summary>
    public static AudioClip? Clip(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => Audio.LoadClip(v.GetString()!),
        _ => throw new FormatException("a sound clip is given by its name"),
    };

    /// <summary>An object named by a string.</summary>
    public static GameObject? Object(JsonElement v, SceneObjects objects)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException("a GameObject is given as the name of an object of the scene");
        var name = v.GetString()!;
        return objects.Find(name) ?? throw new FormatException($"no object '{name}' in the scene");
    }

    /// <summary>The first component of that type on the object named by a string.</summary>
    public static T? Component<T>(JsonElement v, SceneObjects objects) where T : class
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"a {typeof(T).Name} is given as the name of an object of the scene");
        var name = v.GetString()!;
        var go = objects.Find(name) ?? throw new FormatException($"no object '{name}' in the scene");
        foreach (var c in go.Components)
            if (c is T t) return t;
        throw new FormatException($"object '{name}' has no {typeof(T).Name}");
    }

    public static T[]? Array<T>(JsonElement v, SceneObjects objects, Func<JsonElement, SceneObjects, T> item)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        var a = new T[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) a[i++] = item(e, objects);
        return a;
    }

    public static List<T>? List<T>(JsonElement v, SceneObjects objects, Func<JsonElement, SceneObjects, T> item)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        var list = new List<T>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray()) list.Add(item(e, objects));
        return list;
    }

    /// <summary>The properties of a JSON object given for a record of public fields; null for a JSON null.</summary>
    public static JsonElement.ObjectEnumerator? Record(JsonElement v, string typeName) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.Object => v.EnumerateObject(),
        _ => throw Unsupported(typeName, v),
    };

    public static FormatException NoField(string typeName, string field) => new($"{typeName} has no public field '{field}'");

    public static FormatException Unsupported(string typeName, JsonElement v) =>
        new($"cannot set a value of type {typeName} from {v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture)}");
}
