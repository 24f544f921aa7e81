using System.Collections;
using System.Text.RegularExpressions;
using Tovalo.Engine;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.Game.Sdk;

/// <summary>
/// The cross-promotion panel: it asks the advertising server for a list of the maker's other apps and shows one
/// picture per app; a tap on a picture opens its link in the browser. The panel is the package resource
/// "CorvaneWebview/WebviewPanel_portrait" (or "_landscape"); this component lives on the panel's own object, below
/// the kept object "CorvaneWebviewInformation", which goes with the last panel that used it.
/// </summary>
/// <remarks>
/// States: created (hidden: alpha 0, close not live) → loading (the list request) → shown (the "createDialog"
/// transition; items appear one by one as their pictures arrive; close and items live 0.2 s of real time later), or
/// closed at once (off-line, a failed or unanswered request, no items, a parse error) → closed (the close action run
/// once, the objects destroyed). Links open only when they are absolute http or https addresses.
/// </remarks>
public sealed partial class SimpleWebview : Component
{
    public const string ResourcePackage = "CorvaneWebview";
    public const string ResourceName = "WebviewPanel";
    public const string ParentObjectName = "CorvaneWebviewInformation";
    public const string AppearTransition = "createDialog";
    public const int CurrentVersionCode = 2;
    /// <summary>Above the game's panels and below its alert dialog.</summary>
    public const int PanelSortingOrder = 1 << 20;
    /// <summary>Real seconds between the list's arrival and the close button and items coming alive.</summary>
    public const float LiveAfterSeconds = 0.2f;

    public string? Url;
    public UiComponent? CloseButton;
    /// <summary>The panel's view: its alpha and its "createDialog" transition.</summary>
    public UiComponent? WebviewCanvas;
    /// <summary>Read by nothing.</summary>
    public Component? WebviewCamera;
    /// <summary>The URL of the item template, a component with the loader "webTexture".</summary>
    public string? ItemSample;
    public UiList? ItemContents;
    public bool isClickable;
    public Action? onCloseEvent;
    public List<GViewButton> viewButtons = new();
    public bool isClicked;

    static GameObject? _kept;
    GameObject? _information;
    (float X, float Y, float W, float H) _itemBox;
    bool _answered;

    /// <summary>The kept parent object of the open panels; null when none is open.</summary>
    public static GameObject? KeptObject => Alive(_kept) ? _kept : null;

    /// <summary>Opens the panel for this app and channel on the advertising server.</summary>
    public static SimpleWebview? ShowWebviewInformation(string packageName, string? channelName, RuntimePlatform platform, Action? onClose)
    {
        var p = platform == RuntimePlatform.IPhonePlayer ? "ios" : "android";
        return ShowWebviewInformation(ListAddress(p, packageName, channelName), onClose);
    }

    static string ListAddress(string platform, string? packageName, string? channelName) =>
        TamselAdAdc.BaseAddress + string.Format("/ads/?p={0}&b={1}&f=json&v={2}&c={3}", platform, packageName, CurrentVersionCode, channelName);

    /// <summary>Opens the panel on a list address. With the game's switch off the close action runs at once.</summary>
    public static SimpleWebview? ShowWebviewInformation(string url, Action? onClose)
    {
        if (!CorvaneCoreUtils.GetGameConf().ShowTamselAd)
        {
            onClose?.Invoke();
            return null;
        }
        bool landscape = IsLandscape();
        var parent = KeptParent();
        var resource = ResourceName + (landscape ? "_landscape" : "_portrait");
        UiComponent? view = null;
        try { view = LoadPanel(resource); }
        catch (Exception e) when (e is UiPackageException or InvalidOperationException or InvalidCastException)
        {
            Log.Error($"[SimpleWebview] the panel {ResourcePackage}/{resource} cannot be made: {e.Message}");
        }
        if (view == null)
        {
            if (!FindObjectsOfType<SimpleWebview>().Any(w => w._information == parent)) Destroy(parent);
            onClose?.Invoke();
            return null;
        }
        var go = new GameObject(resource);
        DontDestroyOnLoad(go);
        var panel = go.AddComponent<SimpleWebview>();
        panel.Bind(view, parent);
        panel.onCloseEvent = onClose;
        panel.ShowWebview(url, landscape);
        return panel;
    }

