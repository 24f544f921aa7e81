/*
 * Simulates a phone's ad module on the desktop: calls by Java method name come in, and named
 * messages to two game objects go out. Show and ShowBanner check the configured answer, set the
 * state and lay out the texts. From then on LateUpdate runs the card's clock, Intercept takes the
 * touches, and Render draws from the prepared texts. A card ends in Close, reached from the close
 * button or, for an interstitial, from the clock. The module must be initialized before a show can
 * succeed, and one card at a time can be up.
 */
using System.Globalization;
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Platform;

/// <summary>What the desktop's ad module answers to a show request (the setting <c>ads.standIn</c>).</summary>
public enum AdStandInAnswer
{
    /// <summary>Every ad shows.</summary>
    Fill,
    /// <summary>No ad is available: every show ends in a failure message.</summary>
    NoFill,
    /// <summary>The native call itself fails, as a broken module would.</summary>
    Error,
    /// <summary>Ads show, and their result message comes twice.</summary>
    DuplicateClose,
}

/// <summary>
/// None is the zero value, so a new module starts with no card; the card logic tests against it.
/// </summary>
public enum AdCardKind { None, Interstitial, RewardedVideo }

/// <summary>
/// Desktop stand-in of the phone's native ad module "com.mirelo.corvane_adsdk.adsdkbridge.GameBridge". It answers
/// with the module's messages to the objects "CorvaneAdBridgeMgr" (results) and "CorvaneAdMgr" (game pause and
/// resume), and draws what a phone would show over the game: a banner strip, and full-screen cards for an
/// interstitial (it closes after a few seconds or on its close button) and a rewarded video (a countdown; closing
/// before its end gives no reward). It is the phone's own overlay, drawn above the UI toolkit and taking the touches
/// that land on it, so it uses none of the game's UI.
/// </summary>
public sealed class AdModuleStandIn : IFrameSystem, IPointerInterceptor
{
    public const string ClassName = "com.mirelo.corvane_adsdk.adsdkbridge.GameBridge";
    public const string BridgeObjectName = "CorvaneAdBridgeMgr";
    public const string ManagerObjectName = "CorvaneAdMgr";
    public const string AnswerSetting = "ads.standIn";
    public const string VideoSecondsSetting = "ads.standInVideoSeconds";
    public const string InterstitialSecondsSetting = "ads.standInInterstitialSeconds";
    public const int GravityTop = 48, GravityBottom = 87;

    // design space (640 × 1136); a 320 × 50 phone banner spans the width
    public const float DesignWidth = 640, DesignHeight = 1136, BannerHeight = 100;
    /// <summary>
    /// Shared by DrawCard and OnClose, so the drawn button and its touch area move together.
    /// </summary>
    public static readonly Vector2 CloseButtonCenter = new(576, 84);
    const float CloseRadius = 44;
    // where the pointer goes to end a gesture the game had begun when a card appeared: over nothing
    static readonly Vector2 CancelPoint = new(-100_000, -100_000);

    /// <summary>
    /// Static, so it can outlast an engine; Current and TryCurrent compare its _engine with the
    /// running one before handing it out.
    /// </summary>
    static AdModuleStandIn? _current;
    readonly EngineRuntime _engine;
    readonly JavaMembers _instanceMembers;

    AdTexts _texts = AdTexts.For(SystemLanguage.English);
    SystemLanguage _textsLanguage = SystemLanguage.English;
    /// <summary>
    /// Length of the current card in seconds, set by Show. PrepareTexts sizes the countdown from
    /// it, so it has to be set first.
    /// </summary>
    float _seconds;
    /// <summary>
    /// _duplicateClose is fixed when the card opens, so changing the setting while the card is up
    /// does not alter how it ends. _completeSent keeps LateUpdate from reporting a finished video
    /// again on each later frame.
    /// </summary>
    bool _duplicateClose, _completeSent;
    /// <summary>
    /// Pointer state between events: _cancelPending lets one artificial release through,
    /// _cardGesture marks a press that began on a card, _closePressed one that began on its close
    /// button, and _bannerGesture one that began on the banner.
    /// </summary>
    bool _cancelPending, _cardGesture, _closePressed, _bannerGesture;
    /// <summary>
    /// Ready-made countdown lines, indexed by the seconds left; _countdownX holds the matching left
    /// edges and has the same length.
    /// </summary>
    string[] _countdown = [];
    float[] _countdownX = [];
    float _headerSize, _bodySize, _noteSize, _bannerTitleSize, _bannerBodySize;
    float _bodyX, _noteX, _watchedX, _footerX, _adBadgeX, _bigBadgeX;

