/*
 * Keeps typed preferences in memory and mirrors them to a JSON file. PreferenceStore loads the
 * file once, in its constructor; reads and writes then touch only memory until Save puts the whole
 * set back on disk. A setter or delete that changes something raises IsDirty, and Save does
 * nothing while it is down. PlayerPrefs forwards to the store of the current engine runtime. The
 * store takes no lock, so callers must not use it from several threads at once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovalo.Engine;

/// <summary>A typed key-value store kept in one JSON file, replaced atomically on every save.</summary>
public sealed class PreferenceStore
{
    enum Kind : byte { Int, Float, String }
    /// <summary>
    /// Kind says which of I, F and S holds the value; the other two stay at zero or null, so record
    /// equality compares just kind and value.
    /// </summary>
    readonly record struct Entry(Kind Kind, long I, double F, string? S);

    const int FormatVersion = 1;
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same keys as _values, in the order they were first set; a key added to or removed
    /// from one must be added to or removed from the other, since Save looks up each listed key in
    /// _values.
    /// </summary>
    readonly List<string> _order = new();

    public PreferenceStore(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }
    public bool IsDirty { get; private set; }

    /// <summary>
    /// A key stored under another kind counts as absent: after SetFloat("a", 2), GetInt("a", 7)
    /// returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) { _order.Remove(key); IsDirty = true; }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _order.Clear();
        IsDirty = true;
    }

    void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Storing an equal entry leaves the store clean, so the next Save can skip the disk. The
        // same number under another kind is not equal: SetFloat("a", 1) after SetInt("a", 1)
        // replaces the entry, and the key keeps its place in _order.
        if (_values.TryGetValue(key, out var old) && old == e) return;
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = e;
        IsDirty = true;
    }

    /// <summary>Writes when something changed: a temporary file, flushed, then renamed over the old one.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        // System.IO is spelled out because Path here is the store's own property.
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        PrivateFiles.CreateDirectory(dir);
        var tmp = Path + ".tmp";
        // Create empties a temporary file left by an interrupted save.
        using (var fs = PrivateFiles.OpenWrite(tmp, FileMode.Create))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("format", FormatVersion);
                w.WriteStartArray("entries");
                foreach (var key in _order)
                {
                    var e = _values[key];
                    w.WriteStartObject();
                    w.WriteString("k", key);
                    switch (e.Kind)
                    {
                        case Kind.Int: w.WriteString("t", "int"); w.WriteNumber("v", e.I); break;
                        case Kind.Float: w.WriteString("t", "float"); w.WriteNumber("v", e.F); break;
                        default: w.WriteString("t", "string"); w.WriteString("v", e.S); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            // The writer is disposed by now and has passed its last bytes to the stream; they must
            // reach the disk before the rename, or a crash could leave the real name on incomplete
            // contents.
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, Path, overwrite: true);
        // Cleared last, so a save that threw stays dirty and the next call tries again.
        IsDirty = false;
    }

    void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
                throw new FormatException("no entries array");
            foreach (var item in entries.EnumerateArray())
            {
                var key = item.GetProperty("k").GetString() ?? throw new FormatException("null key");
                var v = item.GetProperty("v");
                var entry = item.GetProperty("t").GetString() switch
                {
                    "int" => new Entry(Kind.Int, v.GetInt64(), 0, null),
                    "float" => new Entry(Kind.Float, 0, v.GetDouble(), null),
                    "string" => new Entry(Kind.String, 0, 0, v.GetString() ?? ""),
                    var t => throw new FormatException($"unknown type '{t}' of key '{key}'"),
                };
                // For a key listed twice, the first sets the position and the last sets the value.
                if (!_values.ContainsKey(key)) _order.Add(key);
                _values[key] = entry;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or DecoderFallbackException)
        {
            // Entries read before the failure are dropped too, so a damaged file is not left half
            // loaded.
            _values.Clear();
            _order.Clear();
            var aside = Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(Path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            Log.Warning($"preferences file '{Path}' is unreadable ({e.Message}); starting empty, the bad file is kept as '{aside}'");
        }
    }
}

/// <summary>The engine's preference store.</summary>
public static class PlayerPrefs
{
    static PreferenceStore S => EngineRuntime.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => EngineRuntime.Current.SavePrefs();
}
