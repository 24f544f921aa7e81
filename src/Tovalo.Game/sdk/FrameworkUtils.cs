using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>The JSON conversions of the SDK's files and configuration assets.</summary>
public static class FrameworkUtils
{
    // NaN and the infinities have no JSON number form; they travel as the strings "NaN", "Infinity", "-Infinity"
    static readonly JsonSerializerOptions OneLine = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // every type the SDK reads or writes has its reader and writer made at build time: nothing is reflected on
        TypeInfoResolver = SdkJsonContext.Default,
    };

    static readonly JsonSerializerOptions Indented = new(OneLine) { WriteIndented = true };

    public static string JsonSerialize(object? inputClass, bool isIntend) =>
        inputClass == null ? "null" : JsonSerializer.Serialize(inputClass, (isIntend ? Indented : OneLine).GetTypeInfo(inputClass.GetType()));

    /// <summary>A writer of the one-line form as UTF-8, to be reset and reused.</summary>
    public static Utf8JsonWriter NewOneLineWriter(IBufferWriter<byte> into) => new(into, new JsonWriterOptions { Encoder = OneLine.Encoder });

    /// <summary>The one-line form into a writer of <see cref="NewOneLineWriter"/>: the UTF-8 bytes of that text, without
    /// the text.</summary>
    public static void JsonSerialize(Utf8JsonWriter writer, object inputClass)
    {
        JsonSerializer.Serialize(writer, inputClass, OneLine.GetTypeInfo(inputClass.GetType()));
        writer.Flush();
    }

    /// <summary>The text null, or no text at all, gives absent; errors are not caught.</summary>
    public static T? JsonDeserialize<T>(string json)
    {
        json = json.Trim('\uFEFF');
        if (string.IsNullOrWhiteSpace(json)) return default;
        return JsonSerializer.Deserialize(json, (JsonTypeInfo<T>)OneLine.GetTypeInfo(typeof(T)));
    }

    public static string JsonSerializeWithBase64(object? inputClass)
    {
        try { return Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonSerialize(inputClass, false))); }
        catch (Exception) { return ""; }
    }

    public static T? JsonDeserializeWithBase64<T>(string base64)
    {
        try { return JsonDeserialize<T>(Encoding.UTF8.GetString(Convert.FromBase64String(base64.Trim('\uFEFF')))); }
        catch (Exception) { return default; }
    }

    public static string GetRandomUserId()
    {
        var platform = App.Platform switch
        {
            RuntimePlatform.IPhonePlayer => "ios",
            RuntimePlatform.Android => "android",
            _ => "player",
        };
        var id = PlayerPrefs.GetString("player-uuid", "");
        if (!string.IsNullOrEmpty(id))
        {
            Log.Info(id);
            return id;
        }
        id = platform + Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString("player-uuid", id);
        PlayerPrefs.Save();
        return id;
    }
}

/// <summary>Readers and writers made at build time for every type of the SDK's files and configuration records
/// (fields included, as <see cref="FrameworkUtils"/> reads them); a type missing here fails at its first use.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(XPlayerPrefsSaveModel))]
[JsonSerializable(typeof(SimpleWebview.WebAdInfo))]
[JsonSerializable(typeof(TDConfig.ConfigFile), TypeInfoPropertyName = "TalkingDataConfigFile")]
[JsonSerializable(typeof(TenjinConfig.ConfigFile), TypeInfoPropertyName = "TenjinConfigFile")]
[JsonSerializable(typeof(CorvaneCoreUtils.GameConf))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