    AdModuleStandIn(EngineRuntime engine)
    {
        _engine = engine;
        // The keys are the method names callers use, so renaming one breaks its call. Both
        // interstitial calls share one path, and a gravity other than GravityTop counts as bottom.
        _instanceMembers = new JavaMembers()
            .Method("initialize", Initialize)
            .Method("showInterstitialAd", () => Show(AdCardKind.Interstitial))
            .Method("showInterstitialAdWithTimeInterval", () => Show(AdCardKind.Interstitial))
            .Method("showVideoAd", () => Show(AdCardKind.RewardedVideo))
            .Method("showBannerAd", ShowBanner)
            .Method("hideBannerAd", HideBanner)
            .Method("setBannerLayoutGravity", (int gravity) => BannerGravity = gravity == GravityTop ? GravityTop : GravityBottom)
            .Method("reportCustomEvent", (string? id, string? json) => Log.Info($"ad module stand-in: custom event {id} {json}"))
            .Method("enableDebugOutput", () => Log.Info("ad module stand-in: debug output on"))
            .Method("showTestPanel", () => Log.Info("ad module stand-in: it has no test panel"));
    }

    /// <summary>The language of the cards' texts; the game may hand over the player's choice.</summary>
    public static Func<SystemLanguage> Language { get; set; } = () => App.SystemLanguage;

    /// <summary>The module of the running engine, made and put into its frame on first use.</summary>
    public static AdModuleStandIn Current
    {
        get
        {
            var e = EngineRuntime.Current;
            // A changed engine gets a fresh module, with no card, no banner and Initialized false.
            // It has to be registered twice: as a system for its clock and drawing, and as an
            // interceptor for touches.
            if (_current == null || _current._engine != e)
            {
                _current = new AdModuleStandIn(e);
                e.AddSystem(_current);
                Input.AddInterceptor(_current);
            }
            return _current;
        }
    }

    /// <summary>
    /// Looks without creating: null when no module was made or it belongs to another engine.
    /// IsRunning is tested before EngineRuntime.Current is read.
    /// </summary>
    public static AdModuleStandIn? TryCurrent => _current != null && EngineRuntime.IsRunning && _current._engine == EngineRuntime.Current ? _current : null;

    /// <summary>Draws and runs after the UI toolkit (order 0).</summary>
    public int Order => 1000;
    public int InputOrder => 1000;

    public bool Initialized { get; private set; }
    /// <summary>
    /// Stays true while a card covers the banner, so the banner is drawn again once the card
    /// closes.
    /// </summary>
    public bool BannerVisible { get; private set; }
    public int BannerGravity { get; private set; } = GravityBottom;
    public AdCardKind Card { get; private set; }
    /// <summary>Real seconds the card has been up.</summary>
    public float CardElapsed { get; private set; }
    /// <summary>
    /// Set by LateUpdate when a video's countdown ends and cleared by the next Show; Close reads it
    /// to choose between the reward and the failure message.
    /// </summary>
    public bool VideoWatched { get; private set; }
    /// <summary>Seconds left on the card's countdown, rounded up.</summary>
    public int SecondsLeft => Card == AdCardKind.None ? 0 : Math.Max(0, (int)MathF.Ceiling(_seconds - CardElapsed - 1e-4f));

    // each call hands out a new reference to the one module, as the Java side does; the caller releases it
    internal static JavaMembers CreateClass() => new JavaMembers()
        .Method("GetInstance", () => new JavaObject(ClassName, Current._instanceMembers));

    /// <summary>Every text the module can show, in every language (for the font's coverage).</summary>
    public static IEnumerable<string> Texts => AdTexts.All;

    public static AdStandInAnswer ReadAnswer()
    {
        // Spelling is forgiving: "No-Fill" and " no_fill " both become "nofill". An unknown word
        // is logged and treated as fill, so a typing error does not stop the game.
        var text = GameSettings.GetString(AnswerSetting, "fill").Trim().Replace("-", "").Replace("_", "").ToLowerInvariant();
        switch (text)
        {
            case "fill": return AdStandInAnswer.Fill;
            case "nofill": return AdStandInAnswer.NoFill;
            case "error" or "fail": return AdStandInAnswer.Error;
            case "duplicateclose" or "duplicate": return AdStandInAnswer.DuplicateClose;
            default:
                Log.Warning($"ad module stand-in: {AnswerSetting} '{text}' is not fill, nofill, error or duplicateClose; it fills");
                return AdStandInAnswer.Fill;
        }
    }

