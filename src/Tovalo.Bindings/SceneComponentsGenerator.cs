using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;

namespace Tovalo.Bindings
{
    /// <summary>
    /// Writes the catalog of an assembly's component types: how each is made, how scene files set its public fields and
    /// settable properties, and which public parameterless methods a button may call by name. The engine reads it through
    /// the assembly attribute it adds, so a scene can name any component a later change adds without a list kept by hand,
    /// and a program compiled ahead of time does all of it without reflection.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class SceneComponentsGenerator : IIncrementalGenerator
    {
        public const string HintName = "SceneComponents.g.cs";

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            IncrementalValueProvider<string?> source = context.CompilationProvider
                .Select(static (compilation, token) => SceneComponentsEmitter.Emit(compilation, token));
            context.RegisterSourceOutput(source, static (spc, text) =>
            {
                if (text != null)
                {
                    spc.AddSource(HintName, text);
                }
            });
        }
    }

    internal sealed class SceneComponentsEmitter
    {
        private const string Engine = "global::Tovalo.Engine.";
        private const string Values = Engine + "SceneValues.";
        private const string Json = "global::System.Text.Json.JsonElement";
        private const string Objects = Engine + "SceneObjects";

        private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

        private readonly Compilation _compilation;
        private readonly INamedTypeSymbol _component;
        private readonly INamedTypeSymbol? _gameObject, _clip, _list;
        private readonly Dictionary<ITypeSymbol, string> _readers = new Dictionary<ITypeSymbol, string>(SymbolEqualityComparer.Default);
        private readonly StringBuilder _readerCode = new StringBuilder();
        private int _readerCount;

        private SceneComponentsEmitter(Compilation compilation, INamedTypeSymbol component)
        {
            _compilation = compilation;
            _component = component;
            _gameObject = compilation.GetTypeByMetadataName("Tovalo.Engine.GameObject");
            _clip = compilation.GetTypeByMetadataName("Tovalo.Engine.AudioClip");
            _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        }

        /// <summary>The catalog's source; null for an assembly that has no component type (or no engine).</summary>
        public static string? Emit(Compilation compilation, CancellationToken token)
        {
            INamedTypeSymbol? component = compilation.GetTypeByMetadataName("Tovalo.Engine.Component");
            if (component == null)
            {
                return null;
            }
            var emitter = new SceneComponentsEmitter(compilation, component);
            var types = new List<INamedTypeSymbol>();
            emitter.Collect(compilation.Assembly.GlobalNamespace, types, token);
            return types.Count == 0 ? null : emitter.Write(types.OrderBy(MetadataName, StringComparer.Ordinal).ToList(), token);
        }

        private void Collect(INamespaceOrTypeSymbol container, List<INamedTypeSymbol> found, CancellationToken token)
        {
            token.ThrowIfCancellationRequested();
            foreach (ISymbol member in container.GetMembers())
            {
                if (member is INamespaceSymbol ns)
                {
                    Collect(ns, found, token);
                }
                else if (member is INamedTypeSymbol type && type.TypeKind == TypeKind.Class && !type.IsGenericType)
                {
                    if (IsNameable(type))
                    {
                        found.Add(type);
                    }
                    Collect(type, found, token);
                }
            }
        }

        /// <summary>A concrete component type that code at the top of the assembly can name and make.</summary>
        private bool IsNameable(INamedTypeSymbol type) =>
            !type.IsAbstract && !type.IsStatic && !type.IsFileLocal && DerivesFromComponent(type) && IsAccessible(type)
            && type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && IsAccessible(c));

        private bool DerivesFromComponent(ITypeSymbol type)
        {
            for (ITypeSymbol? t = type; t != null; t = t.BaseType)
            {
                if (SymbolEqualityComparer.Default.Equals(t, _component))
                {
                    return true;
                }
            }
            return false;
        }

        private bool IsAccessible(ISymbol symbol) =>
            symbol.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal
            && _compilation.IsSymbolAccessibleWithin(symbol, _compilation.Assembly);

        private static string MetadataName(INamedTypeSymbol type)
        {
            string name = type.MetadataName;
            for (INamedTypeSymbol? outer = type.ContainingType; outer != null; outer = outer.ContainingType)
            {
                name = outer.MetadataName + "+" + name;
            }
            string ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString() + ".";
            return ns + name;
        }

        private string Write(List<INamedTypeSymbol> types, CancellationToken token)
        {
            var entries = new StringBuilder();
            var members = new StringBuilder();
            for (int i = 0; i < types.Count; i++)
            {
                token.ThrowIfCancellationRequested();
                INamedTypeSymbol type = types[i];
                string name = type.ToDisplayString(TypeFormat);
                string index = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                string setter = WriteSetter(members, type, name, "Set" + index);
                string finder = WriteFinder(members, type, name, "Find" + index);
                entries.Append("            new(typeof(").Append(name).Append("), static () => new ").Append(name).Append("(), ")
                    .Append(OverridesUpdate(type) ? "true" : "false").Append(", ").Append(setter).Append(", ").Append(finder).Append("),\n");
            }

            var w = new StringBuilder();
            w.Append("// <auto-generated/>\n");
            w.Append("#pragma warning disable CS0612, CS0618 // a scene may still set an obsolete field\n\n");
            w.Append("[assembly: SceneComponentCatalogAttribute]\n\n");
            w.Append("/// <summary>This assembly's component types, for scene files and buttons.</summary>\n");
            w.Append("file sealed class SceneComponentCatalogAttribute : ").Append(Engine).Append("ComponentCatalogAttribute\n{\n");
            w.Append("    public override ").Append(Engine).Append("ComponentType[] Types() =>\n");
            w.Append("        new ").Append(Engine).Append("ComponentType[]\n        {\n");
            w.Append(entries);
            w.Append("        };\n\n");
            w.Append("    static bool SetNone(").Append(Engine).Append("Component c, string field, ").Append(Json).Append(" v, ")
                .Append(Objects).Append(" o) => false;\n\n");
            w.Append("    static global::System.Action FindNone(").Append(Engine).Append("Component c, string method) => null;\n");
            w.Append(members);
            w.Append(_readerCode);
            w.Append("}\n");
            return w.ToString();
        }

        /// <summary>False when no class between the type and Component overrides Update: the frame loop skips it.</summary>
        private bool OverridesUpdate(INamedTypeSymbol type)
        {
            for (INamedTypeSymbol? t = type; t != null && !SymbolEqualityComparer.Default.Equals(t, _component); t = t.BaseType)
            {
                if (t.GetMembers("Update").OfType<IMethodSymbol>().Any(m => m.IsOverride && m.Parameters.Length == 0))
                {
                    return true;
                }
            }
            return false;
        }

        /// <summary>Public instance members up the base types, the most derived first where names repeat.</summary>
        private static IEnumerable<ISymbol> PublicMembers(INamedTypeSymbol type)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (INamedTypeSymbol? t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                foreach (ISymbol m in t.GetMembers())
                {
                    if (m.DeclaredAccessibility == Accessibility.Public && !m.IsStatic && !m.IsImplicitlyDeclared
                        && !m.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute")
                        && seen.Add(m.Name))
                    {
                        yield return m;
                    }
                }
            }
        }

        private string WriteSetter(StringBuilder into, INamedTypeSymbol type, string typeName, string method)
        {
            var cases = new StringBuilder();
            foreach (ISymbol m in PublicMembers(type))
            {
                ITypeSymbol valueType;
                if (m is IFieldSymbol { IsReadOnly: false, IsConst: false } f)
                {
                    valueType = f.Type;
                }
                else if (m is IPropertySymbol { IsIndexer: false, ReturnsByRef: false, SetMethod: { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } } p)
                {
                    valueType = p.Type;
                }
                else
                {
                    continue;
                }
                cases.Append("            case ").Append(Literal(m.Name)).Append(": ");
                string? value = Expression(valueType, "v");
                if (value == null)
                {
                    cases.Append("throw ").Append(Unsupported(valueType, "v")).Append(";\n");
                }
                else
                {
                    cases.Append("t.").Append(Identifier(m.Name)).Append(" = ").Append(value).Append("; return true;\n");
                }
            }
            if (cases.Length == 0)
            {
                return "SetNone";
            }
            into.Append("\n    static bool ").Append(method).Append("(").Append(Engine).Append("Component c, string field, ").Append(Json)
                .Append(" v, ").Append(Objects).Append(" o)\n    {\n");
            into.Append("        var t = (").Append(typeName).Append(")c;\n");
            into.Append("        switch (field)\n        {\n").Append(cases).Append("            default: return false;\n        }\n    }\n");
            return method;
        }

        private static string WriteFinder(StringBuilder into, INamedTypeSymbol type, string typeName, string method)
        {
            var cases = new StringBuilder();
            foreach (ISymbol m in PublicMembers(type))
            {
                if (m is IMethodSymbol { MethodKind: MethodKind.Ordinary, ReturnsVoid: true, IsGenericMethod: false } call
                    && call.Parameters.Length == 0
                    && !call.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.Diagnostics.ConditionalAttribute"))
                {
                    cases.Append("            case ").Append(Literal(m.Name)).Append(": return t.").Append(Identifier(m.Name)).Append(";\n");
                }
            }
            if (cases.Length == 0)
            {
                return "FindNone";
            }
            into.Append("\n    static global::System.Action ").Append(method).Append("(").Append(Engine).Append("Component c, string method)\n    {\n");
            into.Append("        var t = (").Append(typeName).Append(")c;\n");
            into.Append("        switch (method)\n        {\n").Append(cases).Append("            default: return null;\n        }\n    }\n");
            return method;
        }

        /// <summary>The expression that reads a value of the type from the JSON element named <paramref name="v"/>
        /// (with the scene's objects in "o"); null for a type scene files cannot give.</summary>
        private string? Expression(ITypeSymbol type, string v)
        {
            switch (type.SpecialType)
            {
                case SpecialType.System_String: return Values + "String(" + v + ")";
                case SpecialType.System_Boolean: return Values + "Bool(" + v + ")";
                case SpecialType.System_Int32: return Values + "Int(" + v + ")";
                case SpecialType.System_Int64: return Values + "Long(" + v + ")";
                case SpecialType.System_Single: return Values + "Float(" + v + ")";
                case SpecialType.System_Double: return Values + "Double(" + v + ")";
            }
            string name = type.ToDisplayString(TypeFormat);
            if (SymbolEqualityComparer.Default.Equals(type, _gameObject))
            {
                return Values + "Object(" + v + ", o)";
            }
            if (SymbolEqualityComparer.Default.Equals(type, _clip))
            {
                return Values + "Clip(" + v + ")";
            }
            if (!IsAccessible(type) && type is not IArrayTypeSymbol)
            {
                return null;
            }
            if (DerivesFromComponent(type))
            {
                return Values + "Component<" + name + ">(" + v + ", o)";
            }
            if (type.TypeKind == TypeKind.Enum)
            {
                return "(" + Values + "EnumName<" + name + ">(" + v + ") ?? (" + name + ")" + v + ".GetInt32())";
            }
            if (type is IArrayTypeSymbol { Rank: 1 } array)
            {
                return Reader(array.ElementType) is { } item
                    ? Values + "Array<" + array.ElementType.ToDisplayString(TypeFormat) + ">(" + v + ", o, " + item + ")"
                    : null;
            }
            if (type is INamedTypeSymbol named && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list))
            {
                ITypeSymbol element = named.TypeArguments[0];
                return Reader(element) is { } item ? Values + "List<" + element.ToDisplayString(TypeFormat) + ">(" + v + ", o, " + item + ")" : null;
            }
            if (IsRecord(type))
            {
                return Reader(type) + "(" + v + ", o)";
            }
            return null;
        }

        /// <summary>A plain class of public fields, made by its public parameterless constructor.</summary>
        private bool IsRecord(ITypeSymbol type) =>
            type is INamedTypeSymbol { TypeKind: TypeKind.Class, IsAbstract: false, IsStatic: false } named
            && named.BaseType?.SpecialType == SpecialType.System_Object
            && named.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

        /// <summary>The name of a method that reads one value of the type (an item of a list, a record), written once.</summary>
        private string? Reader(ITypeSymbol type)
        {
            if (_readers.TryGetValue(type, out string? known))
            {
                return known;
            }
            string method = "Read" + (_readerCount++).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _readers.Add(type, method);
            string name = type.ToDisplayString(TypeFormat);
            string head = "\n    static " + name + " " + method + "(" + Json + " v, " + Objects + " o)";
            if (IsRecord(type) && IsAccessible(type))
            {
                var cases = new StringBuilder();
                foreach (ISymbol m in PublicMembers((INamedTypeSymbol)type))
                {
                    if (m is IFieldSymbol { IsReadOnly: false, IsConst: false } f)
                    {
                        cases.Append("                case ").Append(Literal(f.Name)).Append(": ");
                        string? value = Expression(f.Type, "p.Value");
                        if (value == null)
                        {
                            cases.Append("throw ").Append(Unsupported(f.Type, "p.Value")).Append(";\n");
                        }
                        else
                        {
                            cases.Append("r.").Append(Identifier(f.Name)).Append(" = ").Append(value).Append("; break;\n");
                        }
                    }
                }
                var b = new StringBuilder(head).Append("\n    {\n");
                b.Append("        if (").Append(Values).Append("Record(v, ").Append(Literal(type.MetadataName)).Append(") is not { } fields) return null;\n");
                b.Append("        var r = new ").Append(name).Append("();\n");
                b.Append("        foreach (var p in fields)\n        {\n            switch (p.Name)\n            {\n");
                b.Append(cases);
                b.Append("                default: throw ").Append(Values).Append("NoField(").Append(Literal(type.MetadataName)).Append(", p.Name);\n");
                b.Append("            }\n        }\n        return r;\n    }\n");
                _readerCode.Append(b);
                return method;
            }
            string? expression = Expression(type, "v");
            if (expression == null && !IsAccessible(type))
            {
                // nothing of this type can be named here; such a field says so when a scene sets it
                _readers.Remove(type);
                return null;
            }
            _readerCode.Append(head).Append(" =>\n        ").Append(expression ?? "throw " + Unsupported(type, "v")).Append(";\n");
            return method;
        }

        private static string Unsupported(ITypeSymbol type, string v) => Values + "Unsupported(" + Literal(type.MetadataName) + ", " + v + ")";

        private static string Literal(string value) => Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(value, quote: true);

        private static string Identifier(string name) => SourceEmitter.Escape(name);
    }
}
