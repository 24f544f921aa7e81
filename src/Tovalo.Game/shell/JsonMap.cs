/*
 * Holds a small map as a list of keys beside a dictionary of their values; only Set changes them,
 * and it keeps the same keys in both. Parse fills a new map from text through Set, and ToString
 * writes it back in list order. Nothing is saved here, so a caller must store the ToString result
 * itself.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>
/// A JSON object of text keys with integer values, kept in insertion order and written compact.
/// Every read parses the whole stored text; every write parses, sets one entry and stores the whole map.
/// </summary>
public sealed class JsonMap
{
    static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    readonly List<string> _order = new();
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int Count => _order.Count;
    public IReadOnlyList<string> Keys => _order;

    public bool TryGet(string key, out int value) => _values.TryGetValue(key, out value);

    public int Get(string key, int missing) => _values.TryGetValue(key, out var v) ? v : missing;

    public void Set(string key, int value)
    {
        // A known key keeps its first place: setting a, b, then a again still lists a, b.
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }

    public static JsonMap Parse(string? text)
    {
        var map = new JsonMap();
        if (string.IsNullOrEmpty(text)) return map;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // Other values are skipped, so {"a":1,"b":"x","c":1.5} yields only a, and a later
            // ToString no longer has b or c.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) map.Set(p.Name, v);
        }
        catch (JsonException e)
        {
            Log.Error("stored state map is not valid JSON, read as empty: " + e.Message);
        }
        return map;
    }

    public override string ToString()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false, Encoder = Encoder }))
        {
            w.WriteStartObject();
            foreach (var k in _order) w.WriteNumber(k, _values[k]);
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes its buffered bytes into the
        // stream.
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
