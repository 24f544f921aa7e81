/*
 * Checks the component catalog, reached through ComponentTypes, from two sides. One theory reads
 * each scene file as JSON and looks up the component types, fields and button methods it names;
 * the other starts from reflection over an assembly and expects the catalog to agree. Both need
 * the game assembly registered first, which the static constructor does. A HeadlessHost is started
 * before components are created, since creating one may read settings.
 */
using System.Reflection;
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Game.Tests;

/// <summary>The component catalogs generated into the engine and the game, against the scene files and against what
/// reflection sees: a component a scene names, or a level class added later, is known without a list kept by hand.</summary>
public class SceneComponentTests
{
    static SceneComponentTests() => ComponentTypes.Register(GameAssembly.Assembly);

    /// <summary>
    /// Passes bare file names, sorted ordinally so the case order does not depend on the file
    /// system; the test joins the folder on again.
    /// </summary>
    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsRoot(), "scenes"), "*.scene.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_component_a_scene_file_names_is_in_the_catalog_with_every_field_and_button_method_it_uses(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsRoot(), "scenes", file)));
        var unknown = new List<string>();
        var methods = new List<(string Object, string Method)>();
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // An object without "components" yields a default enumerator, which is empty, so it is
        // skipped rather than failing.
        foreach (var o in objects)
        foreach (var c in o.TryGetProperty("components", out var cs) ? cs.EnumerateArray() : default)
        {
            var name = c.GetProperty("type").GetString()!;
            var type = ComponentTypes.Find(name);
            if (type == null)
            {
                // Mismatches are gathered instead of asserted here, so one run reports all of a
                // file's. With the type unknown its fields cannot be checked, hence the skip.
                unknown.Add($"{o.GetProperty("name")}: {name}");
                continue;
            }
            if (!c.TryGetProperty("fields", out var fields)) continue;
            foreach (var f in fields.EnumerateObject())
            {
                // Finds public members only, inherited ones included; the field is tried before
                // the property.
                var member = (MemberInfo?)type.Type.GetField(f.Name) ?? type.Type.GetProperty(f.Name);
                if (member == null) unknown.Add($"{o.GetProperty("name")}: {name}.{f.Name}");
                if (f.Name == "onClick")
                    foreach (var call in f.Value.EnumerateArray())
                        methods.Add((call.GetProperty("target").GetString()!, call.GetProperty("method").GetString()!));
            }
        }
        // Must come before the button check: once it passes, every component type in the file is
        // known, so the lookups below cannot give null.
        Assert.Empty(unknown);
        using var host = new HeadlessHost();
        // a button's call names a method of a component on its target object
        foreach (var (target, method) in methods)
        {
            // Single throws unless exactly one object in the scene bears the target's name, so a
            // duplicated name fails too.
            var o = objects.Single(x => x.GetProperty("name").GetString() == target);
            var owners = o.GetProperty("components").EnumerateArray().Select(c => ComponentTypes.Find(c.GetProperty("type").GetString()!)!);
            Assert.True(owners.Any(t => t.FindMethod(t.Create(), method) != null), $"{target} has no component with a public method {method}()");
        }
    }

    public static TheoryData<string> Assemblies() => new() { "Tovalo.Engine", "Tovalo.Game" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_catalog_lists_every_concrete_component_with_the_methods_reflection_finds(string assembly)
    {
        var asm = assembly == "Tovalo.Engine" ? typeof(Component).Assembly : GameAssembly.Assembly;
        // Keeps only types that can be made with a public parameterless constructor; nested types
        // count when public or internal, not when private or protected.
        var expected = asm.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
            .Where(t => !t.IsNested || t.IsNestedPublic || t.IsNestedAssembly)
            .ToList();
        // Without this an empty list would pass the loop below unchecked.
        Assert.NotEmpty(expected);
        // some components read settings as they are made
        using var host = new HeadlessHost();
        foreach (var t in expected)
        {
            var entry = ComponentTypes.Of(t);
            Assert.True(entry != null, $"{t.FullName} is not in the catalog");
            // The declaring type is the most derived class that defines Update, so a component
            // inheriting it from an intermediate base also counts as updating.
            var update = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!;
            Assert.True(entry.Updates == (update.DeclaringType != typeof(Component)), $"{t.Name}: Updates is {entry.Updates}");
            var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName && !m.IsGenericMethod);
            var sample = entry.Create();
            foreach (var m in methods)
                Assert.True(entry.FindMethod(sample, m.Name) != null, $"{t.Name}.{m.Name}() cannot be called by a button");
            // The counterpart to the loop: a lookup that answered every name would pass the checks
            // above but fails here.
            Assert.Null(entry.FindMethod(sample, "NoSuchMethod"));
        }
    }
}