    void Initialize()
    {
        // A repeated call changes nothing and does not log again.
        if (Initialized) return;
        Initialized = true;
        Log.Info($"ad module stand-in: no real ad is shown; it answers {ReadAnswer()} ({AnswerSetting})");
    }

    void Show(AdCardKind kind)
    {
        // The order of the checks decides what the caller sees: Error throws even before
        // initialization, then come the missing initialization, a card already up, and no fill. A
        // refused show leaves the current card untouched.
        var answer = ReadAnswer();
        if (answer == AdStandInAnswer.Error) throw new InvalidOperationException($"the ad module failed to show an ad ({AnswerSetting} is error)");
        if (!Initialized) { SendResult("onShowFailedCallback", "not initialized"); return; }
        if (Card != AdCardKind.None) { SendResult("onShowFailedCallback", "an ad is showing already"); return; }
        if (answer == AdStandInAnswer.NoFill) { SendResult("onShowFailedCallback", "no fill"); return; }

        _duplicateClose = answer == AdStandInAnswer.DuplicateClose;
        // The state is set before any message goes out, so a handler that asks for another ad
        // meets the "showing already" answer.
        Card = kind;
        CardElapsed = 0;
        VideoWatched = _completeSent = false;
        // The length is held between 1 and 60 seconds, so a setting of 0 still gives a one-second
        // card and 500 gives 60.
        _seconds = kind == AdCardKind.RewardedVideo
            ? Math.Clamp(GameSettings.GetFloat(VideoSecondsSetting, 5), 1, 60)
            : Math.Clamp(GameSettings.GetFloat(InterstitialSecondsSetting, 4), 1, 60);
        // Needs Card and _seconds already set: they choose the body text and the number of
        // countdown lines.
        PrepareTexts();
        // a gesture the game had begun ends over nothing: no click, and a dragged item goes back
        if (Input.PointerDown)
        {
            // Must be set before the Feed: Card is already set, so without the flag Intercept
            // would swallow this release and the game's gesture would stay open.
            _cancelPending = true;
            Input.Feed(new PointerEvent(PointerAction.Up, CancelPoint));
        }
        // The finger may still be down in reality. With both flags cleared, its later release is
        // swallowed by the card but cannot press the close button.
        _cardGesture = _closePressed = false;
        NativeMessages.Send(ManagerObjectName, "SEND_GAME_PAUSE", "");
        SendResult("onShowSuccessCallback", KindName(kind));
    }

    /// <summary>Closes the card as its close button does.</summary>
    public void Close()
    {
        if (Card == AdCardKind.None) return;
        // Kept before Card is cleared, because KindName would turn None into "interstitial".
        var kind = Card;
        // An interstitial always counts as properly closed; a video does so only after its
        // countdown. A video closed at 3 of 5 seconds therefore reports onShowFailedCallback,
        // "closed before the end".
        bool rewarded = kind != AdCardKind.RewardedVideo || VideoWatched;
        // Cleared before the messages, so a handler may open the next ad, and a further Close
        // returns at once.
        Card = AdCardKind.None;
        NativeMessages.Send(ManagerObjectName, "SEND_GAME_LIVE", "");
        var (message, argument) = rewarded ? ("onADCloseCallback", KindName(kind)) : ("onShowFailedCallback", "closed before the end");
        SendResult(message, argument);
        if (_duplicateClose) SendResult(message, argument);
    }

    void ShowBanner()
    {
        var answer = ReadAnswer();
        if (answer == AdStandInAnswer.Error) throw new InvalidOperationException($"the ad module failed to show the banner ({AnswerSetting} is error)");
        if (!Initialized) { SendResult("onBannerErrorCallback", "not initialized"); return; }
        if (answer == AdStandInAnswer.NoFill) { SendResult("onBannerErrorCallback", "no fill"); return; }
        // Comes before the visibility check, so a repeated call refreshes the texts of a banner
        // already up but sends no second show message.
        PrepareTexts();
        if (BannerVisible) return;
        BannerVisible = true;
        SendResult("onBannerShowCallback", "");
    }

    void HideBanner()
    {
        if (!BannerVisible) return;
        BannerVisible = false;
        SendResult("onBannerCloseCallback", "");
    }

    static void SendResult(string message, string argument) => NativeMessages.Send(BridgeObjectName, message, argument);

    static string KindName(AdCardKind kind) => kind == AdCardKind.RewardedVideo ? "video" : "interstitial";

