/*
 * Loads a data folder's two store files into sorted key-to-text maps, noting in a list what does
 * not read back, and compares two such snapshots. Read fills one instance in a fixed order: the
 * preferences come first, because the SDK image is then checked against the backup string they
 * hold. A problem does not always end the reading, so a snapshot with problems may still hold some
 * or all of its entries. Changes compares the maps of two snapshots store by store and leaves
 * their problem lists aside.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Tovalo.Game.Sdk;

namespace Tovalo.RandomPlay;

/// <summary>
/// What the two stores of a data folder hold, read from the files as the next launch would read them: the engine's
/// preference file (the player's state) and the SDK's image with its Base64 backup. Whatever does not read back as it
/// was written is a problem.
/// </summary>
public sealed class StoreSnapshot
{
    public const string PrefsFile = "prefs.json";
    /// <summary>The engine-store key that holds the SDK image's backup.</summary>
    public const string SdkBackupKey = XPlayerPrefs.SaveFileName + XPlayerPrefsSaveModel.BK_SUFFIX;

    /// <summary>
    /// Each of these keys must hold a string entry whose text is itself a JSON object with only
    /// 32-bit integers as values; ReadPrefs reports an absent key as well as a wrong value.
    /// </summary>
    static readonly string[] PlayerMaps = ["LevelsState", "AchievementsState", "AchievementsIsNew", "NoAchievementsRead", "LevelTipsState"];

    /// <summary>Engine store: key → "type:value".</summary>
    public SortedDictionary<string, string> Prefs { get; } = new(StringComparer.Ordinal);
    /// <summary>SDK store: "pool.key" → the entry as JSON.</summary>
    public SortedDictionary<string, string> Sdk { get; } = new(StringComparer.Ordinal);
    public List<string> Problems { get; } = new();

    /// <summary>
    /// A missing file or malformed preferences end up in Problems, but a failure to open or read an
    /// existing file is not caught and reaches the caller.
    /// </summary>
    public static StoreSnapshot Read(string dataFolder)
    {
        var s = new StoreSnapshot();
        s.ReadPrefs(Path.Combine(dataFolder, PrefsFile));
        s.ReadSdk(Path.Combine(dataFolder, XPlayerPrefs.SaveFileName));
        return s;
    }

    void ReadPrefs(string file)
    {
        if (!File.Exists(file))
        {
            Problems.Add($"{PrefsFile} is missing");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            // Another format number is only reported; the entries are still read.
            if (doc.RootElement.GetProperty("format").GetInt32() != 1) Problems.Add($"{PrefsFile}: format is not 1");
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            {
                var key = e.GetProperty("k").GetString()!;
                var type = e.GetProperty("t").GetString();
                var v = e.GetProperty("v");
                // The type stays in the text so that the number 5 ("int:5") and the text 5
                // ("string:5") differ in a comparison. Strings are stored unescaped, other values
                // as their raw JSON, and a repeated key keeps its last value.
                Prefs[key] = type + ":" + (type == "string" ? v.GetString() : v.GetRawText());
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Problems.Add($"{PrefsFile} does not read back: {e.Message}");
            // Entries read before the failure stay in Prefs, but the player state is not checked
            // on such a partial set.
            return;
        }
        foreach (var map in PlayerMaps)
        {
            if (!Prefs.TryGetValue(map, out var text) || !text.StartsWith("string:", StringComparison.Ordinal))
            {
                Problems.Add($"{PrefsFile}: the player state '{map}' is missing");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(text["string:".Length..]);
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out _))
                        Problems.Add($"{PrefsFile}: '{map}' holds {p.Value.GetRawText()} for '{p.Name}', not an integer");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Problems.Add($"{PrefsFile}: '{map}' is not a JSON object of integers: {e.Message}");
            }
        }
        // Skipping the four characters of "int:" turns "int:57" into 57; both 0 and 100 are
        // accepted.
        if (!Prefs.TryGetValue("TiLiNum", out var tili) || !int.TryParse(tili.AsSpan("int:".Length), out var n) || n < 0 || n > 100)
            Problems.Add($"{PrefsFile}: the stamina 'TiLiNum' is {tili ?? "missing"}, not 0 to 100");
    }

    void ReadSdk(string file)
    {
        if (!File.Exists(file))
        {
            Problems.Add($"{XPlayerPrefs.SaveFileName} is missing");
            return;
        }
        var image = File.ReadAllBytes(file);
        // Compared before the header is looked at, so a damaged image is still held against its
        // backup.
        if (!Prefs.TryGetValue(SdkBackupKey, out var backup) || backup != "string:" + Convert.ToBase64String(image))
            Problems.Add($"{XPlayerPrefs.SaveFileName}: its backup in {PrefsFile} ('{SdkBackupKey}') is not the same image");
        // Layout: 8 bytes of ASCII tag, the checksum at 8, the payload length at 12, both
        // little-endian, then the payload from 16. A file of exactly 16 bytes has no payload and
        // is refused.
        const int header = 16;
        if (image.Length <= header || Encoding.ASCII.GetString(image, 0, 8) != "SAVEDATA")
        {
            Problems.Add($"{XPlayerPrefs.SaveFileName}: no SAVEDATA header");
            return;
        }
        int crc = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8));
        int length = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(12));
        // A file of 116 bytes must state 100 here; otherwise neither checksum nor payload is
        // examined.
        if (length != image.Length - header)
        {
            Problems.Add($"{XPlayerPrefs.SaveFileName}: the header says {length} bytes, the file holds {image.Length - header}");
            return;
        }
        var payload = image.AsSpan(header);
        // The cast keeps the bit pattern, so a checksum with its top bit set still equals the
        // negative number read from the header. A mismatch does not stop the parsing below.
        if (unchecked((int)Crc32.Compute(payload)) != crc) Problems.Add($"{XPlayerPrefs.SaveFileName}: the checksum does not match");
        try
        {
            using var doc = JsonDocument.Parse(payload.ToArray());
            foreach (var pool in doc.RootElement.EnumerateObject())
            {
                // A top-level value that is not an object has no entries to list and is skipped
                // without a problem.
                if (pool.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var entry in pool.Value.EnumerateObject()) Sdk[pool.Name + "." + entry.Name] = entry.Value.GetRawText();
            }
        }
        catch (JsonException e)
        {
            Problems.Add($"{XPlayerPrefs.SaveFileName}: the payload is not JSON: {e.Message}");
        }
    }

    /// <summary>What changed from this snapshot to a later one (a launch that only starts the game and quits changes
    /// nothing).</summary>
    public IEnumerable<string> Changes(StoreSnapshot after) =>
        Diff(Prefs, after.Prefs, PrefsFile).Concat(Diff(Sdk, after.Sdk, XPlayerPrefs.SaveFileName));

    /// <summary>
    /// Yields lazily: first the keys gone or changed, in ordinal order, then the new ones. Whole
    /// values are compared; only the messages are shortened.
    /// </summary>
    static IEnumerable<string> Diff(SortedDictionary<string, string> a, SortedDictionary<string, string> b, string file)
    {
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var now)) yield return $"{file}: '{key}' is gone (was {Cut(value)})";
            else if (now != value) yield return $"{file}: '{key}' changed from {Cut(value)} to {Cut(now)}";
        }
        foreach (var key in b.Keys)
            if (!a.ContainsKey(key)) yield return $"{file}: '{key}' appeared ({Cut(b[key])})";
    }

    static string Cut(string s) => s.Length <= 120 ? s : s[..120] + "…";
}