    public static SimpleWebview? TestWebviewInformation() =>
        ShowWebviewInformation(ListAddress("ios", "com.android.test", "tamsel8"), () => { });

    public static string GetRuntimePlatform() => App.Platform == RuntimePlatform.Android ? "android" : "ios";

    /// <summary>The panel lives in the design's screen, so that decides: landscape when it is less high than wide.</summary>
    public static bool IsLandscape()
    {
        var root = UiRoot.Instance;
        return root.Height < root.Width;
    }

    public void OnLocalize() { }

    public void SetOnCloseListener(Action? action) => onCloseEvent = action;

    static GameObject KeptParent()
    {
        if (Alive(_kept)) return _kept!;
        _kept = new GameObject(ParentObjectName);
        DontDestroyOnLoad(_kept);
        return _kept;
    }

    static UiComponent? LoadPanel(string resource)
    {
        if (UiPackage.GetByName(ResourcePackage) == null) UiPackage.AddPackage(ResourcePackage);
        return UiPackage.CreateObject(ResourcePackage, resource) as UiComponent;
    }

    /// <summary>The panel's creation: its parts taken from the view, the close button wired, the view hidden.</summary>
    void Bind(UiComponent view, GameObject parent)
    {
        _information = parent;
        WebviewCanvas = view;
        CloseButton = view.GetChild("CloseButton") as UiComponent ?? throw new InvalidOperationException($"{view} has no component 'CloseButton'");
        ItemContents = view.GetChild("ItemContents") as UiList ?? throw new InvalidOperationException($"{view} has no list 'ItemContents'");
        ItemSample = ItemContents.DefaultItem;
        _itemBox = (ItemContents.X, ItemContents.Y, ItemContents.Width, ItemContents.Height);
        CloseButton.OnClick.Add(OnCloseButton_Clicked);
        view.Alpha = 0;
        var root = UiRoot.Instance;
        view.SortingOrder = PanelSortingOrder;
        view.SetPosition(MathF.Round((root.Width - view.Width) / 2), MathF.Round((root.Height - view.Height) / 2));
        root.AddChild(view);
    }

    /// <summary>Loads the list and shows it.</summary>
    public void ShowWebview(string pUrl, bool isLandScape)
    {
        ClearItems();
        if (Network.InternetReachability == NetworkReachability.NotReachable)
        {
            Log.Error("Application NetworkReachability.NotReachable " + pUrl + " skip loading");
            isClickable = true;
            OnCloseButton_Clicked();
            return;
        }
        _answered = false;
        var request = TamselAdAdc.RequestJson(pUrl, text =>
        {
            _answered = true;
            if (!IsDestroyed) tryParseData(text, pUrl);
        }, _ =>
        {
            _answered = true;
            if (!IsDestroyed) Failed(pUrl);
        });
        StartRoutine(Unanswered(request, pUrl));
    }

    // the JSON request ends silently on a status that is not a success; the panel must not wait for ever
    IEnumerator Unanswered(WebGet request, string pUrl)
    {
        while (!request.IsDone) yield return null;
        if (_answered) yield break;
        Log.Warning($"[SimpleWebview] {pUrl} answered with status {request.StatusCode}");
        Failed(pUrl);
    }

