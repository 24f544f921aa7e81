// Compiled into the toolkit (Tovalo.UI) and into the binding generator (Tovalo.Bindings, netstandard2.0):
// keep to the language and library both have.
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Tovalo.Format
{
    internal enum FormatKind
    {
        String,
        Integer,
        Number,
        Boolean,
        /// <summary>An array of numbers of one of the allowed lengths (a pair, a size).</summary>
        Numbers,
        Array,
        /// <summary>An object whose property names are free (page names, branch names) and whose values share one type.</summary>
        Map,
        Object,
    }

    /// <summary>The type of a value in a package file, with the rules a value of it must keep.</summary>
    internal sealed class FormatValue
    {
        public FormatValue(FormatKind kind, string expected)
        {
            Kind = kind;
            Expected = expected;
        }

        public FormatKind Kind { get; }

        /// <summary>How messages name what is wanted: "a string", "a pair of numbers [a, b]".</summary>
        public string Expected { get; }

        /// <summary>Allowed strings; null when any string goes.</summary>
        public string[]? Enum { get; set; }

        /// <summary>How an enumeration's message names a wrong value ("an ease"); null: "one of ...".</summary>
        public string? EnumNoun { get; set; }

        /// <summary>Strings: a rule that a checker and a JSON Schema pattern both state.</summary>
        public FormatPattern? Pattern { get; set; }

        public bool NonEmpty { get; set; }

        public double? Min { get; set; }

        public double? Max { get; set; }

        /// <summary>Arrays: the item type. Maps: the value type.</summary>
        public FormatValue? Items { get; set; }

        public int MinItems { get; set; }

        /// <summary>Arrays: what one item is called in "must hold at least one page".</summary>
        public string? ItemNoun { get; set; }

        /// <summary>Numbers: the lengths allowed.</summary>
        public int[]? Lengths { get; set; }

        public FormatObject? Object { get; set; }

        /// <summary>The one value allowed, for the schema; each reader checks it with its own message (the format version).</summary>
        public int? Const { get; set; }

        public string EnumMessage(string value)
        {
            string list = string.Join(", ", Enum!);
            return EnumNoun is null ? "'" + value + "' is not one of " + list : "'" + value + "' is not " + EnumNoun + " (" + list + ")";
        }

        public string RangeMessage()
        {
            if (Min is { } min && Max is { } max)
            {
                return "must lie between " + Text(min) + " and " + Text(max);
            }
            return Min is { } low ? "must be at least " + Text(low) : "must be at most " + Text(Max!.Value);
        }

        public bool InRange(double d) => !(Min is { } min && d < min) && !(Max is { } max && d > max);

        private static string Text(double d) => d.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A rule for strings (ids, colours): what it is called, the test, and the same rule as a regular expression.</summary>
    internal sealed class FormatPattern
    {
        public FormatPattern(string noun, string rule, string regex, Func<string, bool> test)
        {
            Noun = noun;
            Rule = rule;
            Regex = regex;
            Test = test;
        }

        /// <summary>"item id"</summary>
        public string Noun { get; }

        /// <summary>"lower-case letters and digits": the loader says "must be " + rule.</summary>
        public string Rule { get; }

        public string Regex { get; }

        public Func<string, bool> Test { get; }
    }

    internal sealed class FormatField
    {
        public FormatField(string name, FormatValue value, string doc)
        {
            Name = name;
            Value = value;
            Doc = doc;
        }

        public string Name { get; }

        public FormatValue Value { get; }

        public string Doc { get; }

        public bool Required { get; set; }

        /// <summary>The value a reader takes when the field is left out: a double, a bool or a string; null when there is
        /// no fixed default (see <see cref="DefaultDoc"/>).</summary>
        public object? Default { get; set; }

        /// <summary>A default that depends on other values ("the id"), for the documentation only.</summary>
        public string? DefaultDoc { get; set; }

        public float DefaultNumber => Default is double d ? (float)d : throw NoDefault("number");

        public int DefaultInteger => Default is double d ? (int)d : throw NoDefault("integer");

        public bool DefaultBool => Default is bool b ? b : throw NoDefault("boolean");

        public string DefaultString => Default as string ?? throw NoDefault("string");

        private InvalidOperationException NoDefault(string kind) =>
            new InvalidOperationException("field '" + Name + "' has no " + kind + " default");
    }

    /// <summary>
    /// An object of the format: its fields, and (with a discriminator such as a child's "kind") the variants that add
    /// fields of their own. Arrays of it name their items in paths by <see cref="PathKey"/> when that is unique.
    /// </summary>
    internal sealed class FormatObject
    {
        private readonly List<FormatField> _fields = new List<FormatField>();
        private readonly Dictionary<string, FormatField> _byName = new Dictionary<string, FormatField>(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _misplaced = new Dictionary<string, string>(StringComparer.Ordinal);
        private readonly List<FormatObject> _variants = new List<FormatObject>();

        public FormatObject(string id, string doc)
        {
            Id = id;
            Doc = doc;
        }

        /// <summary>The definition's name in the schema: "child", "child.text".</summary>
        public string Id { get; }

        public string Doc { get; }

        public IReadOnlyList<FormatField> Fields => _fields;

        /// <summary>The field whose value selects the variant ("kind", "property").</summary>
        public string? Discriminator { get; private set; }

        public IReadOnlyList<FormatObject> Variants => _variants;

        /// <summary>For a variant: the discriminator's value selecting it.</summary>
        public string? Tag { get; private set; }

        /// <summary>For a variant: how "belongs to ... only" names the objects of this variant ("buttons").</summary>
        public string? Plural { get; private set; }

        public string? PathKey { get; set; }

        public FormatObject Add(FormatField field)
        {
            _fields.Add(field);
            _byName[field.Name] = field;
            return this;
        }

        public FormatObject Variant(string tag, string plural, string doc, params FormatField[] fields)
        {
            var v = new FormatObject(Id + "." + tag, doc) { Tag = tag, Plural = plural };
            foreach (FormatField f in fields)
            {
                v.Add(f);
            }
            _variants.Add(v);
            return v;
        }

        /// <summary>Makes the field named the discriminator; its value type is set to the variants' tags.</summary>
        public void DiscriminateBy(string field)
        {
            Discriminator = field;
        }

        /// <summary>A message for a field that is not allowed here, instead of "unknown field".</summary>
        public FormatObject Misplaced(string field, string message)
        {
            _misplaced[field] = message;
            return this;
        }

        public string? MisplacedMessage(string field) => _misplaced.TryGetValue(field, out string? m) ? m : null;

        public FormatField? Find(string name) => _byName.TryGetValue(name, out FormatField? f) ? f : null;

        public FormatField this[string name] => Find(name) ?? throw new KeyNotFoundException(Id + " has no field '" + name + "'");

        public FormatObject? FindVariant(string tag)
        {
            foreach (FormatObject v in _variants)
            {
                if (v.Tag == tag)
                {
                    return v;
                }
            }
            return null;
        }

        public FormatObject VariantOf(string tag) => FindVariant(tag) ?? throw new KeyNotFoundException(Id + " has no variant '" + tag + "'");

        public string[] Tags()
        {
            var tags = new string[_variants.Count];
            for (int i = 0; i < tags.Length; i++)
            {
                tags[i] = _variants[i].Tag!;
            }
            return tags;
        }
    }
}
