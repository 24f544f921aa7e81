/*
 * Parses JSON text into a tree of JsonValue nodes that remember where they stood in the source.
 * JsonParser.Parse creates a parser for one text and descends recursively; its methods share the
 * cursor _pos, and each value method starts on the first character of its value and leaves the
 * cursor just past the last. The first error ends the parse with a JsonException carrying an
 * offset, so no partial tree is returned. JsonValue also implements IFormatNode, which lets the
 * format walker check the same tree that PackageReader reads.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Tovalo.Format;

namespace Tovalo.Bindings
{
    internal enum JsonKind
    {
        Object,
        Array,
        String,
        Number,
        True,
        False,
        Null,
    }

    /// <summary>
    /// Keeps name and value together in a list rather than a dictionary, so the order of the source
    /// survives for the walker.
    /// </summary>
    internal sealed class JsonProperty
    {
        public JsonProperty(string name, JsonValue value)
        {
            Name = name;
            Value = value;
        }

        public string Name { get; }

        public JsonValue Value { get; }
    }

    /// <summary>A parsed JSON value with its span in the source, so diagnostics can point at it.</summary>
    internal sealed class JsonValue : IFormatNode
    {
        /// <summary>
        /// Private so that nodes come from the three factories below, which fill only the payload
        /// that suits the kind: Properties for objects, Items for arrays, Text for strings and
        /// numbers.
        /// </summary>
        private JsonValue(JsonKind kind, int start, int end, string? text, List<JsonProperty>? properties, List<JsonValue>? items)
        {
            Kind = kind;
            Start = start;
            End = end;
            Text = text;
            Properties = properties;
            Items = items;
        }

        public JsonKind Kind { get; }

        /// <summary>
        /// Offset of the first character, counted in the full text including a leading byte order
        /// mark. For a string this is the opening quote.
        /// </summary>
        public int Start { get; }

        /// <summary>
        /// Offset just past the last character, so End - Start is the length. The string "ab"
        /// starting at 10 has End 14, because the quotes count.
        /// </summary>
        public int End { get; }

        /// <summary>The decoded string, or the raw number literal.</summary>
        public string? Text { get; }

        public List<JsonProperty>? Properties { get; }

        public List<JsonValue>? Items { get; }

        /// <summary>
        /// Searches linearly with ordinal comparison. Null means that the property is absent or
        /// this value is no object; a property written as null comes back as a node of kind Null
        /// instead.
        /// </summary>
        public JsonValue? Get(string name)
        {
            if (Properties is null)
            {
                return null;
            }
            foreach (JsonProperty property in Properties)
            {
                if (property.Name == name)
                {
                    return property.Value;
                }
            }
            return null;
        }

        // ---- the format walker's view ----

        FormatJsonKind IFormatNode.JsonKind => Kind switch
        {
            JsonKind.Object => FormatJsonKind.Object,
            JsonKind.Array => FormatJsonKind.Array,
            JsonKind.String => FormatJsonKind.String,
            JsonKind.Number => FormatJsonKind.Number,
            JsonKind.True => FormatJsonKind.True,
            JsonKind.False => FormatJsonKind.False,
            _ => FormatJsonKind.Null,
        };

        /// <summary>
        /// Text also holds number literals, so the kind is checked to keep a number from passing as
        /// a string.
        /// </summary>
        string? IFormatNode.StringValue => Kind == JsonKind.String ? Text : null;

        /// <summary>
        /// NaN stands for "no number" and compares unequal to everything, itself included, so test
        /// it with double.IsNaN.
        /// </summary>
        double IFormatNode.NumberValue =>
            Kind == JsonKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : double.NaN;

        /// <summary>A literal without fraction or exponent that fits 32 bits, as the toolkit's reader takes integers.</summary>
        public bool IsInteger
        {
            get
            {
                if (Kind != JsonKind.Number)
                {
                    return false;
                }
                // The scan refuses '.', 'e' and '+' before parsing, so 1.0 and 1e3 are not
                // integers although their values are whole.
                foreach (char c in Text!)
                {
                    if (!(c == '-' || (c >= '0' && c <= '9')))
                    {
                        return false;
                    }
                }
                // Only the range is still open here: 2147483647 passes, 2147483648 does not.
                return int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
            }
        }

        /// <summary>
        /// Counts array items only; an object gives 0 however many properties it has.
        /// </summary>
        int IFormatNode.Count => Items?.Count ?? 0;

        /// <summary>
        /// Valid only on an array and for an index below Count. On other kinds Items is null and
        /// this throws.
        /// </summary>
        IFormatNode IFormatNode.Item(int index) => Items![index];

        IEnumerable<KeyValuePair<string, IFormatNode>> IFormatNode.Properties
        {
            // An iterator, so nothing runs until it is enumerated. Values other than objects yield
            // an empty sequence instead of failing.
            get
            {
                if (Properties is null)
                {
                    yield break;
                }
                foreach (JsonProperty p in Properties)
                {
                    yield return new KeyValuePair<string, IFormatNode>(p.Name, p.Value);
                }
            }
        }

        IFormatNode? IFormatNode.Property(string name) => Get(name);

        public static JsonValue Object(int start, int end, List<JsonProperty> properties) =>
            new JsonValue(JsonKind.Object, start, end, null, properties, null);

        public static JsonValue Array(int start, int end, List<JsonValue> items) =>
            new JsonValue(JsonKind.Array, start, end, null, null, items);

        public static JsonValue Scalar(JsonKind kind, int start, int end, string? text) =>
            new JsonValue(kind, start, end, text, null, null);
    }

    /// <summary>
    /// Carries the offset beside the message so that PackageReader can work out line and column and
    /// mark the spot.
    /// </summary>
    internal sealed class JsonException : Exception
    {
        public JsonException(int position, string message)
            : base(message)
        {
            Position = position;
        }

        /// <summary>
        /// May equal the length of the text when the input ended too early, so a caller must not
        /// index the text with it unchecked.
        /// </summary>
        public int Position { get; }
    }

    /// <summary>
    /// Strict RFC 8259 reader. Analyzers cannot bring their own dependencies into the compiler,
    /// so the package files are read with this instead of a JSON library.
    /// </summary>
    internal sealed class JsonParser
    {
        // Bounds recursion so hostile input cannot overflow the compiler's stack.
        private const int MaxDepth = 128;

        private readonly string _text;
        /// <summary>
        /// Index of the next unread character; equal to _text.Length at the end of the input.
        /// </summary>
        private int _pos;
        /// <summary>
        /// Number of objects and arrays open at the moment, changed only through Enter and Leave.
        /// </summary>
        private int _depth;

        private JsonParser(string text)
        {
            _text = text;
        }

        public static JsonValue Parse(string text)
        {
            var parser = new JsonParser(text);
            // Skips a byte order mark by moving the cursor rather than cutting the string, so that
            // offsets still match the text the caller holds.
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                parser._pos = 1;
            }
            parser.SkipWhitespace();
            JsonValue value = parser.ParseValue();
            parser.SkipWhitespace();
            // One document holds one value. Without this test the text {} x would parse as an
            // empty object and the rest would be dropped silently.
            if (parser._pos < text.Length)
            {
                throw parser.Unexpected("after the end of the document");
            }
            return value;
        }

        /// <summary>
        /// Chooses the parser from the first character alone. Callers skip whitespace beforehand; a
        /// space here would be reported as unexpected.
        /// </summary>
        private JsonValue ParseValue()
        {
            if (_pos >= _text.Length)
            {
                throw new JsonException(_pos, "unexpected end of file");
            }
            char c = _text[_pos];
            switch (c)
            {
                case '{':
                    return ParseObject();
                case '[':
                    return ParseArray();
                case '"':
                    {
                        // Taken before ParseString moves the cursor, so the span covers both
                        // quotes while the text holds neither.
                        int start = _pos;
                        string s = ParseString();
                        return JsonValue.Scalar(JsonKind.String, start, _pos, s);
                    }
                case 't':
                    return ParseLiteral("true", JsonKind.True);
                case 'f':
                    return ParseLiteral("false", JsonKind.False);
                case 'n':
                    return ParseLiteral("null", JsonKind.Null);
                default:
                    if (c == '-' || (c >= '0' && c <= '9'))
                    {
                        return ParseNumber();
                    }
                    throw Unexpected("where a value was expected");
            }
        }

        private JsonValue ParseObject()
        {
            int start = _pos;
            // Runs before the cursor moves past the brace, so a nesting error points at the brace
            // that went too deep.
            Enter();
            _pos++;
            var properties = new List<JsonProperty>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            SkipWhitespace();
            // The empty object is handled ahead of the loop because the loop insists on a name.
            // That is also what rejects a trailing comma: in {"a":1,} the next pass meets '}'
            // where a name must stand.
            if (Peek() == '}')
            {
                _pos++;
                Leave();
                return JsonValue.Object(start, _pos, properties);
            }
            while (true)
            {
                SkipWhitespace();
                if (Peek() != '"')
                {
                    throw Unexpected("where a property name was expected");
                }
                int nameStart = _pos;
                string name = ParseString();
                if (!names.Add(name))
                {
                    // Duplicate keys are legal in JSON but ambiguous; refuse rather than guess which wins.
                    throw new JsonException(nameStart, "duplicate property \"" + name + "\"");
                }
                SkipWhitespace();
                Expect(':');
                SkipWhitespace();
                JsonValue value = ParseValue();
                properties.Add(new JsonProperty(name, value));
                SkipWhitespace();
                char c = Peek();
                if (c == ',')
                {
                    _pos++;
                    continue;
                }
                if (c == '}')
                {
                    // Moves past the brace before the node is built, so End lies just after it.
                    _pos++;
                    Leave();
                    return JsonValue.Object(start, _pos, properties);
                }
                throw Unexpected("where ',' or '}' was expected");
            }
        }

        private JsonValue ParseArray()
        {
            int start = _pos;
            Enter();
            _pos++;
            var items = new List<JsonValue>();
            SkipWhitespace();
            // As with objects, the empty case stands apart from the loop. In [1,] the loop calls
            // ParseValue on ']' and the trailing comma is refused.
            if (Peek() == ']')
            {
                _pos++;
                Leave();
                return JsonValue.Array(start, _pos, items);
            }
            while (true)
            {
                SkipWhitespace();
                items.Add(ParseValue());
                SkipWhitespace();
                char c = Peek();
                if (c == ',')
                {
                    _pos++;
                    continue;
                }
                if (c == ']')
                {
                    _pos++;
                    Leave();
                    return JsonValue.Array(start, _pos, items);
                }
                throw Unexpected("where ',' or ']' was expected");
            }
        }

        /// <summary>
        /// Expects the cursor on the opening quote, returns the decoded text and leaves the cursor
        /// after the closing quote. Plain stretches are copied as whole runs: for a\nb the run a is
        /// appended, then a line feed, and the run b at the closing quote.
        /// </summary>
        private string ParseString()
        {
            int start = _pos;
            _pos++;
            // Stays null until the first escape, so a string without escapes costs a single
            // Substring.
            StringBuilder? builder = null;
            // Start of the characters not yet copied. It must be reset after each escape, or the
            // escape's source text would be copied as well.
            int runStart = _pos;
            while (true)
            {
                if (_pos >= _text.Length)
                {
                    // Reported at the opening quote, since the end of the file says little about
                    // which string was left open.
                    throw new JsonException(start, "unterminated string");
                }
                char c = _text[_pos];
                if (c == '"')
                {
                    string result = builder is null
                        ? _text.Substring(runStart, _pos - runStart)
                        : builder.Append(_text, runStart, _pos - runStart).ToString();
                    _pos++;
                    return result;
                }
                // Raw control characters below U+0020, such as a line break or tab, must be
                // escaped in JSON.
                if (c < ' ')
                {
                    throw Unexpected("inside a string");
                }
                if (c != '\\')
                {
                    _pos++;
                    continue;
                }
                builder ??= new StringBuilder();
                // Flushes the run before the backslash; the cursor then moves on to the escape
                // letter.
                builder.Append(_text, runStart, _pos - runStart);
                _pos++;
                if (_pos >= _text.Length)
                {
                    throw new JsonException(start, "unterminated string");
                }
                char e = _text[_pos];
                switch (e)
                {
                    case '"': builder.Append('"'); break;
                    case '\\': builder.Append('\\'); break;
                    case '/': builder.Append('/'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    case 'n': builder.Append('\n'); break;
                    case 'r': builder.Append('\r'); break;
                    case 't': builder.Append('\t'); break;
                    case 'u':
                        // The cursor is on 'u', so the four digits end at _pos + 4, which must
                        // still be inside the text. The hex style takes no sign, prefix or
                        // surrounding space.
                        if (_pos + 4 >= _text.Length
                            || !int.TryParse(_text.Substring(_pos + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            throw new JsonException(_pos - 1, "invalid \\u escape");
                        }
                        builder.Append((char)code);
                        // Stops on the last digit, because the shared step after the switch moves
                        // one further.
                        _pos += 4;
                        break;
                    default:
                        throw new JsonException(_pos - 1, "invalid escape '\\" + e + "'");
                }
                _pos++;
                runStart = _pos;
            }
        }

        /// <summary>
        /// Checks the grammar and keeps the literal as written. Conversion waits for NumberValue or
        /// IsInteger, so no precision is lost here.
        /// </summary>
        private JsonValue ParseNumber()
        {
            int start = _pos;
            if (Peek() == '-')
            {
                _pos++;
            }
            // A leading zero stands alone. In 01 the number ends after 0, and the caller then
            // rejects the 1 as an unexpected character.
            if (Peek() == '0')
            {
                _pos++;
            }
            else if (!ReadDigits())
            {
                throw Unexpected("in a number");
            }
            if (Peek() == '.')
            {
                _pos++;
                if (!ReadDigits())
                {
                    throw Unexpected("in a number");
                }
            }
            if (Peek() == 'e' || Peek() == 'E')
            {
                _pos++;
                if (Peek() == '+' || Peek() == '-')
                {
                    _pos++;
                }
                if (!ReadDigits())
                {
                    throw Unexpected("in a number");
                }
            }
            return JsonValue.Scalar(JsonKind.Number, start, _pos, _text.Substring(start, _pos - start));
        }

        /// <summary>
        /// Consumes as many ASCII digits as follow and tells whether there was at least one, which
        /// is how 1. and 1e are caught.
        /// </summary>
        private bool ReadDigits()
        {
            int start = _pos;
            while (_pos < _text.Length && _text[_pos] >= '0' && _text[_pos] <= '9')
            {
                _pos++;
            }
            return _pos > start;
        }

        private JsonValue ParseLiteral(string literal, JsonKind kind)
        {
            // Compares at most the literal's length and simply finds a difference when the text
            // ends early, so no length check is needed. Something like truex passes here and fails
            // in the caller at x.
            if (string.CompareOrdinal(_text, _pos, literal, 0, literal.Length) != 0)
            {
                throw Unexpected("where a value was expected");
            }
            int start = _pos;
            _pos += literal.Length;
            return JsonValue.Scalar(kind, start, _pos, null);
        }

        private void Enter()
        {
            // Depth 128 is accepted and the 129th open bracket throws. Scalars do not count, since
            // they do not recurse further.
            if (++_depth > MaxDepth)
            {
                throw new JsonException(_pos, "nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels");
            }
        }

        /// <summary>
        /// Needed on each successful return from an object or array; otherwise siblings would add
        /// up as if nested. An exception may skip it, as the parser is then abandoned.
        /// </summary>
        private void Leave() => _depth--;

        private void Expect(char c)
        {
            if (Peek() != c)
            {
                throw Unexpected("where '" + c + "' was expected");
            }
            _pos++;
        }

        /// <summary>
        /// Returns '\0' at the end so that callers can compare without a bounds check. A real NUL
        /// in the text looks the same, but it matches nothing a caller looks for, and Unexpected
        /// tells the two apart by position.
        /// </summary>
        private char Peek() => _pos < _text.Length ? _text[_pos] : '\0';

        private void SkipWhitespace()
        {
            while (_pos < _text.Length)
            {
                char c = _text[_pos];
                // Just the four characters JSON allows. char.IsWhiteSpace would also let through
                // others, such as the no-break space.
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                {
                    return;
                }
                _pos++;
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing, so that callers write throw and the compiler
        /// sees that the path ends there.
        /// </summary>
        private JsonException Unexpected(string where)
        {
            if (_pos >= _text.Length)
            {
                return new JsonException(_pos, "unexpected end of file");
            }
            char c = _text[_pos];
            // Characters outside printable ASCII are shown by code, a tab as U+0009, because they
            // could be invisible or garbled in a build log.
            string shown = c < ' ' || c > '~'
                ? "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture)
                : "'" + c + "'";
            return new JsonException(_pos, "unexpected " + shown + " " + where);
        }
    }
}
