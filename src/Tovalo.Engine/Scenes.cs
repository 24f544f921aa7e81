/*
 * Reads scene files into definitions and turns their JSON values into typed values on components.
 * SceneFiles.Load checks the layout and resolves each component name through ComponentTypes, so an
 * assembly must be registered before a scene naming its types is loaded. ComponentDefinition.Apply
 * then sets fields by reflection; SceneValues.Convert calls itself for arrays, lists and nested
 * classes, and asks SceneObjects for references. The scene's objects and components must therefore
 * exist before Apply runs. SceneManager only passes requests to the engine runtime and checks
 * whether a scene file is there.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Tovalo.Engine;

public static class SceneManager
{
    /// <summary>The load takes effect at the next frame boundary; objects not kept across loads are destroyed.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.LoadScene(name);

    public static string ActiveSceneName => EngineRuntime.Current.ActiveScene;

    /// <summary>True when a scene file of that name is there to load.</summary>
    public static bool Exists(string name)
    {
        // Resolves the path as SceneFiles.Load does; a name that resolves to null is simply
        // reported as absent.
        var path = AssetPaths.Resolve(EngineRuntime.Current.Options.AssetsRoot, "scenes", name + ".scene.json");
        return path != null && File.Exists(path);
    }
}

/// <summary>Component types that scene files may name: by full name or, when unique, by short name.</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Keys are full and short names together; a null value marks a short name as ambiguous.
    /// </summary>
    static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> Assemblies = new();
    static readonly object Gate = new();

    // the engine's own components (an audio source, a camera, the engine UI) can be named by every scene
    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                // A type outside a namespace has the same full and short name, so the next
                // assignment finds the type itself as prior; the prior != t test keeps it from
                // being called ambiguous.
                ByName[t.FullName!] = t;
                // a short name shared by two types becomes ambiguous (null)
                ByName[t.Name] = ByName.TryGetValue(t.Name, out var prior) && prior != null && prior != t ? null : t;
            }
        }
    }

    /// <summary>
    /// Null means either unknown or ambiguous; the full name still finds a type whose short name is
    /// shared.
    /// </summary>
    public static Type? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }
}

/// <summary>
/// Missing separates a scene file that is not there from one that is there but wrong.
/// </summary>
public sealed class SceneLoadException(string message, bool missing = false) : Exception(message)
{
    public bool Missing { get; } = missing;
}

internal sealed record SceneDefinition(string Name, List<ObjectDefinition> Objects);
internal sealed record ObjectDefinition(string Name, bool SurvivesSceneLoad, List<ComponentDefinition> Components);

internal sealed class ComponentDefinition(string file, string objectName, Type type, JsonElement? fields)
{
    public Type Type { get; } = type;

    /// <summary>Sets the component's fields; an object or component field names an object of the scene being loaded
    /// (or one kept from before).</summary>
    public void Apply(Component c, SceneObjects objects)
    {
        // No fields, or something other than a JSON object, leaves the component's own defaults in
        // place.
        if (fields is not { ValueKind: JsonValueKind.Object } obj) return;
        foreach (var p in obj.EnumerateObject())
        {
            // public fields, or the settable properties of the engine's own components (an audio source's clip)
            var f = Type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            var prop = f == null ? Type.GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public) : null;
            // A property is looked up only when no field has the name, so a readonly field is
            // refused here: prop is then null and offers no public setter.
            if ((f == null || f.IsInitOnly) && prop?.SetMethod is not { IsPublic: true })
                throw new SceneLoadException($"{file}: object '{objectName}', component {Type.Name}: no public field '{p.Name}'");
            try
            {
                if (f != null) f.SetValue(c, SceneValues.Convert(p.Value, f.FieldType, objects));
                else prop!.SetValue(c, SceneValues.Convert(p.Value, prop.PropertyType, objects));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
                // Conversion errors know only the value; here they gain the file, object and
                // field, so the scene's writer can find the place.
                throw new SceneLoadException($"{file}: object '{objectName}', component {Type.Name}, field '{p.Name}': {e.Message}");
            }
        }
    }
}

/// <summary>The objects a scene file's references resolve to: the scene's own first, then those kept from before.</summary>
internal sealed class SceneObjects(IReadOnlyList<GameObject> loaded, Func<string, GameObject?> kept)
{
    public GameObject? Find(string name)
    {
        // Names need not be unique; the first in list order wins, and a kept object is reached
        // only when the scene has none of that name.
        foreach (var go in loaded)
            if (go.Name == name) return go;
        return kept(name);
    }
}

internal static class SceneValues
{
    public static object? Convert(JsonElement v, Type t, SceneObjects? objects = null)
    {
        // A JSON null gives the type's default: 0 for an int, null for a class.
        if (v.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return Reference(v, t, objects);
        // Other JSON kinds keep their raw text: 12 becomes "12" and true becomes "true".
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        // a clip is named by its file under assets/sounds/, without the extension
        if (t == typeof(AudioClip))
            return v.ValueKind == JsonValueKind.String ? Audio.LoadClip(v.GetString()!) : throw new FormatException("a sound clip is given by its name");
        if (t == typeof(bool)) return v.ValueKind == JsonValueKind.True || (v.ValueKind != JsonValueKind.False ? throw new FormatException("expected true or false") : false);
        // GetInt32 throws FormatException for a number that does not fit, such as 1.5, and
        // InvalidOperationException for a non-number; Apply turns both into a SceneLoadException.
        if (t == typeof(int)) return v.GetInt32();
        if (t == typeof(long)) return v.GetInt64();
        if (t == typeof(float)) return v.GetSingle();
        if (t == typeof(double)) return v.GetDouble();
        // Names must match in case; an unknown name throws ArgumentException, which Apply also
        // catches. A number is taken as the underlying value, even one with no named member.
        if (t.IsEnum)
            return v.ValueKind == JsonValueKind.String ? Enum.Parse(t, v.GetString()!, ignoreCase: false) : Enum.ToObject(t, v.GetInt32());
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            var items = v.EnumerateArray().Select(e => Convert(e, et, objects)).ToArray();
            var arr = Array.CreateInstance(et, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var e in v.EnumerateArray()) list.Add(Convert(e, et, objects));
            return list;
        }
        // Plain data classes: fields the JSON leaves out keep what the constructor gave them, and
        // an unknown name fails. Structs do not pass IsClass and end in the exception below.
        if (v.ValueKind == JsonValueKind.Object && t.IsClass && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var o = Activator.CreateInstance(t)!;
            foreach (var p in v.EnumerateObject())
            {
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public) ?? throw new FormatException($"{t.Name} has no public field '{p.Name}'");
                f.SetValue(o, Convert(p.Value, f.FieldType, objects));
            }
            return o;
        }
        throw new FormatException($"cannot set a value of type {t.Name} from {v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture)}");
    }

    /// <summary>An object named by a string; for a component type, the first component of that type on it.</summary>
    static object Reference(JsonElement v, Type t, SceneObjects? objects)
    {
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"a {t.Name} is given as the name of an object of the scene");
        var name = v.GetString()!;
        var go = objects?.Find(name) ?? throw new FormatException($"no object '{name}' in the scene");
        if (t == typeof(GameObject)) return go;
        // Matches derived types too, so a field of a base type takes the first component that
        // inherits from it. The component must already be on the object when fields are applied.
        foreach (var c in go.Components)
            if (t.IsInstanceOfType(c)) return c;
        throw new FormatException($"object '{name}' has no {t.Name}");
    }
}

/// <summary>Scene files: assets/scenes/NAME.scene.json, a list of objects with components and field values.</summary>
internal static class SceneFiles
{
    public const int FormatVersion = 1;

    /// <summary>
    /// Builds definitions only; no object is created here, so a file rejected by these checks
    /// leaves no part of a scene behind.
    /// </summary>
    public static SceneDefinition Load(string assetsRoot, string name)
    {
        var path = AssetPaths.Resolve(assetsRoot, "scenes", name + ".scene.json");
        if (path == null || !File.Exists(path))
            throw new SceneLoadException($"scene '{name}' not found", missing: true);
        var file = "scenes/" + name + ".scene.json";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SceneLoadException($"{file}: not valid JSON: {e.Message}"); }
        var root = doc.RootElement;
        if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.Number || fmt.GetInt32() != FormatVersion)
            throw new SceneLoadException($"{file}: field 'format' must be {FormatVersion}");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException($"{file}: field 'objects' must be an array");
        var list = new List<ObjectDefinition>();
        int index = 0;
        foreach (var o in objects.EnumerateArray())
        {
            var where = $"{file}: objects[{index++}]";
            var objName = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new SceneLoadException($"{where}: field 'name' is missing");
            // Only a literal true counts; a missing field, or the string "true", means false.
            bool keep = o.TryGetProperty("survivesSceneLoad", out var k) && k.ValueKind == JsonValueKind.True;
            var comps = new List<ComponentDefinition>();
            if (o.TryGetProperty("components", out var cs))
            {
                int ci = 0;
                foreach (var c in cs.EnumerateArray())
                {
                    var cwhere = $"{where} '{objName}': components[{ci++}]";
                    var typeName = c.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : throw new SceneLoadException($"{cwhere}: field 'type' is missing");
                    var type = ComponentTypes.Find(typeName) ?? throw new SceneLoadException($"{cwhere}: unknown or ambiguous component type '{typeName}'");
                    // Clone detaches the element from the document's memory, so the definition can
                    // hold it after the document is gone.
                    JsonElement? fields = c.TryGetProperty("fields", out var fs) ? fs.Clone() : null;
                    comps.Add(new ComponentDefinition(file, objName, type, fields));
                }
            }
            list.Add(new ObjectDefinition(objName, keep, comps));
        }
        return new SceneDefinition(name, list);
    }
}
