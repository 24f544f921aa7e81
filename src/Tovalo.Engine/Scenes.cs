/*
 * Turns a scene file's JSON into definitions of objects and components, and lets game code request
 * a scene by name through the current EngineRuntime. SceneFiles.Load checks the layout and
 * resolves component types, but keeps the field values as raw JSON. ComponentDefinition.Apply
 * converts them later, against a component instance and the SceneObjects in which references to
 * other objects are looked up. So a wrong type name fails in Load, while a wrong field name or
 * value fails only in Apply; both surface as SceneLoadException.
 */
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
        // Checks presence only: a file that exists can still be rejected by SceneFiles.Load for
        // its content. A null path counts as absent.
        var path = AssetPaths.Resolve(EngineRuntime.Current.Options.AssetsRoot, "scenes", name + ".scene.json");
        return path != null && File.Exists(path);
    }
}

public sealed class SceneLoadException(string message, bool missing = false) : Exception(message)
{
    /// <summary>
    /// True when Load finds no file for the name; the errors about a file's content leave it false.
    /// </summary>
    public bool Missing { get; } = missing;
}

internal sealed record SceneDefinition(string Name, List<ObjectDefinition> Objects);
internal sealed record ObjectDefinition(string Name, bool SurvivesSceneLoad, List<ComponentDefinition> Components);

internal sealed class ComponentDefinition(string file, string objectName, ComponentType type, JsonElement? fields)
{
    public ComponentType Type { get; } = type;

    /// <summary>Sets the component's fields; an object or component field names an object of the scene being loaded
    /// (or one kept from before).</summary>
    public void Apply(Component c, SceneObjects objects)
    {
        // Absent fields, or a value that is not a JSON object, leave the component untouched and
        // raise no error.
        if (fields is not { ValueKind: JsonValueKind.Object } obj) return;
        foreach (var p in obj.EnumerateObject())
        {
            // public fields, or settable public properties (an audio source's clip)
            bool set;
            // Fields are set in file order, so those before a failing one have already been
            // written. The listed conversion errors are rethrown with the file, object and field;
            // other exceptions pass through unchanged.
            try { set = Type.SetField(c, p.Name, p.Value, objects); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
                throw new SceneLoadException($"{file}: object '{objectName}', component {Type.Type.Name}, field '{p.Name}': {e.Message}");
            }
            if (!set) throw new SceneLoadException($"{file}: object '{objectName}', component {Type.Type.Name}: no public field '{p.Name}'");
        }
    }
}

/// <summary>Scene files: assets/scenes/NAME.scene.json, a list of objects with components and field values.</summary>
internal static class SceneFiles
{
    public const int FormatVersion = 1;

    public static SceneDefinition Load(string assetsRoot, string name)
    {
        var path = AssetPaths.Resolve(assetsRoot, "scenes", name + ".scene.json");
        if (path == null || !File.Exists(path))
            throw new SceneLoadException($"scene '{name}' not found", missing: true);
        // Label for error messages, relative to the assets root: "Level_01" gives
        // "scenes/Level_01.scene.json".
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
            // Positions count from zero, so the second object is reported as objects[1] even when
            // its name is missing.
            var where = $"{file}: objects[{index++}]";
            var objName = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new SceneLoadException($"{where}: field 'name' is missing");
            // Only a literal true keeps the object; "true" in quotes, 1 or an absent field all
            // give false.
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
                    // The clone does not depend on the parsed document's memory, so the definition
                    // can hold it until Apply runs.
                    JsonElement? fields = c.TryGetProperty("fields", out var fs) ? fs.Clone() : null;
                    comps.Add(new ComponentDefinition(file, objName, type, fields));
                }
            }
            list.Add(new ObjectDefinition(objName, keep, comps));
        }
        // The scene's name is the one requested, not a value read from the file.
        return new SceneDefinition(name, list);
    }
}
