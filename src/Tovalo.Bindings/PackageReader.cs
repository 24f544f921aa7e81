/*
 * Turns the text of one UI package file into a PackageResult, collecting problems in _diagnostics
 * rather than stopping at the first. Read is the entry point: it builds a reader for one file and
 * turns unexpected exceptions into a diagnostic. ReadPackage parses the JSON, lets FormatWalker
 * check its structure, then reads headers of all components before it builds classes for the bound
 * ones, because a child may embed a component that comes later in the file. The helpers return
 * null or skip when a value is unusable, and Read discards the model if anything was reported.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;
using Tovalo.Format;

namespace Tovalo.Bindings
{
    /// <summary>
    /// Reads one package.json into a ready-to-emit model. Every problem is collected as a diagnostic;
    /// a file with any problem yields no model, so no half-built bindings reach the compilation.
    /// </summary>
    internal sealed class PackageReader
    {
        /// <summary>
        /// The global:: prefix keeps a user's own Tovalo namespace or class from capturing these
        /// names in generated code.
        /// </summary>
        private const string Toolkit = "global::Tovalo.UI.";
        private const string PlainComponent = Toolkit + "UiComponent";

        /// <summary>
        /// Maps a component's kind to the class its binding derives from. A kind missing here
        /// leaves the header at PlainComponent.
        /// </summary>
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


        private readonly string _path;
        private readonly SourceText _text;
        private readonly CancellationToken _cancellationToken;
        /// <summary>
        /// Filled by Report throughout the read; a single entry is enough for Read to withhold the
        /// model.
        /// </summary>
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
                // Default spans mean the start of the file, since there is no text to point into.
                var nowhere = new FileSpan(path, default, default);
                return Failed(path, Diagnostics.InternalError, nowhere, path, "it could not be read");
            }
            try
            {
                var reader = new PackageReader(path, text, cancellationToken);
                PackageModel? package = reader.ReadPackage();
                // Judged only after ReadPackage has finished, so a problem found late still
                // withholds the whole package.
                return new PackageResult(path, reader._diagnostics.Count == 0 ? package : null, reader._diagnostics.ToEquatable());
            }
            catch (OperationCanceledException)
            {
                // Must come before the general catch, which would otherwise report a cancelled run
                // as a broken file.
                throw;
            }
            catch (Exception e)
            {
                // A generator that throws loses all its output; one bad file must not cost the others theirs.
                var nowhere = new FileSpan(path, default, default);
                return Failed(path, Diagnostics.InternalError, nowhere, path, e.GetType().Name + ": " + e.Message);
            }
        }

        /// <summary>
        /// Static because it may run without a reader. Unlike Report it does not add the path, so
        /// callers pass the path as the first argument themselves.
        /// </summary>
        private static PackageResult Failed(string path, DiagnosticDescriptor descriptor, FileSpan where, params string[] arguments) =>
            new PackageResult(path, null, new[] { new DiagnosticInfo(descriptor.Id, where, arguments.ToEquatable()) }.ToEquatable());

        private PackageModel? ReadPackage()
        {
            JsonValue root;
            try
            {
                // Parses the whole text as one string, so the offsets in the tree are also valid
                // offsets into _text.
                root = JsonParser.Parse(_text.ToString());
            }
            catch (JsonException e)
            {
                // Keeps the offset within the text, because the line lookup throws beyond its end.
                int position = Math.Min(e.Position, _text.Length);
                LinePosition line = _text.Lines.GetLinePosition(position);
                string detail = e.Message + " at line " + (line.Line + 1).ToString(CultureInfo.InvariantCulture)
                    + ", column " + (line.Character + 1).ToString(CultureInfo.InvariantCulture);
                // Marks one character, or none at the end of the file, where a length of 1 would
                // reach past the text.
                Report(Diagnostics.InvalidJson, At(new TextSpan(position, position < _text.Length ? 1 : 0)), detail);
                return null;
            }

            // The structure is the toolkit loader's own format definition; what follows reads only what bindings need.
            FormatWalker.Walk(root, ReportFormat);
            // What follows looks up properties, which only an object has. Walker findings do not
            // stop the read here, so one run can report structural and binding problems together.
            if (root.Kind != JsonKind.Object)
            {
                return null;
            }

            // Compares the literal with the version as text, which suffices once it is known to be
            // an integer. A missing format, or one like 1.5, is passed over here.
            if (root.Get("format") is { Kind: JsonKind.Number } format && ((IFormatNode)format).IsInteger
                && format.Text != PackageFormat.Version.ToString(CultureInfo.InvariantCulture))
            {
                Report(Diagnostics.UnsupportedFormat, At(format), "format", format.Text!);
            }
            JsonValue? nameValue = String(root, "name");
            string? name = nameValue?.Text;
            // An empty name is not reported here but still ends the read further down. Keywords
            // pass IsValidIdentifier, which looks only at the characters.
            if (name is { Length: > 0 } && !SyntaxFacts.IsValidIdentifier(name))
            {
                Report(Diagnostics.InvalidName, At(nameValue!), "name", name);
                // Cleared so that the check below gives up after the headers have been read.
                name = null;
            }
            // A pattern that does not match gives null without a report of its own; pattern
            // problems are reported through ReportFormat.
            string? id = String(root, "id")?.Text is { } idText && PackageFormat.PackageId.Test(idText) ? idText : null;
            JsonValue? binderValue = String(root, "binder");
            string? binder = binderValue?.Text is { } b && PackageFormat.BinderName.Test(b) ? b : null;

            // Comes before the check on name and id so that duplicate item ids are reported even
            // when the package itself cannot be built.
            List<ComponentHeader> components = ReadHeaders(root);
            // The name goes into the binder's name and the id into the component URLs, so no class
            // can be built without both.
            if (string.IsNullOrEmpty(name) || id is null)
            {
                return null;
            }
            CheckClassNames(components, name!);

            // Lookup for children that embed a component by item id. On a duplicate the first one
            // stays; ReadHeaders has already reported the second.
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
                    ClassModel? model = ReadClass(component, name!, id, byId);
                    // Null means the component lacks a usable name or id.
                    if (model is not null)
                    {
                        classes.Add(model);
                    }
                }
            }
            // Ordinal order makes the class list independent of culture and of the order in the
            // file, so moving components around does not change it.
            classes.Sort((x, y) => string.CompareOrdinal(x.ClassName, y.ClassName));
            // A package Shop with bound components gets Shop.ShopBinder, so naming another binder
            // would contradict it.
            if (binder is not null && classes.Count > 0)
            {
                Report(Diagnostics.BinderClash, At(binderValue!), "binder",
                    "a package with bound components has the binder " + name + "." + name + "Binder; 'binder' names the binder of a package that binds nothing");
                binder = null;
            }
            // The span is kept whenever binder is a string, even if its value was refused and
            // Binder is null.
            return new PackageModel(name!, At(nameValue!), classes.ToEquatable(), binder, binderValue is null ? null : At(binderValue));
        }

        /// <summary>
        /// Translates a walker finding into a descriptor. Argument order follows the message
        /// formats, and Report adds the file path in front.
        /// </summary>
        private void ReportFormat(FormatProblem problem)
        {
            string path = problem.Path.Length == 0 ? "(root)" : problem.Path;
            // The cast holds because the walk starts from a JsonValue, whose items and properties
            // are JsonValue nodes too.
            var node = (JsonValue)problem.Node;
            switch (problem.Rule)
            {
                case FormatRule.Required:
                    // Here the node is the object that lacks the field.
                    Report(Diagnostics.MissingField, OpeningOf(node), path);
                    break;
                case FormatRule.Type:
                    // Without a value description, an object was expected.
                    Report(Diagnostics.WrongType, At(node), path, problem.Value?.Expected ?? "an object");
                    break;
                case FormatRule.Discriminator:
                    Report(Diagnostics.UnknownKind, At(node), path, node.Text!, string.Join(", ", problem.Value!.Enum!));
                    break;
                case FormatRule.Unknown:
                    Report(Diagnostics.UnknownField, At(node), path, problem.Message);
                    break;
                case FormatRule.Pattern:
                    FormatPattern pattern = problem.Value!.Pattern!;
                    Report(Diagnostics.InvalidId, At(node), path, node.Text!, pattern.Noun + " (" + pattern.Rule + ")");
                    break;
                default:
                    Report(Diagnostics.ValueNotAllowed, At(node), path, problem.Message);
                    break;
            }
        }

        /// <summary>
        /// What must be known of a component before any class is built. ReadHeaders fills it;
        /// afterwards it is only read.
        /// </summary>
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

            /// <summary>
            /// Null when the id is missing or does not match the item id pattern.
            /// </summary>
            public string? Id { get; set; }

            /// <summary>
            /// Null when missing or empty, but not yet checked as an identifier; CheckClassNames
            /// does that for bound components.
            /// </summary>
            public string? Name { get; set; }

            public JsonValue? NameValue { get; set; }

            public bool Bound { get; set; }

            public string BaseType { get; set; } = PlainComponent;

            /// <summary>
            /// The unescaped name, meaningful only when Name is not null. The prefix allows a name
            /// to begin with a digit: 2d gives UI_2d.
            /// </summary>
            public string ClassName => "UI_" + Name;
        }

        /// <summary>
        /// Collects all object entries of "components", bound or not, since unbound ones can still
        /// be embedded or clash by name.
        /// </summary>
        private List<ComponentHeader> ReadHeaders(JsonValue root)
        {
            var headers = new List<ComponentHeader>();
            if (Array(root, "components") is not { } array)
            {
                return headers;
            }

            // Labels run parallel to the array, so index i fits both even when entries are
            // skipped.
            string[] labels = FormatWalker.Labels(array, PackageFormat.Component.PathKey);
            var ids = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < array.Items!.Count; i++)
            {
                JsonValue item = array.Items[i];
                if (item.Kind != JsonKind.Object)
                {
                    continue;
                }
                string label = "components" + labels[i];
                var header = new ComponentHeader(i, item, label);
                headers.Add(header);

                if (String(item, "id") is { } idValue && PackageFormat.ItemId.Test(idValue.Text!))
                {
                    header.Id = idValue.Text;
                    // Maps each id to the label of its first owner, so a third use is reported
                    // against the first and not the second.
                    if (ids.TryGetValue(header.Id!, out string? first))
                    {
                        Report(Diagnostics.DuplicateItemId, At(idValue), label + ".id", header.Id!, first);
                    }
                    else
                    {
                        ids.Add(header.Id!, label);
                    }
                }

                if (String(item, "name") is { Text.Length: > 0 } nameValue)
                {
                    header.Name = nameValue.Text;
                    header.NameValue = nameValue;
                }

                // Only the literal true binds; the string "true" or the number 1 does not.
                header.Bound = item.Get("bind") is { Kind: JsonKind.True };

                // Only bound components become code; the rest is the toolkit loader's to check.
                if (header.Bound && String(item, "kind")?.Text is { } kind && BaseTypes.TryGetValue(kind, out string? baseType))
                {
                    header.BaseType = baseType;
                }
            }
            return headers;
        }

        /// <summary>
        /// Checks names across the package before classes are built. It only reports; the offending
        /// components remain in the list.
        /// </summary>
        private void CheckClassNames(List<ComponentHeader> components, string packageName)
        {
            // The prefixes can meet: in a package UI_Shop, a component ShopBinder gives the class
            // UI_ShopBinder, which is also the binder's name.
            string binder = packageName + "Binder";
            foreach (ComponentHeader component in components)
            {
                if (component.Bound && component.Name is not null)
                {
                    // Tests the prefixed name, since that is what gets declared; my-item fails
                    // because of the hyphen.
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
                // Components that share a name are left alone as long as none of them is bound.
                if (!group.Any(c => c.Bound))
                {
                    continue;
                }
                // GroupBy keeps file order, so this is the earliest one. Three components with one
                // name give two reports, both referring to it.
                ComponentHeader first = group.First();
                foreach (ComponentHeader other in group.Skip(1))
                {
                    Report(Diagnostics.DuplicateClass, At(other.NameValue!), other.Label + ".name", other.Name!, first.Label);
                }
            }
        }

        /// <summary>
        /// Builds the model for one bound component, or returns null without a report when name or
        /// id is missing. Members that fail are left out, but their diagnostics make Read drop the
        /// package anyway.
        /// </summary>
        private ClassModel? ReadClass(ComponentHeader component, string packageName, string packageId, Dictionary<string, ComponentHeader> byId)
        {
            if (component.Name is null || component.Id is null)
            {
                return null;
            }
            string label = component.Label;
            // Shared by controllers, children and transitions because their fields land in one
            // class. Maps the unescaped field name to the path that declared it first.
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);

            // The reading order decides who is blamed: a child that repeats a controller's name is
            // reported, not the controller.
            List<MemberModel> controllers = ReadNamed(component.Json, "controllers", label, Toolkit + "UiController", fields);
            var children = new List<MemberModel>();
            if (Array(component.Json, "children") is { } array)
            {
                string[] labels = FormatWalker.Labels(array, PackageFormat.Child.PathKey);
                for (int i = 0; i < array.Items!.Count; i++)
                {
                    string path = label + ".children" + labels[i];
                    JsonValue child = array.Items[i];
                    if (child.Kind != JsonKind.Object)
                    {
                        continue;
                    }
                    // Name and type are both read before either is tested, so a child with two
                    // faults gets both reports.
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

        /// <summary>
        /// Reads controllers or transitions, whose members all have the one type passed in. A
        /// missing array gives an empty list.
        /// </summary>
        private List<MemberModel> ReadNamed(JsonValue component, string property, string label, string type, Dictionary<string, string> fields)
        {
            var members = new List<MemberModel>();
            if (Array(component, property) is not { } array)
            {
                return members;
            }
            string[] labels = FormatWalker.Labels(array, "name");
            for (int i = 0; i < array.Items!.Count; i++)
            {
                JsonValue item = array.Items[i];
                if (item.Kind == JsonKind.Object && ReadFieldName(item, label + "." + property + labels[i], fields) is { } field)
                {
                    members.Add(new MemberModel(field, type));
                }
            }
            return members;
        }

        /// <summary>
        /// Returns the escaped field name and claims it in fields, or null when the name is absent,
        /// invalid or taken.
        /// </summary>
        private string? ReadFieldName(JsonValue item, string path, Dictionary<string, string> fields)
        {
            if (String(item, "name") is not { Text.Length: > 0 } nameValue)
            {
                return null;
            }
            string name = nameValue.Text!;
            // The prefix makes names such as 1 or class usable, as m_1 and m_class.
            string field = "m_" + name;
            if (!SyntaxFacts.IsValidIdentifier(field))
            {
                Report(Diagnostics.InvalidName, At(nameValue), path + ".name", name);
                return null;
            }
            // Compares the unescaped form. If a controller and a child are both called title, the
            // child is reported for m_title together with the controller's path.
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
            if (String(child, "kind")?.Text is not { } kind || !ChildTypes.TryGetValue(kind, out string? type))
            {
                return null;
            }
            // A null entry in ChildTypes marks the embedded component, which goes on to src.
            if (type is not null)
            {
                return type;
            }

            if (String(child, "src") is not { } srcValue)
            {
                return null;
            }
            string src = srcValue.Text!;
            string? itemId;
            const string scheme = "ui://";
            if (src.StartsWith(scheme, StringComparison.Ordinal))
            {
                string rest = src.Substring(scheme.Length);
                // Exactly 8 characters after the scheme are still refused; at least one more must
                // follow.
                if (rest.Length <= 8 || !PackageFormat.IsIdText(rest))
                {
                    Report(Diagnostics.InvalidId, At(srcValue), path + ".src", src, "ui:// URL (package id and item id)");
                    return null;
                }
                // Compares with this package's own id. A URL for any other package falls back to
                // the plain type and is not looked up.
                if (!rest.StartsWith(packageId, StringComparison.Ordinal))
                {
                    return PlainComponent; // another package's binding class is not ours to reference
                }
                // Removing abcd1234 from abcd1234x1 leaves the item id x1.
                itemId = rest.Substring(packageId.Length);
            }
            else if (PackageFormat.IsIdText(src))
            {
                itemId = src;
            }
            else
            {
                Report(Diagnostics.InvalidId, At(srcValue), path + ".src", src, "item id or ui:// URL");
                return null;
            }

            // Works for components further down the file as well, because byId is complete before
            // any class is read.
            if (!byId.TryGetValue(itemId, out ComponentHeader? target))
            {
                Report(Diagnostics.UnresolvedSource, At(srcValue), path + ".src", src);
                return null;
            }
            // An unbound component has no generated class to refer to, so its field gets the plain
            // type.
            return target.Bound && target.Name is not null ? Escape(target.ClassName) : PlainComponent;
        }

        /// <summary>The owner's string property; anything else reads as absent (the walker has reported it).</summary>
        private static JsonValue? String(JsonValue owner, string property) =>
            owner.Get(property) is { Kind: JsonKind.String } value ? value : null;

        private static JsonValue? Array(JsonValue owner, string property) =>
            owner.Get(property) is { Kind: JsonKind.Array } value ? value : null;

        private static string Escape(string identifier) => SourceEmitter.Escape(identifier);

        private FileSpan At(JsonValue value) => At(TextSpan.FromBounds(value.Start, value.End));

        // A missing field has no text of its own; point at its owner's opening brace, not the whole owner.
        private FileSpan OpeningOf(JsonValue owner) => At(new TextSpan(owner.Start, 1));

        /// <summary>
        /// The span must lie within the text, since the line lookup throws otherwise. Parsed nodes
        /// meet this because their offsets come from the same text.
        /// </summary>
        private FileSpan At(TextSpan span) => new FileSpan(_path, span, _text.Lines.GetLinePositionSpan(span));

        /// <summary>
        /// Puts the path in front as {0}, so callers pass their arguments from {1} on.
        /// </summary>
        private void Report(DiagnosticDescriptor descriptor, FileSpan where, params string[] arguments)
        {
            var all = new string[arguments.Length + 1];
            all[0] = _path;
            // Qualified because the Array method of this class hides System.Array.
            System.Array.Copy(arguments, 0, all, 1, arguments.Length);
            _diagnostics.Add(new DiagnosticInfo(descriptor.Id, where, all.ToEquatable()));
        }
    }
}
