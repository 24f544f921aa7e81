using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>One level of the catalogue (resource "LevelScenes").</summary>
public sealed class LevelScenes
{
    public string Index = "";
    public string SceneName = "";
    public string Name = "";
    public string Name_japan = "";
    public string Name_english = "";
    public string Name_traditionalChinese = "";
    public string Name_korean = "";
}

/// <summary>One ending (resource "Achievements").</summary>
public sealed class Achievements
{
    public string Index = "";
    public string Type = "";
    public string TipURL = "";
    public string Content = "";
    public string Content_japan = "";
    public string Content_english = "";
    public string Content_traditionalChinese = "";
    public string Content_korean = "";
    public bool isNew;
}

/// <summary>A hint or dialog text of the tips resource.</summary>
public sealed class LevelTips
{
    public string level = "";
    public string tip = "";
    public string tip_japane = "";
    public string tip_english = "";
    public string tip_traditionalChinese = "";
    public string tip_korean = "";
}

/// <summary>Reads the JSON arrays of records; a resource that is missing or not valid gives an empty list and a log line.</summary>
public static class RecordJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        AllowTrailingCommas = true,
        // the record types' readers are made at build time: nothing is reflected on
        TypeInfoResolver = RecordJsonContext.Default,
    };

    public static List<T> ParseList<T>(string? json, string what)
    {
        if (string.IsNullOrEmpty(json)) return new List<T>();
        try
        {
            var list = JsonSerializer.Deserialize(json, (JsonTypeInfo<List<T?>>)Options.GetTypeInfo(typeof(List<T?>))) ?? new List<T?>();
            return list.Where(r => r != null).Select(r => r!).ToList();
        }
        catch (JsonException e)
        {
            Log.Error($"{what} is not a valid list of records: {e.Message}");
            return new List<T>();
        }
    }

    /// <summary>The level key of a scene name: the field after the first "_" (to the next "_" or the end).</summary>
    public static string LevelKey(string sceneName)
    {
        var parts = sceneName.Split('_');
        return parts.Length > 1 ? parts[1] : "";
    }
}

/// <summary>The record lists' readers (fields included, as <see cref="RecordJson"/> reads them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<LevelScenes>))]
[JsonSerializable(typeof(List<Achievements>))]
[JsonSerializable(typeof(List<LevelTips>))]
internal sealed partial class RecordJsonContext : JsonSerializerContext;