    // ---- frame ---------------------------------------------------------------------------------------

    public void LateUpdate()
    {
        if (Card == AdCardKind.None) return;
        // Unscaled time keeps the countdown running even when the game stops its own time scale
        // during the pause.
        CardElapsed += Time.UnscaledDeltaTime;
        if (CardElapsed < _seconds) return;
        // An interstitial closes itself when its time is up. A video only reports completion here
        // and stays until the player closes it, which is when the close message follows.
        if (Card == AdCardKind.Interstitial) Close();
        else if (!_completeSent)
        {
            VideoWatched = _completeSent = true;
            SendResult("onADCompleteCallback", "video");
        }
    }

    public bool Intercept(in PointerEvent e)
    {
        // Lets the release fed by Show reach the game, once. The exact comparison works because
        // Show feeds the very same CancelPoint value.
        if (_cancelPending && e.Action == PointerAction.Up && e.Position == CancelPoint)
        {
            _cancelPending = false;
            return false;
        }
        // _cardGesture keeps this branch active after an interstitial closes itself under a held
        // finger, so the rest of that press does not fall through to the game.
        if (Card != AdCardKind.None || _cardGesture)
        {
            switch (e.Action)
            {
                case PointerAction.Down:
                    _cardGesture = Card != AdCardKind.None;
                    _closePressed = _cardGesture && OnClose(e.Position);
                    break;
                case PointerAction.Up:
                    // Closing needs both press and release on the button; sliding off before
                    // letting go cancels it.
                    bool close = _cardGesture && _closePressed && OnClose(e.Position);
                    // Reset before Close, whose messages may lead to a new card that should start
                    // with clean pointer state.
                    _cardGesture = _closePressed = false;
                    if (close) Close();
                    break;
            }
            return true;
        }
        // The press decides who owns the whole gesture: one begun on the banner stays taken when
        // it slides off, and one begun in the game is not taken when it crosses the banner.
        if (e.Action == PointerAction.Down) _bannerGesture = BannerVisible && OnBanner(e.Position);
        // Read before the release clears the flag, so the release goes to the same side as its
        // press.
        bool take = _bannerGesture;
        if (e.Action == PointerAction.Up) _bannerGesture = false;
        return take;
    }

    /// <summary>
    /// The touch area reaches 8 units past the drawn circle, to 52 from the centre.
    /// </summary>
    static bool OnClose(Vector2 p) => Vector2.Distance(p, CloseButtonCenter) <= CloseRadius + 8;

    bool OnBanner(Vector2 p) => p.X >= 0 && p.X <= DesignWidth && p.Y >= BannerTop && p.Y <= BannerTop + BannerHeight;

    /// <summary>
    /// 0 at the top, 1136 − 100 = 1036 at the bottom; drawing and touch test both use it.
    /// </summary>
    float BannerTop => BannerGravity == GravityTop ? 0 : DesignHeight - BannerHeight;

    // ---- drawing -------------------------------------------------------------------------------------

    static readonly Rgba Ink = new(51, 41, 38), Paper = new(255, 248, 232), Accent = new(255, 196, 77),
        Night = new(30, 36, 52), Dim = new(16, 18, 26), Soft = new(206, 212, 226), Faint = new(255, 255, 255, 46);
    static readonly Vector2[] PlayTriangle = [new(292, 430), new(292, 550), new(392, 490)];

    public void Render(DrawList list)
    {
        if (Card == AdCardKind.None && !BannerVisible) return;
        // the player may choose another language while a banner shows: it follows at once
        var language = Language();
        // Measuring happens again only when the language differs from the one last laid out.
        if (language != _textsLanguage) PrepareTexts(language);
        if (Card != AdCardKind.None) DrawCard(list);
        else if (BannerVisible) DrawBanner(list);
    }

    void DrawBanner(DrawList list)
    {
        float y = BannerTop;
        list.Rect(0, y, DesignWidth, BannerHeight, Night);
        // The accent line lies on the edge facing the game: the lower edge of a top banner, the
        // upper edge of a bottom one.
        list.Rect(0, BannerGravity == GravityTop ? y + BannerHeight - 4 : y, DesignWidth, 4, Accent);
        list.Rect(18, y + 26, 72, 48, Accent);
        list.Text(_texts.Badge, null, 30, 18 + _adBadgeX, y + 32, Ink);
        list.Text(_texts.BannerTitle, null, _bannerTitleSize, 108, y + 14, Paper);
        list.Text(_texts.BannerBody, null, _bannerBodySize, 108, y + 56, Soft);
    }

