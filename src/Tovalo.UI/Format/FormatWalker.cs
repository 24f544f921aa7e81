// Compiled into the toolkit and into the binding generator: both check a package file's structure with this walker,
// each over its own JSON reader, so the two accept and refuse the same files.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Tovalo.Format
{
    /// <summary>
    /// Checks a parsed JSON tree against the format model and hands each mismatch to a callback as
    /// a FormatProblem, so one bad value does not end the check. The tree is read only through
    /// IFormatNode, which keeps the rules and their wording independent of any JSON reader. Walk
    /// starts WalkObject at PackageFormat.Package; WalkObject settles the variant, passes each
    /// known property to WalkValue, and WalkValue recurses into arrays, maps and nested objects. A
    /// chain of Place links travels down with the recursion and becomes path text only when a
    /// problem is reported. Nothing mutable is kept between walks.
    /// </summary>
    internal enum FormatJsonKind
    {
        Object,
        Array,
        String,
        Number,
        True,
        False,
        Null,
    }

    /// <summary>A JSON value as a reader sees it.</summary>
    internal interface IFormatNode
    {
        FormatJsonKind JsonKind { get; }

        /// <summary>The string of a string value.</summary>
        string? StringValue { get; }

        /// <summary>The number of a number value.</summary>
        double NumberValue { get; }

        /// <summary>A number written as an integer that fits 32 bits.</summary>
        bool IsInteger { get; }

        /// <summary>
        /// The walker reads this only from a value whose kind is Array.
        /// </summary>
        int Count { get; }

        /// <summary>
        /// Takes 0 to Count - 1. Writing a path reads the items of each array on the way again, so
        /// the same index may be asked for many times and must keep giving the same value.
        /// </summary>
        IFormatNode Item(int index);

        /// <summary>An object's properties in file order (a name given twice appears twice).</summary>
        IEnumerable<KeyValuePair<string, IFormatNode>> Properties { get; }

        /// <summary>
        /// Asked only of values whose kind is Object. Null means the property is absent: for a
        /// discriminator that becomes "is required", while a node of any kind but String becomes a
        /// type problem.
        /// </summary>
        IFormatNode? Property(string name);
    }

    internal enum FormatRule
    {
        /// <summary>A required field is missing; the node is the object that lacks it.</summary>
        Required,
        /// <summary>A value of the wrong JSON type.</summary>
        Type,
        /// <summary>
        /// A property that neither the object nor its selected variant defines; the message may say
        /// where the field belongs instead.
        /// </summary>
        Unknown,
        /// <summary>A discriminator ("kind", "property") with a value that names no variant.</summary>
        Discriminator,
        Enum,
        Range,
        Pattern,
        /// <summary>
        /// A string of length zero where the type sets NonEmpty.
        /// </summary>
        Empty,
        /// <summary>
        /// An array with fewer items than MinItems.
        /// </summary>
        Count,
        /// <summary>
        /// A property name repeated within one object or map; the node is the later value.
        /// </summary>
        Duplicate,
    }

    internal sealed class FormatProblem
    {
        /// <summary>
        /// The value type is null where no single expected type applies: a node that should be an
        /// object, an unknown field, a repeated name.
        /// </summary>
        public FormatProblem(FormatRule rule, string path, string message, IFormatNode node, FormatValue? value)
        {
            Rule = rule;
            Path = path;
            Message = message;
            Node = node;
            Value = value;
        }

        public FormatRule Rule { get; }

        /// <summary>"components[UIMain].children[btnStart].icon"; "" for the file itself.</summary>
        public string Path { get; }

        /// <summary>The loader's wording: "is required", "must be a string", "unknown field".</summary>
        public string Message { get; }

        /// <summary>The value at fault, or for a missing field the object lacking it.</summary>
        public IFormatNode Node { get; }

        /// <summary>The type the value should have had.</summary>
        public FormatValue? Value { get; }
    }

    /// <summary>Checks a package file against the format: fields known, required ones present, types, enumerations,
    /// ranges, patterns. It reports every problem; what values refer to (ids, pages, children) is each reader's own check.</summary>
    internal static class FormatWalker
    {
        /// <summary>
        /// Reports synchronously, in the order problems are found; an exception thrown by the
        /// callback ends the walk. A root that is not an object gives one problem with the path "".
        /// </summary>
        public static void Walk(IFormatNode root, Action<FormatProblem> report) =>
            WalkObject(root, PackageFormat.Package, Place.Root, report);

        /// <summary>
        /// The empty root path adds no dot: "" and "components" give "components", while
        /// "components[UIMain]" and "children" give "components[UIMain].children".
        /// </summary>
        public static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

        /// <summary>
        /// How paths name the items of an array: by the item's key (a child's name, an image's id) when it is a
        /// non-empty string that no sibling shares, otherwise by index.
        /// </summary>
        public static string[] Labels(IReadOnlyList<string?> keys)
        {
            // Counting comes first so that every item sharing a key falls back to its index, the
            // first one included. Keys "a", "b", "a", null give "[0]", "[b]", "[2]", "[3]".
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (string? k in keys)
            {
                if (IsLabel(k))
                {
                    counts[k!] = counts.TryGetValue(k!, out int n) ? n + 1 : 1;
                }
            }
            var labels = new string[keys.Count];
            for (int i = 0; i < labels.Length; i++)
            {
                string? k = keys[i];
                // The IsLabel test must stay in front: a key it refuses was never counted, and
                // looking it up would throw.
                labels[i] = "[" + (IsLabel(k) && counts[k!] == 1 ? k : i.ToString(CultureInfo.InvariantCulture)) + "]";
            }
            return labels;
        }

        /// <summary>The labels of an array's items by the key field of the item objects (null: by index).</summary>
        public static string[] Labels(IFormatNode array, string? keyField)
        {
            // Entries left null are labelled by index, which covers the case without a key field.
            var keys = new string?[array.Count];
            if (keyField != null)
            {
                for (int i = 0; i < keys.Length; i++)
                {
                    IFormatNode item = array.Item(i);
                    // Paths are also needed for malformed arrays, so an item that is not an
                    // object, or whose key is missing or not a string, gets a null key rather than
                    // an error.
                    keys[i] = item.JsonKind == FormatJsonKind.Object && item.Property(keyField) is { JsonKind: FormatJsonKind.String } k ? k.StringValue : null;
                }
            }
            return Labels(keys);
        }

        /// <summary>
        /// Brackets and dots are the path's own punctuation; a key such as "a.b" would read as two
        /// steps, so it counts as no label and the index is used.
        /// </summary>
        private static bool IsLabel(string? key) =>
            !string.IsNullOrEmpty(key) && key!.IndexOf('[') < 0 && key.IndexOf(']') < 0 && key.IndexOf('.') < 0;

        /// <summary>Where a value stands; its path is written only when a problem is reported there.</summary>
        private sealed class Place
        {
            /// <summary>
            /// The one place without a parent; it ends the recursion in ToString and stands for the
            /// empty path.
            /// </summary>
            public static readonly Place Root = new Place(null, null, null, null, -1);

            private readonly Place? _parent;
            /// <summary>
            /// Set for a step into a named field, null for a step into an array item; ToString
            /// tells the two apart by this.
            /// </summary>
            private readonly string? _field;
            /// <summary>
            /// Kept for item steps because a label depends on the siblings' keys, which are read
            /// only when the path is written.
            /// </summary>
            private readonly IFormatNode? _array;
            private readonly string? _key;
            private readonly int _index;

            private Place(Place? parent, string? field, IFormatNode? array, string? key, int index)
            {
                _parent = parent;
                _field = field;
                _array = array;
                _key = key;
                _index = index;
            }

            public Place Field(string name) => new Place(this, name, null, null, -1);

            public Place Item(IFormatNode array, string? key, int index) => new Place(this, null, array, key, index);

            /// <summary>
            /// The path of a child that has no Place of its own, such as a field that is missing.
            /// </summary>
            public string Path(string field) => Join(ToString(), field);

            public override string ToString()
            {
                if (_parent is null)
                {
                    return "";
                }
                string parent = _parent.ToString();
                // Labels the whole array to pick one entry, a cost paid per reported problem and
                // not per item visited. With the key "UIMain" unique, the parent "components"
                // becomes "components[UIMain]".
                return _field != null ? Join(parent, _field) : parent + Labels(_array!, _key)[_index];
            }
        }

        private static void WalkObject(IFormatNode node, FormatObject obj, Place place, Action<FormatProblem> report)
        {
            // There are no properties to read in any other kind, so returning here gives one
            // problem instead of a "is required" for each field.
            if (node.JsonKind != FormatJsonKind.Object)
            {
                report(new FormatProblem(FormatRule.Type, place.ToString(), "must be an object", node, null));
                return;
            }

            // The variant is settled before the loop over the properties, since the discriminator
            // may stand after the fields that depend on it.
            FormatObject? variant = null;
            bool open = false; // the variant is unknown: its fields are neither checked nor refused
            if (obj.Discriminator is { } disc)
            {
                IFormatNode? d = node.Property(disc);
                // The indexer throws when the model names a discriminator it has not added as a
                // field, so both must be set up before a walk.
                FormatField discField = obj[disc];
                if (d is null)
                {
                    report(new FormatProblem(FormatRule.Required, place.Path(disc), "is required", node, discField.Value));
                    open = true;
                }
                else if (d.JsonKind != FormatJsonKind.String)
                {
                    report(new FormatProblem(FormatRule.Type, place.Path(disc), "must be " + discField.Value.Expected, d, discField.Value));
                    open = true;
                }
                else if ((variant = obj.FindVariant(d.StringValue!)) is null)
                {
                    // EnumMessage lists the allowed values, so the discriminator's value type must
                    // have its Enum filled.
                    report(new FormatProblem(FormatRule.Discriminator, place.Path(disc), discField.Value.EnumMessage(d.StringValue!), d, discField.Value));
                    open = true;
                }
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, IFormatNode> p in node.Properties)
            {
                // Only the first occurrence is checked against its type. The test comes before the
                // discriminator is skipped, so a repeated discriminator is reported too.
                if (!seen.Add(p.Key))
                {
                    report(new FormatProblem(FormatRule.Duplicate, place.Path(p.Key), "is given twice", p.Value, null));
                    continue;
                }
                if (p.Key == obj.Discriminator)
                {
                    continue;
                }
                // A field of the object itself takes precedence over a variant's field of the same
                // name.
                FormatField? field = obj.Find(p.Key) ?? variant?.Find(p.Key);
                if (field is null)
                {
                    // With the variant unknown, a field that some variant defines may well be
                    // right, so it passes unchecked; a name found in no variant is still refused.
                    if (open && InAnyVariant(obj, p.Key))
                    {
                        continue;
                    }
                    // The most specific message wins: the variant's own, then the object's, then
                    // the variants that do own the field, and last the plain "unknown field".
                    string message = variant?.MisplacedMessage(p.Key) ?? obj.MisplacedMessage(p.Key) ?? BelongsTo(obj, p.Key) ?? "unknown field";
                    report(new FormatProblem(FormatRule.Unknown, place.Path(p.Key), message, p.Value, null));
                    continue;
                }
                WalkValue(p.Value, field.Value, place, p.Key, report);
            }

            // The set holds every name met, also those whose value was refused, so a field of the
            // wrong type is not reported as missing as well. With an unknown variant only the
            // common fields are required.
            RequireFields(node, obj, seen, place, report);
            if (variant != null)
            {
                RequireFields(node, variant, seen, place, report);
            }
        }

        private static void RequireFields(IFormatNode node, FormatObject obj, HashSet<string> present, Place place, Action<FormatProblem> report)
        {
            foreach (FormatField f in obj.Fields)
            {
                // The discriminator is left out because its absence has already been reported
                // before the properties were read.
                if (f.Required && f.Name != obj.Discriminator && !present.Contains(f.Name))
                {
                    report(new FormatProblem(FormatRule.Required, place.Path(f.Name), "is required", node, f.Value));
                }
            }
        }

        private static bool InAnyVariant(FormatObject obj, string field)
        {
            foreach (FormatObject v in obj.Variants)
            {
                if (v.Find(field) != null)
                {
                    return true;
                }
            }
            return false;
        }

        private static string? BelongsTo(FormatObject obj, string field)
        {
            var owners = new List<string>();
            foreach (FormatObject v in obj.Variants)
            {
                // Variants may share a plural, which is then named once; the names keep the order
                // in which the variants were declared.
                if (v.Find(field) != null && !owners.Contains(v.Plural!))
                {
                    owners.Add(v.Plural!);
                }
            }
            if (owners.Count == 0)
            {
                return null;
            }
            var sb = new StringBuilder("belongs to ");
            for (int i = 0; i < owners.Count; i++)
            {
                if (i > 0)
                {
                    // Two owners read "belongs to buttons and lists only"; with three, the first
                    // two are joined by a comma and the last by "and".
                    sb.Append(i == owners.Count - 1 ? " and " : ", ");
                }
                sb.Append(owners[i]);
            }
            return sb.Append(" only").ToString();
        }

        /// <summary>Checks a value that stands in its owner under a field name (owner, field) or as an array item (the
        /// owner is then the item's own place and field is null).</summary>
        private static void WalkValue(IFormatNode node, FormatValue type, Place owner, string? field, Action<FormatProblem> report)
        {
            // Each case tests the JSON kind first, since the string, number or items may be read
            // only from a matching node. A mismatch gives one problem and nothing below that value
            // is checked.
            switch (type.Kind)
            {
                case FormatKind.String:
                    if (node.JsonKind != FormatJsonKind.String)
                    {
                        Wrong(node, type, owner, field, report);
                        return;
                    }
                    string s = node.StringValue!;
                    // The tests form a chain, so a string yields at most one problem: an empty one
                    // that must not be empty never reaches the enumeration or the pattern. The
                    // enumeration compares exactly, case included.
                    if (type.NonEmpty && s.Length == 0)
                    {
                        report(new FormatProblem(FormatRule.Empty, PathOf(owner, field), "must not be empty", node, type));
                    }
                    else if (type.Enum != null && Array.IndexOf(type.Enum, s) < 0)
                    {
                        report(new FormatProblem(FormatRule.Enum, PathOf(owner, field), type.EnumMessage(s), node, type));
                    }
                    else if (type.Pattern != null && !type.Pattern.Test(s))
                    {
                        report(new FormatProblem(FormatRule.Pattern, PathOf(owner, field), "must be " + type.Pattern.Rule, node, type));
                    }
                    return;
                case FormatKind.Integer:
                    // A fraction such as 1.5 is a type problem, not a range problem. The range
                    // includes its ends: with Min 0 and Max 10, 10 passes and 11 gives "must lie
                    // between 0 and 10".
                    if (node.JsonKind != FormatJsonKind.Number || !node.IsInteger)
                    {
                        Wrong(node, type, owner, field, report);
                    }
                    else if (!type.InRange(node.NumberValue))
                    {
                        report(new FormatProblem(FormatRule.Range, PathOf(owner, field), type.RangeMessage(), node, type));
                    }
                    return;
                case FormatKind.Number:
                    // NaN has to be refused here because its comparisons are all false and InRange
                    // would accept it; an infinity would likewise pass on a side without a bound.
                    if (node.JsonKind != FormatJsonKind.Number || double.IsNaN(node.NumberValue) || double.IsInfinity(node.NumberValue))
                    {
                        Wrong(node, type, owner, field, report);
                    }
                    else if (!type.InRange(node.NumberValue))
                    {
                        report(new FormatProblem(FormatRule.Range, PathOf(owner, field), type.RangeMessage(), node, type));
                    }
                    return;
                case FormatKind.Boolean:
                    if (node.JsonKind != FormatJsonKind.True && node.JsonKind != FormatJsonKind.False)
                    {
                        Wrong(node, type, owner, field, report);
                    }
                    return;
                case FormatKind.Numbers:
                    // Lengths must be set for this kind. With only length 2 allowed, [1, 2]
                    // passes, while [1] and [1, "a"] are each reported once, for the array as a
                    // whole.
                    if (node.JsonKind != FormatJsonKind.Array || Array.IndexOf(type.Lengths!, node.Count) < 0 || !AllNumbers(node))
                    {
                        Wrong(node, type, owner, field, report);
                    }
                    return;
                case FormatKind.Array:
                    if (node.JsonKind != FormatJsonKind.Array)
                    {
                        Wrong(node, type, owner, field, report);
                        return;
                    }
                    // A short array is reported and its items are still walked. MinItems 0 never
                    // triggers this; 1 with the noun "page" reads "one page", and 2 reads "2
                    // pages".
                    if (node.Count < type.MinItems)
                    {
                        report(new FormatProblem(FormatRule.Count, PathOf(owner, field),
                            "must hold at least " + (type.MinItems == 1 ? "one " + type.ItemNoun : type.MinItems.ToString(CultureInfo.InvariantCulture) + " " + type.ItemNoun + "s"),
                            node, type));
                    }
                    // With a null field the owner is already this array's own place, as for an
                    // array inside an array; adding a step would garble the path.
                    Place arrayPlace = field is null ? owner : owner.Field(field);
                    // Null when the items are not objects or their type has no key; the items are
                    // then named by index.
                    string? key = type.Items!.Object?.PathKey;
                    for (int i = 0; i < node.Count; i++)
                    {
                        WalkValue(node.Item(i), type.Items, arrayPlace.Item(node, key, i), null, report);
                    }
                    return;
                case FormatKind.Map:
                    if (node.JsonKind != FormatJsonKind.Object)
                    {
                        Wrong(node, type, owner, field, report);
                        return;
                    }
                    // A map's names are free, so none is unknown; only repeats are refused, and
                    // each first occurrence is checked against the one shared value type.
                    Place mapPlace = field is null ? owner : owner.Field(field);
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    foreach (KeyValuePair<string, IFormatNode> p in node.Properties)
                    {
                        if (!names.Add(p.Key))
                        {
                            report(new FormatProblem(FormatRule.Duplicate, mapPlace.Path(p.Key), "is given twice", p.Value, null));
                            continue;
                        }
                        WalkValue(p.Value, type.Items!, mapPlace, p.Key, report);
                    }
                    return;
                case FormatKind.Object:
                    // The kind is tested by WalkObject, so a mismatch here reads "must be an
                    // object" and not the type's Expected text.
                    WalkObject(node, type.Object!, field is null ? owner : owner.Field(field), report);
                    return;
            }
        }

        private static string PathOf(Place owner, string? field) => field is null ? owner.ToString() : owner.Path(field);

        /// <summary>
        /// True for an empty array, so it is the test of Lengths that decides whether zero numbers
        /// are allowed.
        /// </summary>
        private static bool AllNumbers(IFormatNode array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                if (array.Item(i).JsonKind != FormatJsonKind.Number)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// Expected brings its own article: "a string" gives "must be a string".
        /// </summary>
        private static void Wrong(IFormatNode node, FormatValue type, Place owner, string? field, Action<FormatProblem> report) =>
            report(new FormatProblem(FormatRule.Type, PathOf(owner, field), "must be " + type.Expected, node, type));
    }
}
