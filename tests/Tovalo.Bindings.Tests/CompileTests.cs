/*
 * Feeds five package descriptions to the source generator and judges the result at two levels: the
 * diagnostics of the whole compilation, and the behaviour of the emitted assembly. CompileAll
 * produces the compilation, and Loaded emits it into a load context of its own. The tests reach
 * the types there by name through reflection, since those types do not exist when the test project
 * itself is compiled. Build hands a component its parts, which sets off the field binding. Each
 * test calls CompileAll afresh, so no state passes between them.
 */
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Tovalo.Bindings.Tests;

/// <summary>Compiles the generated code against a stand-in toolkit with the names the bindings rely on, and runs it.</summary>
public sealed class CompileTests
{
    /// <summary>
    /// Build stores the three arrays before it calls OnBuilt, because an override of OnBuilt can
    /// look its parts up only once they are there. The getters return null for an index out of
    /// range. BaseBuilt counts the base calls, and Urls and Creators keep registrations in call
    /// order, so the tests can read all of them afterwards.
    /// </summary>
    private const string Toolkit = """
        #nullable enable
        namespace Tovalo.UI
        {
            public class UiObject { }

            public class UiComponent : UiObject
            {
                private UiObject?[] _children = System.Array.Empty<UiObject?>();
                private UiController[] _controllers = System.Array.Empty<UiController>();
                private UiTransition[] _transitions = System.Array.Empty<UiTransition>();

                public int BaseBuilt { get; private set; }

                public UiObject? GetChildAt(int index) => index >= 0 && index < _children.Length ? _children[index] : null;
                public UiController? GetControllerAt(int index) => index >= 0 && index < _controllers.Length ? _controllers[index] : null;
                public UiTransition? GetTransitionAt(int index) => index >= 0 && index < _transitions.Length ? _transitions[index] : null;

                protected virtual void OnBuilt() => BaseBuilt++;

                public void Build(UiController[] controllers, UiObject?[] children, UiTransition[] transitions)
                {
                    _controllers = controllers;
                    _children = children;
                    _transitions = transitions;
                    OnBuilt();
                }
            }

            public class UiButton : UiComponent { }
            public class UiSlider : UiComponent { }
            public class UiProgressBar : UiComponent { }
            public class UiList : UiComponent { }
            public class UiImage : UiObject { }
            public class UiTextField : UiObject { }
            public class UiGraph : UiObject { }
            public class UiGroup : UiObject { }
            public class UiLoader : UiObject { }
            public class UiMovieClip : UiObject { }
            public sealed class UiController { }
            public sealed class UiTransition { }

            public static class UiPackage
            {
                public static UiObject CreateObject(string packageName, string componentName) => throw new System.NotSupportedException();
            }

            public static class UiObjectFactory
            {
                public static readonly System.Collections.Generic.List<string> Urls = new();
                public static readonly System.Collections.Generic.List<System.Func<UiComponent>> Creators = new();

                public static void Register(string url, System.Func<UiComponent> creator)
                {
                    Urls.Add(url);
                    Creators.Add(creator);
                }
            }
        }
        """;

    // Hand-written members live beside the generated half of a class.
    private const string HandWritten = """
        namespace Fixture
        {
            public partial class UI_Panel
            {
                public bool HasVolume => m_volume is not null;
            }
        }
        """;

    private static readonly string[] Extra =
    [
        // A namespace that is a C# keyword, a level-style name, and cross-package children.
        """{ "format": 1, "name": "event", "id": "ev3nt000", "components": [ { "id": "a1", "name": "Thing", "kind": "component", "bind": true, "children": [ { "name": "n1", "kind": "component", "src": "b2" } ] }, { "id": "b2", "name": "Other", "kind": "component", "bind": true } ] }""",
        """{ "format": 1, "name": "Level_01", "id": "9gh8go1k", "components": [ { "id": "r00t1", "name": "leveldognoentry", "kind": "component", "bind": true, "controllers": [ { "name": "sceneChange", "pages": ["left", "middle", "right"] } ], "children": [ { "name": "Content", "kind": "component", "src": "c0nt1" }, { "name": "UI", "kind": "component", "src": "ui://9floto8kt2n210" }, { "name": "block", "kind": "component", "src": "ui://9floto8kt2n21b" } ] }, { "id": "c0nt1", "name": "contentdognoentry", "kind": "component", "bind": true, "controllers": [ { "name": "c1", "pages": ["a"] } ], "transitions": [ { "name": "t0" }, { "name": "t3" } ] } ] }""",
        """{ "format": 1, "name": "BG01", "id": "1e5p21ii", "images": [ { "id": "ph", "file": "ph.svg", "width": 64, "height": 64 } ], "components": [ { "id": "t2n21", "name": "BackGround", "kind": "component", "bind": true, "children": [ { "name": "n13", "kind": "image", "src": "ph" }, { "name": "n12", "kind": "image", "src": "ph" } ] } ] }""",
    ];