    void DrawCard(DrawList list)
    {
        list.Rect(0, 0, DesignWidth, DesignHeight, Dim);
        // header: what this is, and the close button
        list.Rect(32, 60, 72, 48, Accent);
        list.Text(_texts.Badge, null, 30, 32 + _adBadgeX, 66, Ink);
        list.Text(_texts.Header, null, _headerSize, 120, 66, Paper);
        // The same condition as in Close, so the bright button appears just when closing counts as
        // complete.
        bool closeGivesReward = Card != AdCardKind.RewardedVideo || VideoWatched;
        list.Ellipse(CloseButtonCenter.X - CloseRadius, CloseButtonCenter.Y - CloseRadius, 2 * CloseRadius, 2 * CloseRadius,
            closeGivesReward ? Accent : Faint);
        var xColor = closeGivesReward ? Ink : Paper;
        const float r = 16;
        list.Line(CloseButtonCenter + new Vector2(-r, -r), CloseButtonCenter + new Vector2(r, r), 6, xColor);
        list.Line(CloseButtonCenter + new Vector2(-r, r), CloseButtonCenter + new Vector2(r, -r), 6, xColor);

        // the picture: what would play or show here
        list.Rect(60, 300, 520, 440, Paper);
        list.RectOutline(60, 300, 520, 440, 5, Ink);
        list.Ellipse(230, 380, 220, 220, Card == AdCardKind.RewardedVideo ? Night : Accent);
        if (Card == AdCardKind.RewardedVideo) list.Polygon(PlayTriangle, Paper);
        else list.Text(_texts.Badge, null, 96, _bigBadgeX, 430, Ink);
        list.Text(Card == AdCardKind.RewardedVideo ? _texts.VideoBody : _texts.InterstitialBody, null, _bodySize, _bodyX, 650, Ink);

        // the countdown
        float progress = _seconds <= 0 ? 1 : MathF.Min(1, CardElapsed / _seconds);
        list.Rect(100, 820, 440, 20, Faint);
        list.Rect(100, 820, 440 * progress, 20, Accent);
        if (Card == AdCardKind.RewardedVideo && VideoWatched)
            list.Text(_texts.Watched, null, 32, _watchedX, 866, Accent);
        else
        {
            // SecondsLeft starts at _seconds rounded up, which is the last index; the Min keeps
            // the lookup inside the array.
            int left = Math.Min(SecondsLeft, _countdown.Length - 1);
            list.Text(_countdown[left], null, 34, _countdownX[left], 862, Paper);
            if (Card == AdCardKind.RewardedVideo) list.Text(_texts.EarlyNote, null, _noteSize, _noteX, 920, Soft);
        }
        list.Text(_texts.Footer, null, 22, _footerX, 1060, Soft);
    }

    // every text and its place is worked out when a banner or card appears, so a frame allocates nothing
    void PrepareTexts() => PrepareTexts(Language());

    void PrepareTexts(SystemLanguage language)
    {
        // Recorded first, so Render sees the language as handled and does not lay out again on the
        // next frame.
        _textsLanguage = language;
        _texts = AdTexts.For(language);
        var m = _engine.TextMeasurer;
        float Fit(string text, float size, float width)
        {
            float w = m.Measure(text, null, size).X;
            // Shrinks a text that is too wide and never enlarges one: 600 wide at size 30 with
            // room for 510 gives 25.5, floored to 25.
            return w > width ? MathF.Floor(size * width / w) : size;
        }
        // Left edge that centres a text on the 640 width: a text 240 wide starts at 200. The size
        // passed here must equal the one used for drawing, or the text sits off centre.
        float Center(string text, float size) => (DesignWidth - m.Measure(text, null, size).X) / 2;

        // An offset inside the 72-wide badge box, not a screen position, so the banner and the
        // card header can both add it to their own box.
        _adBadgeX = (72 - m.Measure(_texts.Badge, null, 30).X) / 2;
        _bannerTitleSize = Fit(_texts.BannerTitle, 30, 510);
        _bannerBodySize = Fit(_texts.BannerBody, 22, 510);
        _headerSize = Fit(_texts.Header, 30, 400);
        _bigBadgeX = Center(_texts.Badge, 96);
        _bodySize = Fit(Card == AdCardKind.RewardedVideo ? _texts.VideoBody : _texts.InterstitialBody, 30, 480);
        _bodyX = Center(Card == AdCardKind.RewardedVideo ? _texts.VideoBody : _texts.InterstitialBody, _bodySize);
        _noteSize = Fit(_texts.EarlyNote, 26, 560);
        _noteX = Center(_texts.EarlyNote, _noteSize);
        _watchedX = Center(_texts.Watched, 32);
        _footerX = Center(_texts.Footer, 22);

        // One line for each whole second including 0: a 4.5 second card needs 6 lines, for 5 down
        // to 0.
        int n = (int)MathF.Ceiling(_seconds) + 1;
        var template = Card == AdCardKind.RewardedVideo ? _texts.RewardIn : _texts.ClosesIn;
        _countdown = new string[n];
        _countdownX = new float[n];
        for (int i = 0; i < n; i++)
        {
            _countdown[i] = string.Format(CultureInfo.InvariantCulture, template, i);
            _countdownX[i] = Center(_countdown[i], 34);
        }
    }
}

