using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game;

/// <summary>
/// Downloads the more-games document and one picture per game into the data folder, once per process when it
/// starts, then has <see cref="Language"/> load the stored list (also when the download fails, so the list of an
/// earlier run is shown). The games server's base address is a setting that ships empty: then nothing is requested.
/// </summary>
/// <remarks>
/// Files: "data/kelpo.json" (the server's text unchanged, stored only once it parsed as an object whose "data" array
/// holds objects with an "icon" text) and "data/kelpo_recommended_{i}.jpg" (item i's picture as JPEG quality 75).
/// A picture is fetched unless the stored document had the same "icon" text at the same index and its file is there;
/// a file that no longer belongs to its index is deleted before the new document is stored, so a picture that failed
/// is fetched again by a later run. Requests run one after another, off the main thread, each with its time-outs and
/// a bounded body; decoding, re-encoding and file writes run off the main thread too.
/// </remarks>
public sealed class httpController : Component
{
    public const string BaseAddressSetting = "moregames.baseUrl";
    public const string DocumentPath = "/gamecnf/com.verazivadez.mosslark.json";
    public const string DocumentFile = "kelpo.json";
    public const string PicturePrefix = "kelpo_recommended_";
    public const int JpegQuality = 75;
    public const int MaxDocumentBytes = 1 << 20;
    public const int MaxPictureBytes = 8 << 20;
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public static httpController? httpInstance;

    /// <summary>The document's address; empty when no games server is set.</summary>
    public string RecommendedPath;

    Routine? _running;

    public httpController()
    {
        var baseUrl = BaseAddress;
        RecommendedPath = baseUrl.Length > 0 ? baseUrl + DocumentPath : "";
    }

    public static string BaseAddress => GameSettings.GetString(BaseAddressSetting, "").Trim().TrimEnd('/');

    /// <summary>The kept instance; one is made on an object of its own when there is none.</summary>
    public static httpController Instance
    {
        get
        {
            if (!Alive(httpInstance)) httpInstance = new GameObject(nameof(httpController)).AddComponent<httpController>();
            return httpInstance!;
        }
    }

    /// <summary>The download of this run, while it goes on or once done; null before it starts.</summary>
    public Routine? Download => _running;

    /// <summary>Where the document and the pictures are stored, and read back by <see cref="Language.LoadLocalImage"/>.</summary>
    internal static string DataFolder => App.PersistentDataPath + "/data";

    public static string PicturePath(int index) => DataFolder + "/" + PicturePrefix + index + ".jpg";

    // once per process: a later copy (the first scene loaded again) goes away
    protected override void Awake() => PersistentInstance.Claim(ref httpInstance, this);

    protected override void Start() => LoadHttpImage();

    protected override void OnDestroy()
    {
        if (httpInstance == this) httpInstance = null;
    }

    public void LoadHttpImage()
    {
        if (_running is { IsDone: false }) return;
        _running = StartRoutine(GetRecommended());
    }

    public IEnumerator GetRecommended()
    {
        if (RecommendedPath.Length == 0)
        {
            Log.Info($"[httpController] no games server is set ({BaseAddressSetting}): the stored list is shown");
            LoadLocalImage();
            yield break;
        }
        var request = WebGet.Get(RecommendedPath, ConnectTimeout, RequestTimeout, _ => { }, MaxDocumentBytes);
        while (!request.IsDone) yield return null;
        if (!Succeeded(request))
        {
            Log.Info("Json加载错误：" + RecommendedPath);
            LoadLocalImage();
            yield break;
        }
        yield return DownLoadImg(request);
    }