    void tryParseData(string text, string pUrl)
    {
        try
        {
            var info = TamselAdMsgParser.ParseJson(text);
            if (info.Items is not { Count: > 0 } items)
            {
                Failed(pUrl);
                return;
            }
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i] ?? new WebAdInfo.AdItem();
                var go = new GameObject("[WebBtn]" + item.Link);
                DontDestroyOnLoad(go);
                var button = go.AddComponent<GViewButton>();
                button.Bind(this, i, (UiComponent)UiPackage.CreateObjectFromUrl(ItemSample!));
                button.SetActive(false);
                viewButtons.Add(button);
                button.HttpFetch(item);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
            Failed(pUrl);
            return;
        }
        Shown(pUrl);
    }

    void Shown(string pUrl)
    {
        isClickable = false;
        Url = pUrl;
        WebviewCanvas!.Alpha = 0;
        WebviewCanvas.GetTransition(AppearTransition)?.Play();
        StartRoutine(ComeAlive());
    }

    IEnumerator ComeAlive()
    {
        yield return new WaitForSecondsRealtime(LiveAfterSeconds);
        isClickable = true;
        foreach (var b in viewButtons) b.IsClickable = true;
    }

    void Failed(string pUrl)
    {
        Log.Error("Url is not reachable " + pUrl + " skip loading");
        isClickable = true;
        OnCloseButton_Clicked();
    }

    /// <summary>Live once the list has been up for 0.2 s; a second close is ignored.</summary>
    public void OnCloseButton_Clicked()
    {
        if (!isClickable || isClicked) return;
        isClicked = true;
        onCloseEvent?.Invoke();
        isClickable = false;
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        ClearItems();
        WebviewCanvas?.Dispose();
        WebviewCanvas = null;
        // the kept object goes with the last panel below it
        if (Alive(_information) && !FindObjectsOfType<SimpleWebview>().Any(w => w != this && w._information == _information))
            Destroy(_information);
    }

    void ClearItems()
    {
        foreach (var b in viewButtons) Destroy(b.gameObject);
        viewButtons.Clear();
        if (ItemContents is { IsDisposed: false } list) list.RemoveChildren(dispose: true);
    }

    /// <summary>An item whose picture arrived goes into the list at its place among those shown.</summary>
    internal void ShowItem(GViewButton button, UiComponent view)
    {
        if (ItemContents is not { IsDisposed: false } list || view.IsDisposed) return;
        if (view.Parent != list)
        {
            int at = 0;
            foreach (var b in viewButtons)
            {
                if (b == button) break;
                if (b.IsActive && b.View?.Parent == list) at++;
            }
            list.AddChildAt(view, at);
        }
        FitItems();
    }

    internal void HideItem(UiComponent view)
    {
        if (ItemContents is not { IsDisposed: false } list || view.Parent != list) return;
        list.RemoveChild(view);
        FitItems();
    }

    /// <summary>The items keep their picture's shape at the base width; the list is scaled so all of them fit the
    /// authored box, centred in it.</summary>
    void FitItems()
    {
        var list = ItemContents!;
        list.UpdateLayout();
        float height = 0;
        if (list.NumChildren > 0)
        {
            var last = list.GetChildAt(list.NumChildren - 1)!;
            height = last.Y + last.Height;
        }
        var (x, y, w, h) = _itemBox;
        float s = MathF.Min(w / GViewButton.BaseWidth, height > 0 ? h / height : 1);
        list.SetScale(s, s);
        list.SetPosition(x + (w - GViewButton.BaseWidth * s) / 2, y + MathF.Max(0, (h - height * s) / 2));
    }

    /// <summary>Opens a link: in the editor with the engine, elsewhere through the payment package's link opener.</summary>
    public static void openPromoLink(string url)
    {
        if (App.IsEditor)
        {
            App.OpenUrl(url);
            return;
        }
        try
        {
            using var opener = new JavaClass(PromoLinkStandIn.ClassName);
            opener.CallStatic("OpenPromoLink", url);
        }
        catch (Exception e) when (e is JavaBridgeException or ObjectDisposedException)
        {
            Log.Info("[SimpleWebview] openPromoLink: call method error.");
            Log.Error(e.ToString());
        }
    }
}

/// <summary>One item of the panel: a picture that opens its link when tapped.</summary>
public sealed class GViewButton : Component
{
    public const int BaseWidth = 800;
    /// <summary>Game seconds between two taps that count.</summary>
    public static float invertTime = 0.5f;

    public UiLoader? webTexture;
    public string? pUrl;
    public string? textureUrl;
    public bool IsClickable;
    public float lastTime;

    SimpleWebview? _panel;
    UiComponent? _view;
    bool _active = true;

    public UiComponent? View => _view;
    public bool IsActive => _active && !IsDestroyed;

    internal void Bind(SimpleWebview panel, int index, UiComponent view)
    {
        _panel = panel;
        _view = view;
        view.Name = "item" + index;
        webTexture = view.GetChild("webTexture") as UiLoader;
        // the template's parts keep their margins when the item takes its picture's height
        foreach (var c in view.Children) c.AddRelation(view, UiRelation.Size);
        view.OnClick.Add(OnPointerClick);
    }

    /// <summary>Shown in the panel's list, or out of it (unseen, untappable).</summary>
    public void SetActive(bool active)
    {
        _active = active;
        if (_panel == null || _view == null) return;
        if (active) _panel.ShowItem(this, _view);
        else _panel.HideItem(_view);
    }