/// <summary>The stand-in's texts in the five languages of the game.</summary>
internal sealed record AdTexts(string BannerTitle, string BannerBody, string Header, string InterstitialBody, string VideoBody,
    string ClosesIn, string RewardIn, string EarlyNote, string Watched, string Footer)
{
    public string Badge => "AD";

    /// <summary>
    /// The ClosesIn and RewardIn texts must keep their {0}, which PrepareTexts replaces with the
    /// seconds.
    /// </summary>
    static readonly AdTexts English = new("Advertising stand-in", "A phone would show a banner ad here.", "Advertisement · stand-in",
        "A full-screen ad would show here.", "A rewarded video would play here.", "Closes in {0} s", "Reward in {0} s",
        "Close now and there is no reward.", "Reward earned! Close to collect it.", "No real ad is shown and nothing is sent.");
    static readonly AdTexts Simplified = new("广告（模拟）", "手机上这里会显示横幅广告。", "广告 · 模拟",
        "手机上这里会显示全屏广告。", "手机上这里会播放激励视频。", "{0} 秒后关闭", "{0} 秒后获得奖励",
        "现在关闭将得不到奖励。", "已获得奖励！关闭即可领取。", "不会显示真实广告，也不会发送任何数据。");
    static readonly AdTexts Traditional = new("廣告（模擬）", "手機上這裡會顯示橫幅廣告。", "廣告 · 模擬",
        "手機上這裡會顯示全螢幕廣告。", "手機上這裡會播放獎勵影片。", "{0} 秒後關閉", "{0} 秒後獲得獎勵",
        "現在關閉將得不到獎勵。", "已獲得獎勵！關閉即可領取。", "不會顯示真實廣告，也不會傳送任何資料。");
    static readonly AdTexts Japanese = new("広告（ダミー）", "スマホではここにバナー広告が出ます。", "広告 · ダミー",
        "スマホではここに全画面広告が出ます。", "スマホではここで動画広告が流れます。", "{0} 秒後に閉じます", "あと {0} 秒で報酬",
        "今閉じると報酬はもらえません。", "報酬獲得！閉じて受け取りましょう。", "本物の広告は表示されず、何も送信されません。");
    static readonly AdTexts Korean = new("광고 (대체 화면)", "휴대폰에서는 여기에 배너 광고가 나옵니다.", "광고 · 대체 화면",
        "휴대폰에서는 여기에 전면 광고가 나옵니다.", "휴대폰에서는 여기서 보상형 동영상이 재생됩니다.", "{0}초 후 닫힘", "{0}초 후 보상",
        "지금 닫으면 보상이 없습니다.", "보상 획득! 닫으면 받을 수 있습니다.", "실제 광고는 표시되지 않으며 아무것도 전송되지 않습니다.");

    /// <summary>
    /// A text added to the record must be listed here too, or the font coverage check will not know
    /// of it. The countdown templates are given unformatted.
    /// </summary>
    public static IEnumerable<string> All =>
        new[] { English, Simplified, Traditional, Japanese, Korean }.SelectMany(t => new[]
        {
            t.BannerTitle, t.BannerBody, t.Header, t.InterstitialBody, t.VideoBody, t.ClosesIn, t.RewardIn, t.EarlyNote, t.Watched, t.Footer, t.Badge,
        });

    /// <summary>
    /// Chinese without a stated script gets the simplified texts, and a language not listed falls
    /// back to English.
    /// </summary>
    public static AdTexts For(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => Simplified,
        SystemLanguage.ChineseTraditional => Traditional,
        SystemLanguage.Japanese => Japanese,
        SystemLanguage.Korean => Korean,
        _ => English,
    };
}