    public IEnumerator DownLoadImg(WebGet request)
    {
        var folder = DataFolder;
        var body = request.Body;
        var plan = Task.Run(() => StoreDocument(folder, body));
        while (!plan.IsCompleted) yield return null;
        if (plan.IsFaulted)
        {
            Log.Warning($"[httpController] the more-games document could not be stored: {plan.Exception!.GetBaseException().Message}");
            LoadLocalImage();
            yield break;
        }
        if (plan.Result.Problem is { } problem)
        {
            Log.Warning($"[httpController] the downloaded more-games document is not used ({problem}); the stored one stays");
            LoadLocalImage();
            yield break;
        }
        var codec = Images.Codec;
        int stored = 0;
        foreach (var (index, icon) in plan.Result.Fetch)
        {
            var picture = WebGet.Get(icon, ConnectTimeout, RequestTimeout, _ => { }, MaxPictureBytes);
            while (!picture.IsDone) yield return null;
            // a picture that fails leaves its file missing, so a later run asks for it again
            if (!Succeeded(picture)) continue;
            var bytes = picture.Body;
            var path = PicturePath(index);
            var write = Task.Run(() => WritePicture(codec, bytes, path));
            while (!write.IsCompleted) yield return null;
            if (write.IsFaulted) Log.Warning($"[httpController] picture {index} is not stored: {write.Exception!.GetBaseException().Message}");
            else stored++;
        }
        Log.Info($"[httpController] more games: {plan.Result.Fetch.Count} pictures asked for, {stored} stored");
        LoadLocalImage();
    }

    static bool Succeeded(WebGet request) => request.State == WebGetState.Finished && request.StatusCode is >= 200 and <= 299;

    /// <summary>The list as stored; a document that expects a picture that is not there shows the games before it.</summary>
    static void LoadLocalImage()
    {
        try { Language.Instance.LoadLocalImage(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Log.Warning($"[httpController] the stored more-games list is shown in part: {e.Message}");
        }
    }

    internal readonly record struct Plan(string? Problem, List<(int Index, string Icon)> Fetch);

    /// <summary>Checks the download, works out which pictures to fetch, deletes the files that no longer belong to
    /// their index and stores the document. Runs off the main thread.</summary>
    internal static Plan StoreDocument(string folder, byte[] body)
    {
        string text;
        List<string> icons;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
            if (!TryReadIcons(text, out icons, out var problem)) return new Plan(problem, []);
        }
        catch (DecoderFallbackException) { return new Plan("not UTF-8 text", []); }

        PrivateFiles.CreateDirectory(folder);
        var storedPath = folder + "/" + DocumentFile;
        List<string>? stored = null;
        try
        {
            if (File.Exists(storedPath) && TryReadIcons(File.ReadAllText(storedPath), out var old, out _)) stored = old;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        var fetch = new List<(int, string)>();
        for (int i = 0; i < icons.Count; i++)
        {
            var file = folder + "/" + PicturePrefix + i + ".jpg";
            bool kept = stored != null && i < stored.Count && string.Equals(stored[i], icons[i], StringComparison.Ordinal) && File.Exists(file);
            if (kept) continue;
            // a picture of another game must not stand beside this entry, now or after a failed fetch
            File.Delete(file);
            fetch.Add((i, icons[i]));
        }
        DataFiles.WriteReplacing(storedPath, body);
        return new Plan(null, fetch);
    }

    /// <summary>The "icon" texts of a document that is a JSON object whose "data" array holds objects with one.</summary>
    internal static bool TryReadIcons(string text, out List<string> icons, out string? problem)
    {
        icons = new List<string>();
        JsonNode? root;
        try { root = JsonNode.Parse(text.Trim('\uFEFF')); }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return false;
        }
        if (root is not JsonObject obj || obj["data"] is not JsonArray data)
        {
            problem = "no \"data\" array";
            return false;
        }
        for (int i = 0; i < data.Count; i++)
        {
            if (data[i] is not JsonObject item || item["icon"] is not JsonValue v || !v.TryGetValue<string>(out var icon))
            {
                problem = $"item {i} has no \"icon\" text";
                return false;
            }
            icons.Add(icon);
        }
        problem = null;
        return true;
    }

    static void WritePicture(IImageCodec codec, byte[] bytes, string path)
    {
        var jpeg = codec.EncodeJpeg(ImageTexture.Decode(bytes), JpegQuality);
        DataFiles.WriteReplacing(path, jpeg);
    }
}