    /// <summary>
    /// Runs the generator on the toolkit and the hand-written half. Only the generator's own
    /// diagnostics are asserted here; compile errors stay in the returned compilation, for the
    /// caller or for Loaded to report.
    /// </summary>
    private static CSharpCompilation CompileAll()
    {
        AdditionalText[] files =
        [
            Harness.Fixture("Fixture"),
            Harness.Fixture("Achievements"),
            Harness.Package("event", Extra[0]),
            Harness.Package("Level_01", Extra[1]),
            Harness.Package("BG01", Extra[2]),
        ];
        CSharpCompilation input = Harness.EmptyCompilation(
            CSharpSyntaxTree.ParseText(Toolkit, path: "Toolkit.cs"),
            CSharpSyntaxTree.ParseText(HandWritten, path: "HandWritten.cs"));
        // The output compilation holds the input's syntax trees plus the generated ones, which is
        // why the tests can count and emit them together.
        Harness.Driver(files).RunGeneratorsAndUpdateCompilation(input, out Compilation output, out var generatorDiagnostics);
        Assert.Empty(generatorDiagnostics);
        return (CSharpCompilation)output;
    }

    [Fact]
    public void Generated_sources_compile_without_errors_or_warnings()
    {
        CSharpCompilation compilation = CompileAll();

        // The game builds with warnings as errors, so warnings in generated code count too.
        Diagnostic[] problems = compilation.GetDiagnostics()
            .Where(d => d.Severity >= DiagnosticSeverity.Warning)
            .ToArray();
        // The joined diagnostics are the failure message, so a failing run shows each problem and
        // not just that there was one.
        Assert.True(problems.Length == 0, string.Join("\n", problems.Select(p => p.ToString())));
        // Another package in CompileAll brings another generated tree, so this count has to change
        // with it.
        Assert.Equal(8, compilation.SyntaxTrees.Count()); // toolkit, hand-written, five generated, the registry
    }

    [Fact]
    public void Binders_register_every_bound_class_in_url_order_and_fields_bind_by_index()
    {
        // A fresh load context gives the toolkit's static lists a fresh copy, so Urls and Creators
        // start empty whatever other tests have registered.
        using var loaded = new Loaded(CompileAll());
        Type factory = loaded.Type("Tovalo.UI.UiObjectFactory");
        var urls = (List<string>)factory.GetField("Urls")!.GetValue(null)!;
        // The list's element type is a Func of the loaded UiComponent, which cannot be named here,
        // so it is read as a plain IList. Urls holds strings, a type shared with the loaded
        // assembly, and can be cast directly.
        var creators = (System.Collections.IList)factory.GetField("Creators")!.GetValue(null)!;

        loaded.Type("Fixture.FixtureBinder").GetMethod("BindAll")!.Invoke(null, null);
        // Only the Fixture binder is invoked, so nothing from the other packages is expected. The
        // URLs share a prefix and are ordered by what follows it: a7vol, k2pnl, m4btn, z1bar.
        string[] expected = ["ui://fx7pk2aba7vol", "ui://fx7pk2abk2pnl", "ui://fx7pk2abm4btn", "ui://fx7pk2abz1bar"];
        Assert.Equal(expected, urls);
        // Calling each creator shows which class it really makes, and the order must match the
        // URLs one to one.
        string[] classes = creators.Cast<Delegate>().Select(c => c.DynamicInvoke()!.GetType().Name).ToArray();
        Assert.Equal(["UI_Volume", "UI_Panel", "UI_BtnPlay", "UI_Loading"], classes);
        // Each class's own URL field must equal the one it was registered under, so the two cannot
        // drift apart.
        Assert.Equal(expected, classes.Select(c => (string)loaded.Type("Fixture." + c).GetField("URL")!.GetValue(null)!));

        // Indexes, not names, decide which object lands in which field.
        object panel = ((Delegate)creators[1]!).DynamicInvoke()!;
        // Two controllers are passed although only the one at index 1 is checked: a binding that
        // took the first would then fail the identity check. The transitions below work the same
        // way.
        object[] controllers = [loaded.New("Tovalo.UI.UiController"), loaded.New("Tovalo.UI.UiController")];
        // Twelve slots, in the order of childNames below. The two buttons are separate instances
        // of one class, as are the two plain components, so a swapped index between them shows up
        // only by identity, not by a cast error.
        object?[] children =
        [
            loaded.New("Tovalo.UI.UiGraph"), loaded.New("Tovalo.UI.UiImage"), loaded.New("Tovalo.UI.UiTextField"),
            loaded.New("Tovalo.UI.UiGroup"), loaded.New("Tovalo.UI.UiList"), loaded.New("Tovalo.UI.UiMovieClip"),
            loaded.New("Tovalo.UI.UiLoader"), loaded.New("Fixture.UI_BtnPlay"), loaded.New("Fixture.UI_BtnPlay"),
            loaded.New("Tovalo.UI.UiComponent"), loaded.New("Tovalo.UI.UiComponent"), null,
        ];
        object[] transitions = [loaded.New("Tovalo.UI.UiTransition"), loaded.New("Tovalo.UI.UiTransition")];
        Build(panel, controllers, children, transitions, loaded);

        // Exactly 1 means the generated override still reaches the base OnBuilt, and does so once.
        Assert.Equal(1, panel.GetType().GetProperty("BaseBuilt")!.GetValue(panel));
        string[] childNames = ["n0", "bg", "title", "n3", "list", "clip", "icon", "btnOk", "btnAgain", "deco", "hud", "volume"];
        for (int i = 0; i < childNames.Length; i++)
        {
            // Slot i must sit in the field named "m_" plus name i. For the last one, volume, both
            // sides are null, which Same accepts.
            Assert.Same(children[i], panel.GetType().GetField("m_" + childNames[i])!.GetValue(panel));
        }
        Assert.Same(controllers[1], panel.GetType().GetField("m_state")!.GetValue(panel));
        Assert.Same(transitions[1], panel.GetType().GetField("m_selected")!.GetValue(panel));
        // An absent child is stored as nothing, as the hand-written half observes.
        Assert.Equal(false, panel.GetType().GetProperty("HasVolume")!.GetValue(panel));
    }

