using System.Text;
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game.Sdk;

public partial class SimpleWebview
{
    /// <summary>The advertising server's record; fields the document lacks keep these values.</summary>
    public sealed class WebAdInfo
    {
        public List<AdItem>? Items = new();
        public string? Layout = "layout_normal";
        public string? cfg_show_rate = "0";
        public string? inst_interval = "0";
        public bool fcm = true;

        public sealed class AdItem
        {
            public string? Link;
            public string? Image;
        }
    }
}

/// <summary>
/// The SDK's requests to the advertising server: the configuration of this app and channel, a JSON text, a picture.
/// Every end comes back on the main thread through one of the two actions, except a finished request with a status
/// that is not a success, which ends silently.
/// </summary>
public static class TamselAdAdc
{
    /// <summary>The server's base address; it ships empty, and then no request is made.</summary>
    public const string BaseAddressSetting = "ads.configBaseUrl";
    public const int MaxJsonBytes = 1 << 20;
    public const int MaxPictureBytes = 8 << 20;
    public static readonly TimeSpan JsonTimeout = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(10);

    public static string BaseAddress => GameSettings.GetString(BaseAddressSetting, "").Trim().TrimEnd('/');

    public static bool HasServer => BaseAddress.Length > 0;

    /// <summary>The configuration request; the values go into the address as they are.</summary>
    public static void FetchTamselAdcInfo(string? packageName, string? channelName, Action<SimpleWebview.WebAdInfo?> onSuccess, Action<string> onFail) =>
        FetchInfo(packageName, channelName, onSuccess, onFail);

    internal static WebGet FetchInfo(string? packageName, string? channelName, Action<SimpleWebview.WebAdInfo?> onSuccess, Action<string> onFail)
    {
        var p = App.Platform == RuntimePlatform.IPhonePlayer ? "ios" : "android";
        var url = BaseAddress + string.Format("/ads/?p={0}&b={1}&f=json&c={2}", p, packageName, channelName);
        return RequestJson(url, text =>
        {
            SimpleWebview.WebAdInfo? info;
            // a body that looks like an object but is not the record fails with the parser's message
            try { info = FrameworkUtils.JsonDeserialize<SimpleWebview.WebAdInfo>(text); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                onFail(e.Message);
                return;
            }
            onSuccess(info);
        }, onFail);
    }

    /// <summary>A GET of a JSON text: no cache, 2 s to connect and 2 s for the rest, a body of at most 1 MB.</summary>
    public static void HTTPReqJson(string uri, Action<string> onSuccess, Action<string> onFail) => RequestJson(uri, onSuccess, onFail);

    internal static WebGet RequestJson(string uri, Action<string> onSuccess, Action<string> onFail) =>
        WebGet.Get(uri, JsonTimeout, JsonTimeout, req =>
        {
            if (!Finished(req, onFail) || !IsSuccessStatus(req.StatusCode)) return;
            var text = Encoding.UTF8.GetString(req.Body).TrimEnd('\r', '\n', ' ', ';', ',');
            if (text.StartsWith('{') && text.EndsWith('}')) onSuccess(text);
            else onFail("not a valid json");
        }, MaxJsonBytes);

    /// <summary>A GET of a PNG or JPEG picture: no cache, 10 s to connect and 10 s for the rest.</summary>
    public static void HTTPFetchTexture(GameObject? parent, string url, Action<GameObject?, ImageTexture> onSuccess, Action<string> onFail) =>
        FetchTexture(parent, url, onSuccess, onFail);

    internal static WebGet FetchTexture(GameObject? parent, string url, Action<GameObject?, ImageTexture> onSuccess, Action<string> onFail) =>
        WebGet.Get(url, PictureTimeout, PictureTimeout, req =>
        {
            if (!Finished(req, onFail) || !IsSuccessStatus(req.StatusCode)) return;
            ImageTexture texture;
            try { texture = ImageTexture.Decode(req.Body); }
            catch (InvalidDataException e)
            {
                Log.Warning($"{url}: {e.Message}");
                onFail(e.Message);
                return;
            }
            onSuccess(parent, texture);
        }, MaxPictureBytes);

    public static void FetchIDFA() { }

    public static bool IsSuccessStatus(int status) => status is >= 200 and <= 299 or 304;

    // every end but a finished request is written to the log and handed to onFail
    static bool Finished(WebGet req, Action<string> onFail)
    {
        string text;
        switch (req.State)
        {
            case WebGetState.Finished:
                return true;
            case WebGetState.Aborted:
                text = "Request Aborted!";
                Log.Warning(text);
                break;
            case WebGetState.ConnectionTimedOut:
                text = "Connection Timed Out!";
                Log.Error(text);
                break;
            case WebGetState.TimedOut:
                text = "Processing the request Timed Out!";
                Log.Error(text);
                break;
            default:
                var e = req.Exception;
                text = "Request Finished with Error! " + (e != null ? e.Message + "\n" + e.StackTrace : "No Exception");
                Log.Error(text);
                break;
        }
        onFail(text);
        return false;
    }
}
