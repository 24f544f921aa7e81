using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Tovalo.Bindings
{
    /// <summary>
    /// Reads one package.json into a ready-to-emit model. Every problem is collected as a diagnostic;
    /// a file with any problem yields no model, so no half-built bindings reach the compilation.
    /// </summary>
    internal sealed class PackageReader
    {
        private const string Toolkit = "global::Tovalo.UI.";
        private const string PlainComponent = Toolkit + "UiComponent";

        private static readonly Dictionary<string, string> BaseTypes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["component"] = PlainComponent,
            ["button"] = Toolkit + "UiButton",
            ["slider"] = Toolkit + "UiSlider",
            ["progressBar"] = Toolkit + "UiProgressBar",
        };

        // "component" children are typed by what they embed, hence no fixed type here.
        private static readonly Dictionary<string, string?> ChildTypes = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["image"] = Toolkit + "UiImage",
            ["text"] = Toolkit + "UiTextField",
            ["graph"] = Toolkit + "UiGraph",
            ["group"] = Toolkit + "UiGroup",
            ["loader"] = Toolkit + "UiLoader",
            ["list"] = Toolkit + "UiList",
            ["movieClip"] = Toolkit + "UiMovieClip",
            ["component"] = null,
        };

        private static readonly string ComponentKindList = string.Join(", ", BaseTypes.Keys);
        private static readonly string ChildKindList = string.Join(", ", ChildTypes.Keys);

        private readonly string _path;
        private readonly SourceText _text;
        private readonly CancellationToken _cancellationToken;
        private readonly List<DiagnosticInfo> _diagnostics = new List<DiagnosticInfo>();

        private PackageReader(string path, SourceText text, CancellationToken cancellationToken)
        {
            _path = path;
            _text = text;
            _cancellationToken = cancellationToken;
        }

        public static PackageResult Read(string path, SourceText? text, CancellationToken cancellationToken)
        {
            if (text is null)
            {
                var nowhere = new FileSpan(path, default, default);
                return Failed(path, Diagnostics.InternalError, nowhere, path, "it could not be read");
            }
            try
            {
                var reader = new PackageReader(path, text, cancellationToken);
                PackageModel? package = reader.ReadPackage();
                return new PackageResult(path, reader._diagnostics.Count == 0 ? package : null, reader._diagnostics.ToEquatable());
            }
            catch (OperationCanceledException)
            {
                throw;
            }
            catch (Exception e)
            {
                // A generator that throws loses all its output; one bad file must not cost the others theirs.
                var nowhere = new FileSpan(path, default, default);
                return Failed(path, Diagnostics.InternalError, nowhere, path, e.GetType().Name + ": " + e.Message);
            }
        }

        private static PackageResult Failed(string path, DiagnosticDescriptor descriptor, FileSpan where, params string[] arguments) =>
            new PackageResult(path, null, new[] { new DiagnosticInfo(descriptor.Id, where, arguments.ToEquatable()) }.ToEquatable());

        private PackageModel? ReadPackage()
        {
            JsonValue root;
            try
            {
                root = JsonParser.Parse(_text.ToString());
            }
            catch (JsonException e)
            {
                int position = Math.Min(e.Position, _text.Length);
                LinePosition line = _text.Lines.GetLinePosition(position);
                string detail = e.Message + " at line " + (line.Line + 1).ToString(CultureInfo.InvariantCulture)
                    + ", column " + (line.Character + 1).ToString(CultureInfo.InvariantCulture);
                Report(Diagnostics.InvalidJson, At(new TextSpan(position, position < _text.Length ? 1 : 0)), detail);
                return null;
            }

            if (root.Kind != JsonKind.Object)
            {
                Report(Diagnostics.WrongType, At(root), "(root)", "an object");
                return null;
            }

            ReadFormat(root);
            JsonValue? nameValue = RequiredString(root, "name", "name");
            string? name = nameValue?.Text;
            if (name is not null && !SyntaxFacts.IsValidIdentifier(name))
            {
                Report(Diagnostics.InvalidName, At(nameValue!), "name", name);
                name = null;
            }
            string? id = RequiredString(root, "id", "id") is { } idValue ? CheckId(idValue, "id", packageId: true) : null;

            List<ComponentHeader> components = ReadHeaders(root);
            if (name is null || id is null)
            {
                return null;
            }
            CheckClassNames(components, name);

            var byId = new Dictionary<string, ComponentHeader>(StringComparer.Ordinal);
            foreach (ComponentHeader component in components)
            {
                if (component.Id is not null && !byId.ContainsKey(component.Id))
                {
                    byId.Add(component.Id, component);
                }
            }

            var classes = new List<ClassModel>();
            foreach (ComponentHeader component in components)
            {
                _cancellationToken.ThrowIfCancellationRequested();
                if (component.Bound)
                {
                    ClassModel? model = ReadClass(component, name, id, byId);
                    if (model is not null)
                    {
                        classes.Add(model);
                    }
                }
            }
            classes.Sort((a, b) => string.CompareOrdinal(a.ClassName, b.ClassName));
            return new PackageModel(name, At(nameValue!), classes.ToEquatable());
        }

        private void ReadFormat(JsonValue root)
        {
            JsonValue? format = root.Get("format");
            if (format is null)
            {
                Report(Diagnostics.MissingField, OpeningOf(root), "format");
            }
            else if (format.Kind != JsonKind.Number || !IsInteger(format.Text!))
            {
                Report(Diagnostics.WrongType, At(format), "format", "an integer");
            }
            else if (format.Text != "1")
            {
                Report(Diagnostics.UnsupportedFormat, At(format), "format", format.Text!);
            }
        }

        private sealed class ComponentHeader
        {
            public ComponentHeader(int index, JsonValue json, string label)
            {
                Index = index;
                Json = json;
                Label = label;
            }

            public int Index { get; }

            public JsonValue Json { get; }

            /// <summary>How messages name the component: by name when that is unambiguous, else by index.</summary>
            public string Label { get; }

            public string? Id { get; set; }

            public string? Name { get; set; }

            public JsonValue? NameValue { get; set; }

            public bool Bound { get; set; }

            public string BaseType { get; set; } = PlainComponent;

            public string ClassName => "UI_" + Name;
        }

        private List<ComponentHeader> ReadHeaders(JsonValue root)
        {
            var headers = new List<ComponentHeader>();
            JsonValue? array = OptionalArray(root, "components", "components");
            if (array is null)
            {
                return headers;
            }

            var nameCounts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonValue item in array.Items!)
            {
                if (item.Get("name") is { Kind: JsonKind.String, Text: { Length: > 0 } n })
                {
                    nameCounts[n] = nameCounts.TryGetValue(n, out int count) ? count + 1 : 1;
                }
            }

            var ids = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < array.Items!.Count; i++)
            {
                JsonValue item = array.Items[i];
                string indexLabel = "components[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (item.Kind != JsonKind.Object)
                {
                    Report(Diagnostics.WrongType, At(item), indexLabel, "an object");
                    continue;
                }
                string label = item.Get("name") is { Kind: JsonKind.String, Text: { Length: > 0 } n } && nameCounts[n] == 1
                    ? "components[" + n + "]"
                    : indexLabel;
                var header = new ComponentHeader(i, item, label);
                headers.Add(header);

                if (RequiredString(item, "id", label + ".id") is { } idValue)
                {
                    header.Id = CheckId(idValue, label + ".id", packageId: false);
                    if (header.Id is not null)
                    {
                        if (ids.TryGetValue(header.Id, out string? first))
                        {
                            Report(Diagnostics.DuplicateItemId, At(idValue), label + ".id", header.Id, first);
                        }
                        else
                        {
                            ids.Add(header.Id, label);
                        }
                    }
                }

                if (RequiredString(item, "name", label + ".name") is { } nameValue)
                {
                    if (nameValue.Text!.Length == 0)
                    {
                        Report(Diagnostics.InvalidName, At(nameValue), label + ".name", "");
                    }
                    else
                    {
                        header.Name = nameValue.Text;
                        header.NameValue = nameValue;
                    }
                }

                if (item.Get("bind") is { } bind)
                {
                    if (bind.Kind == JsonKind.True || bind.Kind == JsonKind.False)
                    {
                        header.Bound = bind.Kind == JsonKind.True;
                    }
                    else
                    {
                        Report(Diagnostics.WrongType, At(bind), label + ".bind", "true or false");
                    }
                }

                // Only bound components become code; the rest is the toolkit loader's to check.
                if (header.Bound)
                {
                    ReadBaseKind(header, label);
                }
            }
            return headers;
        }

        private void ReadBaseKind(ComponentHeader header, string label)
        {
            JsonValue? kind = header.Json.Get("kind");
            if (kind is null)
            {
                return; // defaults are left out of the files
            }
            if (kind.Kind != JsonKind.String)
            {
                Report(Diagnostics.WrongType, At(kind), label + ".kind", "a string");
            }
            else if (BaseTypes.TryGetValue(kind.Text!, out string? baseType))
            {
                header.BaseType = baseType;
            }
            else
            {
                Report(Diagnostics.UnknownKind, At(kind), label + ".kind", kind.Text!, ComponentKindList);
            }
        }

        private void CheckClassNames(List<ComponentHeader> components, string packageName)
        {
            string binder = packageName + "Binder";
            foreach (ComponentHeader component in components)
            {
                if (component.Bound && component.Name is not null)
                {
                    if (!SyntaxFacts.IsValidIdentifier(component.ClassName))
                    {
                        Report(Diagnostics.InvalidName, At(component.NameValue!), component.Label + ".name", component.Name);
                    }
                    else if (component.ClassName == binder)
                    {
                        Report(Diagnostics.DuplicateClass, At(component.NameValue!), component.Label + ".name", component.ClassName, "the package binder");
                    }
                }
            }

            // The toolkit creates by package and component name, so a bound name shared with any other
            // component would make CreateInstance ambiguous, not just the class name.
            foreach (IGrouping<string, ComponentHeader> group in components.Where(c => c.Name is not null).GroupBy(c => c.Name!, StringComparer.Ordinal))
            {
                if (!group.Any(c => c.Bound))
                {
                    continue;
                }
                ComponentHeader first = group.First();
                foreach (ComponentHeader other in group.Skip(1))
                {
                    Report(Diagnostics.DuplicateClass, At(other.NameValue!), other.Label + ".name", other.Name!, first.Label);
                }
            }
        }

        private ClassModel? ReadClass(ComponentHeader component, string packageName, string packageId, Dictionary<string, ComponentHeader> byId)
        {
            if (component.Name is null || component.Id is null)
            {
                return null;
            }
            string label = component.Label;
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);

            List<MemberModel> controllers = ReadNamed(component.Json, "controllers", label, Toolkit + "UiController", fields);
            var children = new List<MemberModel>();
            if (OptionalArray(component.Json, "children", label + ".children") is { } array)
            {
                for (int i = 0; i < array.Items!.Count; i++)
                {
                    string path = label + ".children[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    JsonValue child = array.Items[i];
                    if (child.Kind != JsonKind.Object)
                    {
                        Report(Diagnostics.WrongType, At(child), path, "an object");
                        continue;
                    }
                    string? field = ReadFieldName(child, path, fields);
                    string? type = ReadChildType(child, path, packageId, byId);
                    if (field is not null && type is not null)
                    {
                        children.Add(new MemberModel(field, type));
                    }
                }
            }
            List<MemberModel> transitions = ReadNamed(component.Json, "transitions", label, Toolkit + "UiTransition", fields);

            return new ClassModel(
                Escape(component.ClassName),
                component.Name,
                "ui://" + packageId + component.Id,
                component.BaseType,
                controllers.ToEquatable(),
                children.ToEquatable(),
                transitions.ToEquatable());
        }

        private List<MemberModel> ReadNamed(JsonValue component, string property, string label, string type, Dictionary<string, string> fields)
        {
            var members = new List<MemberModel>();
            if (OptionalArray(component, property, label + "." + property) is not { } array)
            {
                return members;
            }
            for (int i = 0; i < array.Items!.Count; i++)
            {
                string path = label + "." + property + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                JsonValue item = array.Items[i];
                if (item.Kind != JsonKind.Object)
                {
                    Report(Diagnostics.WrongType, At(item), path, "an object");
                }
                else if (ReadFieldName(item, path, fields) is { } field)
                {
                    members.Add(new MemberModel(field, type));
                }
            }
            return members;
        }

        private string? ReadFieldName(JsonValue item, string path, Dictionary<string, string> fields)
        {
            if (RequiredString(item, "name", path + ".name") is not { } nameValue)
            {
                return null;
            }
            string name = nameValue.Text!;
            string field = "m_" + name;
            if (name.Length == 0 || !SyntaxFacts.IsValidIdentifier(field))
            {
                Report(Diagnostics.InvalidName, At(nameValue), path + ".name", name);
                return null;
            }
            if (fields.TryGetValue(field, out string? first))
            {
                Report(Diagnostics.DuplicateField, At(nameValue), path + ".name", field, first);
                return null;
            }
            fields.Add(field, path);
            return Escape(field);
        }

        private string? ReadChildType(JsonValue child, string path, string packageId, Dictionary<string, ComponentHeader> byId)
        {
            if (RequiredString(child, "kind", path + ".kind") is not { } kind)
            {
                return null;
            }
            if (!ChildTypes.TryGetValue(kind.Text!, out string? type))
            {
                Report(Diagnostics.UnknownKind, At(kind), path + ".kind", kind.Text!, ChildKindList);
                return null;
            }
            if (type is not null)
            {
                return type;
            }

            if (RequiredString(child, "src", path + ".src") is not { } srcValue)
            {
                return null;
            }
            string src = srcValue.Text!;
            string? itemId;
            const string scheme = "ui://";
            if (src.StartsWith(scheme, StringComparison.Ordinal))
            {
                string rest = src.Substring(scheme.Length);
                if (rest.Length <= 8 || !IsIdText(rest))
                {
                    Report(Diagnostics.InvalidId, At(srcValue), path + ".src", src, "ui:// URL (package id and item id)");
                    return null;
                }
                if (!rest.StartsWith(packageId, StringComparison.Ordinal))
                {
                    return PlainComponent; // another package's binding class is not ours to reference
                }
                itemId = rest.Substring(packageId.Length);
            }
            else if (IsIdText(src))
            {
                itemId = src;
            }
            else
            {
                Report(Diagnostics.InvalidId, At(srcValue), path + ".src", src, "item id or ui:// URL");
                return null;
            }

            if (!byId.TryGetValue(itemId, out ComponentHeader? target))
            {
                Report(Diagnostics.UnresolvedSource, At(srcValue), path + ".src", src);
                return null;
            }
            return target.Bound && target.Name is not null ? Escape(target.ClassName) : PlainComponent;
        }

        private string? CheckId(JsonValue value, string path, bool packageId)
        {
            string id = value.Text!;
            bool valid = IsIdText(id) && (!packageId || id.Length == 8);
            if (!valid)
            {
                Report(Diagnostics.InvalidId, At(value), path, id,
                    packageId ? "package id (8 lower-case letters and digits)" : "item id (lower-case letters and digits)");
                return null;
            }
            return id;
        }

        private JsonValue? RequiredString(JsonValue owner, string property, string path)
        {
            JsonValue? value = owner.Get(property);
            if (value is null)
            {
                Report(Diagnostics.MissingField, OpeningOf(owner), path);
                return null;
            }
            if (value.Kind != JsonKind.String)
            {
                Report(Diagnostics.WrongType, At(value), path, "a string");
                return null;
            }
            return value;
        }

        private JsonValue? OptionalArray(JsonValue owner, string property, string path)
        {
            JsonValue? value = owner.Get(property);
            if (value is null)
            {
                return null;
            }
            if (value.Kind != JsonKind.Array)
            {
                Report(Diagnostics.WrongType, At(value), path, "an array");
                return null;
            }
            return value;
        }

        private static bool IsIdText(string text)
        {
            if (text.Length == 0)
            {
                return false;
            }
            foreach (char c in text)
            {
                if (!((c >= 'a' && c <= 'z') || (c >= '0' && c <= '9')))
                {
                    return false;
                }
            }
            return true;
        }

        private static bool IsInteger(string number)
        {
            foreach (char c in number)
            {
                if (!(c == '-' || (c >= '0' && c <= '9')))
                {
                    return false;
                }
            }
            return true;
        }

        private static string Escape(string identifier) => SourceEmitter.Escape(identifier);

        private FileSpan At(JsonValue value) => At(TextSpan.FromBounds(value.Start, value.End));

        // A missing field has no text of its own; point at its owner's opening brace, not the whole owner.
        private FileSpan OpeningOf(JsonValue owner) => At(new TextSpan(owner.Start, 1));

        private FileSpan At(TextSpan span) => new FileSpan(_path, span, _text.Lines.GetLinePositionSpan(span));

        private void Report(DiagnosticDescriptor descriptor, FileSpan where, params string[] arguments)
        {
            var all = new string[arguments.Length + 1];
            all[0] = _path;
            Array.Copy(arguments, 0, all, 1, arguments.Length);
            _diagnostics.Add(new DiagnosticInfo(descriptor.Id, where, all.ToEquatable()));
        }
    }
}
