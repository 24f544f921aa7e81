using System.Globalization;
using System.Text.Json;

namespace Tovalo.Engine;

/// <summary>
/// Values the game reads but a player or tester may change: addresses of servers, what a stand-in answers.
/// The shipped <c>assets/settings.json</c> gives the defaults, <c>settings.json</c> in the data folder overrides them,
/// and the host's own settings (program options, tests) override both. Each file is one JSON object of
/// names to strings, numbers or booleans; an unreadable file is logged and skipped.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";

    sealed class Loaded(EngineRuntime owner, Dictionary<string, string> values)
    {
        public readonly EngineRuntime Owner = owner;
        public readonly Dictionary<string, string> Values = values;
    }

    static Loaded? _loaded;

    static Dictionary<string, string> Values
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (_loaded?.Owner != rt) _loaded = new Loaded(rt, Load(rt.Options));
            return _loaded.Values;
        }
    }

    public static string GetString(string key, string fallback = "") => Values.TryGetValue(key, out var v) ? v : fallback;

    public static bool GetBool(string key, bool fallback) =>
        Values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public static int GetInt(string key, int fallback) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public static float GetFloat(string key, float fallback) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    static Dictionary<string, string> Load(EngineOptions options) => Read(options.AssetsRoot, options.DataFolder, options.Settings);

    /// <summary>The settings as an engine started with these folders would see them; for hosts that need one before
    /// the engine runs (the window's anti-aliasing).</summary>
    public static Dictionary<string, string> Read(string assetsRoot, string dataFolder, IReadOnlyDictionary<string, string> overrides)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(values, Path.Combine(assetsRoot, FileName), "assets/" + FileName);
        Merge(values, Path.Combine(dataFolder, FileName), Path.Combine(dataFolder, FileName));
        foreach (var (k, v) in overrides) values[k] = v;
        return values;
    }

    static void Merge(Dictionary<string, string> into, string path, string shown)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not one JSON object");
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                read[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new JsonException($"'{p.Name}' must be a string, a number or a boolean"),
                };
            }
            foreach (var (k, v) in read) into[k] = v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"settings file {shown} is skipped: {e.Message}");
        }
    }
}
