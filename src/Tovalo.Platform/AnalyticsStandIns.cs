using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovalo.Engine;

namespace Tovalo.Platform;

/// <summary>
/// What an analytics client would have reported, one JSON object a line, in a file of the user's data folder; nothing
/// leaves the machine. Past its size bound the file is renamed with ".1" (replacing the older one) and a new one
/// starts, so the two never hold more than twice the bound. Main thread only; a failing write is logged once and the
/// game goes on.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FolderName = "analytics";
    public const long DefaultMaxBytes = 256 * 1024;

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    readonly string _service;
    bool _announced, _failed;

    public AnalyticsJournal(string service, string fileName, long maxBytes = DefaultMaxBytes)
    {
        _service = service;
        MaxBytes = Math.Max(1024, maxBytes);
        Path = System.IO.Path.Combine(App.PersistentDataPath, FolderName, fileName);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public string RotatedPath => Path + ".1";

    /// <summary>Appends one line: the time, the service, the call and its fields.</summary>
    public void Write(string call, Action<Utf8JsonWriter>? fields = null)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("service", _service);
                w.WriteString("call", call);
                fields?.Invoke(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length + line.Length > MaxBytes) File.Move(Path, RotatedPath, overwrite: true);
            using (var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read)) f.Write(line);
            if (!_announced)
            {
                _announced = true;
                Log.Info($"{_service} stand-in: nothing is sent; each call is written to {Path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failed) return;
            _failed = true;
            Log.Warning($"{_service} stand-in: cannot write {Path}: {e.Message}");
        }
    }

    /// <summary>A parameter as JSON: null, a boolean, a number (a float that is not finite as its name), or else its
    /// invariant text.</summary>
    internal static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int or long or short or sbyte or byte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>The journal of the running engine's data folder, made again when the engine changes.</summary>
    internal static AnalyticsJournal For(ref AnalyticsJournal? slot, string service, string fileName)
    {
        var folder = System.IO.Path.Combine(App.PersistentDataPath, FolderName, fileName);
        if (slot == null || slot.Path != folder) slot = new AnalyticsJournal(service, fileName);
        return slot;
    }
}

public enum TalkingDataAccountType { Anonymous, Registered }

/// <summary>The TalkingData analytics client, as a stand-in that only writes what it is asked to report. Calls made
/// before tracking has started are written too, marked as such.</summary>
public static class TalkingDataStandIn
{
    public const string FileName = "talkingdata.jsonl";
    static AnalyticsJournal? _journal;
    static EngineRuntime? _startedIn;

    public static AnalyticsJournal Journal => AnalyticsJournal.For(ref _journal, "TalkingData", FileName);

    /// <summary>Tracking was started in the running engine.</summary>
    public static bool Started => _startedIn != null && EngineRuntime.IsRunning && _startedIn == EngineRuntime.Current;

    public static void SetExceptionReportEnabled(bool enabled) =>
        Journal.Write("setExceptionReportEnabled", w => w.WriteBoolean("enabled", enabled));

    public static void StartTracking(string? appKey, string? channelId)
    {
        _startedIn = EngineRuntime.Current;
        Journal.Write("startTracking", w =>
        {
            w.WriteString("appKey", appKey);
            w.WriteString("channelId", channelId);
        });
    }

    public static void RegisterAccount(string? accountId, TalkingDataAccountType type, string? name) =>
        Journal.Write("registerAccount", w =>
        {
            w.WriteString("accountId", accountId);
            w.WriteString("accountType", type == TalkingDataAccountType.Anonymous ? "anonymous" : "registered");
            w.WriteString("name", name);
            w.WriteBoolean("started", Started);
        });

    public static void TrackEvent(string? name) =>
        Journal.Write("trackEvent", w =>
        {
            w.WriteString("name", name);
            w.WriteBoolean("started", Started);
        });

    public static void TrackEvent(string? name, string? label, IReadOnlyDictionary<string, object?>? parameters) =>
        Journal.Write("trackEvent", w =>
        {
            w.WriteString("name", name);
            w.WriteString("label", label);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (k, v) in parameters)
                {
                    w.WritePropertyName(k);
                    AnalyticsJournal.WriteValue(w, v);
                }
            w.WriteEndObject();
            w.WriteBoolean("started", Started);
        });
}

/// <summary>The Tenjin analytics client, as a stand-in that only writes what it is asked to report.</summary>
public sealed class TenjinStandIn
{
    public const string FileName = "tenjin.jsonl";
    static AnalyticsJournal? _journal;

    public static AnalyticsJournal Journal => AnalyticsJournal.For(ref _journal, "Tenjin", FileName);

    TenjinStandIn(string? apiKey) => ApiKey = apiKey;

    public string? ApiKey { get; }

    /// <summary>The client for an API key (an absent key too, as the real client allows).</summary>
    public static TenjinStandIn GetInstance(string? apiKey)
    {
        Journal.Write("getInstance", w => w.WriteString("apiKey", apiKey));
        return new TenjinStandIn(apiKey);
    }

    public void Connect() => Journal.Write("connect", w => w.WriteString("apiKey", ApiKey));

    public void SendEvent(string? name) => Journal.Write("sendEvent", w =>
    {
        w.WriteString("apiKey", ApiKey);
        w.WriteString("name", name);
    });
}