    [Fact]
    public void A_child_of_another_kind_stops_the_construction_with_a_cast_error()
    {
        using var loaded = new Loaded(CompileAll());
        object button = loaded.New("Fixture.UI_BtnPlay");
        object[] controllers = [loaded.New("Tovalo.UI.UiController")];

        // The image is a valid UiObject, so Typed copies it without complaint and the failure
        // arises only inside the invoked Build. Reflection wraps it in a
        // TargetInvocationException, so the cast error itself is looked for in InnerException.
        var error = Assert.Throws<TargetInvocationException>(
            () => Build(button, controllers, [loaded.New("Tovalo.UI.UiImage")], [], loaded));
        Assert.IsType<InvalidCastException>(error.InnerException);
    }

    /// <summary>
    /// Calls the toolkit's public Build, inherited by the component, which ends in OnBuilt and so
    /// binds the fields before this returns.
    /// </summary>
    private static void Build(object component, object[] controllers, object?[] children, object[] transitions, Loaded loaded)
    {
        Array Typed(string type, object?[] items)
        {
            // Invoke would reject an object array where UiController[] is declared, so the items
            // are copied into an array of the loaded element type. Nulls stay null, and an empty
            // input gives an empty array.
            Array array = Array.CreateInstance(loaded.Type(type), items.Length);
            Array.Copy(items, array, items.Length);
            return array;
        }

        component.GetType().GetMethod("Build")!.Invoke(component,
        [
            Typed("Tovalo.UI.UiController", controllers),
            Typed("Tovalo.UI.UiObject", children),
            Typed("Tovalo.UI.UiTransition", transitions),
        ]);
    }

    /// <summary>
    /// Owns one emitted assembly and its load context. Types and instances obtained from it belong
    /// to that context, so they cannot be mixed with those of another Loaded.
    /// </summary>
    private sealed class Loaded : IDisposable
    {
        private readonly AssemblyLoadContext _context = new("bindings", isCollectible: true);
        private readonly Assembly _assembly;

        public Loaded(Compilation compilation)
        {
            using var stream = new MemoryStream();
            var emit = compilation.Emit(stream);
            Assert.True(emit.Success, string.Join("\n", emit.Diagnostics));
            // Emit leaves the stream at its end and loading reads from the current position, so
            // without the rewind there would be nothing to read.
            stream.Position = 0;
            _assembly = _context.LoadFromStream(stream);
        }

        /// <summary>
        /// Takes the full name with its namespace, and throws on an unknown name instead of passing
        /// a null on to a later line.
        /// </summary>
        public Type Type(string name) => _assembly.GetType(name, throwOnError: true)!;

        public object New(string name) => Activator.CreateInstance(Type(name))!;

        /// <summary>
        /// Unload only starts the process: the memory is freed once nothing refers to the context's
        /// types or objects any more.
        /// </summary>
        public void Dispose() => _context.Unload();
    }
}