    public void HttpFetch(SimpleWebview.WebAdInfo.AdItem item)
    {
        TamselAdAdc.HTTPFetchTexture(gameObject, item.Image ?? "", (parent, texture) =>
        {
            if (Alive(parent)) StartRoutine(ShowWhenDecoded(texture, item));
        }, _ => { });
    }

    // the header gave the size; the whole picture is decoded off the main thread before the item shows, so a
    // picture that does not draw keeps its item hidden instead of showing an empty frame
    IEnumerator ShowWhenDecoded(ImageTexture texture, SimpleWebview.WebAdInfo.AdItem item)
    {
        var codec = Images.Codec;
        var decoded = Task.Run(() => codec.Decode(texture.EncodedBytes));
        while (!decoded.IsCompleted) yield return null;
        if (decoded.IsFaulted)
        {
            Log.Warning($"[GViewButton] '{name}': the picture {item.Image} does not decode: {decoded.Exception!.GetBaseException().Message}");
            yield break;
        }
        SetActive(true);
        try { SetWebData(decoded.Result, item.Link); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"[GViewButton] '{name}': {e.Message}"); }
    }

    /// <summary>Shows the picture at the base width and its own shape; a picture without pixels hides the item.</summary>
    public void SetWebData(ImageTexture? tex, string? clickUrl)
    {
        webTexture ??= _view?.GetChild("webTexture") as UiLoader;
        if (tex == null || tex.Width <= 0 || tex.Height <= 0)
        {
            SetActive(false);
            return;
        }
        int height = (int)((long)tex.Height * BaseWidth / tex.Width);
        _view?.SetSize(BaseWidth, height);
        if (webTexture != null)
        {
            webTexture.SetSize(BaseWidth, height);
            webTexture.Texture = tex;
        }
        pUrl = clickUrl;
        if (_active) _panel?.ShowItem(this, _view!);
    }

    public void OnPointerClick()
    {
        float t = (float)Time.GameTime;
        if (t - lastTime < invertTime) return;
        lastTime = t;
        if (!string.IsNullOrEmpty(pUrl) && IsClickable)
        {
            // of the schemes a phone's opener took, a desktop opens web addresses only
            if (App.IsWebAddress(pUrl)) SimpleWebview.openPromoLink(pUrl);
        }
        else Log.Info(string.Format("Open http Url OnPointerClick, args:pUrl->{0}, IsClickable->{1}", pUrl, IsClickable));
    }

    protected override void OnDestroy()
    {
        _view?.Dispose();
        _view = null;
    }
}

/// <summary>Reads the advertising server's list.</summary>
public static class TamselAdMsgParser
{
    public const string SiteBaseAddressSetting = "webview.siteBaseUrl";

    public static readonly Regex partten = new("<a (?<link>.*?)>(?<imgur>.*?)</a>");
    public static readonly Regex parttenLink = new("href=\"(?<link>.*?)\"");
    public static readonly Regex parttenImgur = new("src=\"(?<imgur>.*?)\">");

    /// <summary>The record of a text that starts with "{"; otherwise a record without items.</summary>
    public static SimpleWebview.WebAdInfo ParseJson(string msg) =>
        msg.StartsWith('{') ? FrameworkUtils.JsonDeserialize<SimpleWebview.WebAdInfo>(msg) ?? new SimpleWebview.WebAdInfo() : new SimpleWebview.WebAdInfo();

    /// <summary>Links and pictures of an HTML list ("&lt;a href=…&gt;&lt;img src=…&gt;&lt;/a&gt;"); nothing calls it.</summary>
    public static SimpleWebview.WebAdInfo ParseHtml(string msg)
    {
        var info = new SimpleWebview.WebAdInfo();
        var site = GameSettings.GetString(SiteBaseAddressSetting, "");
        msg = msg.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        foreach (Match m in partten.Matches(msg))
        {
            var link = parttenLink.Match(m.Groups["link"].Value).Groups["link"].Value;
            var image = parttenImgur.Match(m.Groups["imgur"].Value).Groups["imgur"].Value;
            if (link.Length > 0 && image.Length > 0) (info.Items ??= new()).Add(new SimpleWebview.WebAdInfo.AdItem { Link = link, Image = site + image });
        }
        return info;
    }
}
