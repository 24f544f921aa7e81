/*
 * Runs SimpleWebview from request to close against a local GamesServer. The constructor puts that
 * server's address into the settings; a test then starts the host, registers replies in the
 * server's Routes and opens the panel through Open or OpenShowing. From there the test moves
 * frames, time and pointer by hand. Results are read at both ends: the targets the server
 * recorded, and the objects, views, log lines and opened addresses on the game's side. The counter
 * of close callbacks is shared by the panels of one test, while xUnit builds a new instance, and
 * so a new server and counter, for each test case.
 */
using System.Text.Json.Nodes;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Game.Sdk;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Services;

/// <summary>The cross-promotion panel against the test's own advertising server: its states, the list request, the
/// items as their pictures arrive, the tap guards, the links it opens and what it leaves behind when it closes.</summary>
public sealed class WebviewTests : GameServicesTestBase
{
    readonly GamesServer _server = new();
    /// <summary>
    /// Goes up by one for each run of the close action, whichever panel it belongs to, so a test
    /// that closes five panels expects 5.
    /// </summary>
    int _closed;

    /// <summary>
    /// The constructor runs before the test body, so the setting is already in place when a test
    /// calls StartHost.
    /// </summary>
    public WebviewTests() => Settings[TamselAdAdc.BaseAddressSetting] = _server.BaseAddress;

    protected override void Cleanup() => _server.Dispose();

    /// <summary>The list the server gives: one item per (link, picture width, picture height).</summary>
    void ServeList(params (string Link, int W, int H)[] items)
    {
        var list = new JsonArray();
        for (int i = 0; i < items.Length; i++)
        {
            var path = $"/img/{i}.png";
            // Green rises by 60 per index (0, 60, 120, 180 for four items), which keeps the
            // pictures apart. From index 5 the product no longer fits a byte: 300 would wrap to
            // 44.
            _server.Routes[path] = Reply.Bytes(Png(items[i].W, items[i].H, new Rgba(40, (byte)(60 * i), 200)));
            list.Add(new JsonObject { ["Link"] = items[i].Link, ["Image"] = _server.BaseAddress + path });
        }
        // The key carries no query string, although the targets the server records do, so this one
        // reply answers whatever app and channel the panel asks for.
        _server.Routes["/ads/"] = Reply.Text(200, new JsonObject { ["Items"] = list, ["Layout"] = "layout_normal" }.ToJsonString());
    }

    /// <summary>
    /// Runs one frame after the call, which is enough for the off-line panel to have closed itself
    /// by the time this returns. The result is null when the game's switch is off; callers that use
    /// the null-forgiving operator rely on the switch being on.
    /// </summary>
    SimpleWebview? Open()
    {
        var panel = SimpleWebview.ShowWebviewInformation("com.verazivadez.mosslark", "tamsel8", RuntimePlatform.LinuxPlayer, () => _closed++);
        Host.Frame();
        return panel;
    }

    /// <summary>Opens the panel and waits until it shows this many items.</summary>
    SimpleWebview OpenShowing(int items)
    {
        var panel = Open()!;
        // A destroyed panel ends the wait at once, before ItemContents is read, so the assertion
        // below reports it. Otherwise the child count must match and each active button must have
        // its texture; hidden buttons are not waited for.
        Pump(() => panel.IsDestroyed || panel.ItemContents!.NumChildren == items && panel.viewButtons.All(b => b.webTexture?.Texture != null || !b.IsActive));
        Assert.False(panel.IsDestroyed, "the panel closed itself");
        return panel;
    }

    /// <summary>
    /// Destroyed objects are filtered out, so the count does not depend on when they leave the
    /// runtime's list.
    /// </summary>
    static int Count(string objectName) => EngineRuntime.Current.Objects.Count(o => !o.IsDestroyed && o.Name == objectName);

    [Fact]
    public void The_list_is_asked_for_this_app_and_channel_and_each_item_shows_its_picture_at_the_base_width()
    {
        StartHost();
        ServeList(("https://store.test/a", 1000, 500), ("https://store.test/b", 3, 1), ("https://store.test/c", 400, 400));
        var panel = OpenShowing(3);
        var listRequest = Assert.Single(_server.Targets, t => t.StartsWith("/ads/", StringComparison.Ordinal));
        // The whole target is compared, so the order of the parameters counts too. The LinuxPlayer
        // platform passed by Open is sent as p=android.
        Assert.Equal("/ads/?p=android&b=com.verazivadez.mosslark&f=json&v=2&c=tamsel8", listRequest);
        Assert.Equal(panel.Url, _server.BaseAddress + listRequest);

        // Each picture is scaled to a width of 800 and its height follows the ratio, cut to a
        // whole number: 1000 × 500 gives 400, 3 × 1 gives 266.67 and so 266, and 400 × 400 is
        // enlarged to 800.
        var sizes = panel.viewButtons.Select(b => (b.View!.Width, b.View.Height)).ToArray();
        Assert.Equal(new (float, float)[] { (800, 400), (800, 266), (800, 800) }, sizes);
        Assert.Equal(new[] { "[WebBtn]https://store.test/a", "[WebBtn]https://store.test/b", "[WebBtn]https://store.test/c" }, panel.viewButtons.Select(b => b.name));
        // the items keep their order in the list and all of them fit the panel
        Assert.Equal(panel.viewButtons.Select(b => b.View), panel.ItemContents!.Children);
        // The lower edge of the third item is taken into root coordinates, because only there can
        // it be compared with the root's height; the three items alone add up to 1466 in their own
        // units.
        var last = panel.ItemContents.GetChildAt(2)!;
        var bottom = last.LocalToRoot(new System.Numerics.Vector2(0, last.Height)).Y;
        Assert.InRange(bottom, 0, UiRoot.Instance.Height);

        // the panel fades in
        Host.Advance(0.5);
        Assert.Equal(1f, panel.WebviewCanvas!.Alpha, 3);
        Assert.Equal(1, Count(SimpleWebview.ParentObjectName));
    }

    /// <summary>
    /// Four items, of which three fail in different ways: a 404 reply, a header without a width,
    /// and cut-off pixel data. Only the fourth may appear, which also shows that one failure does
    /// not stop the others.
    /// </summary>
    [Fact]
    public void Items_whose_picture_fails_or_does_not_decode_stay_hidden_and_the_panel_stays_open()
    {
        StartHost();
        ServeList(("https://store.test/a", 100, 50), ("https://store.test/b", 100, 50), ("https://store.test/c", 100, 50), ("https://store.test/d", 100, 50));
        // The replacements have to come after ServeList, which writes a sound picture to these
        // same routes.
        _server.Routes["/img/0.png"] = Reply.Text(404, "gone");
        // a PNG whose header says 0 × 0
        var empty = Png(4, 4, new Rgba(0, 0, 0));
        // In a PNG, bytes 16 to 19 are the width in the IHDR chunk, after the 8-byte signature and
        // the chunk's length and type. The height in the next four bytes stays 4, and the chunk's
        // checksum is left as it was.
        empty[16] = empty[17] = empty[18] = empty[19] = 0;
        _server.Routes["/img/1.png"] = Reply.Bytes(empty);
        // a PNG whose header is sound and whose pixels are not
        var torn = Png(100, 50, new Rgba(0, 0, 0))[..40];
        _server.Routes["/img/2.png"] = Reply.Bytes(torn);
        var panel = Open()!;
        // A recorded request only proves that the picture was asked for, not that its failure was
        // handled; hence the second wait for the decoding line and the five extra frames, in which
        // a late failure could still close the panel.
        Pump(() => _server.Targets.Count(t => t.StartsWith("/img/", StringComparison.Ordinal)) == 4 && panel.ItemContents!.NumChildren == 1);
        Pump(() => Lines.Any(l => l.Text.Contains("does not decode", StringComparison.Ordinal)));
        Host.Frame(5);
        Assert.False(panel.IsDestroyed);
        Assert.Equal(new[] { false, false, false, true }, panel.viewButtons.Select(b => b.IsActive));
        Assert.Same(panel.viewButtons[3].View, Assert.Single(panel.ItemContents!.Children));
    }

    [Fact]
    public void A_picture_without_pixels_handed_to_an_item_hides_it_without_dividing_by_zero()
    {
        StartHost();
        ServeList(("https://store.test/a", 100, 50));
        var panel = OpenShowing(1);
        // Called directly on an item that is already on display, so the check covers hiding as
        // well: the view has to leave the container, not just stay out of it.
        panel.viewButtons[0].SetWebData(null, "https://store.test/a");
        Assert.False(panel.viewButtons[0].IsActive);
        Assert.Equal(0, panel.ItemContents!.NumChildren);
    }

    [Fact]
    public void The_close_button_is_dead_for_the_first_0_2_s_then_closes_once_and_takes_every_object_with_it()
    {
        StartHost();
        ServeList(("https://store.test/a", 200, 100), ("https://store.test/b", 200, 100));
        var panel = OpenShowing(2);
        // Kept before the close, so that the disposal of this very view can be checked afterwards.
        var view = panel.WebviewCanvas!;
        // The first tap falls 0.1 s after the items appear and is refused; the next advance brings
        // the total to 0.25 s, past the 0.2 s limit.
        Host.Advance(0.1);
        Host.Pointer.Tap(panel.CloseButton!);
        Assert.False(panel.IsDestroyed);
        Assert.Equal(0, _closed);

        Host.Advance(0.15);
        Host.Pointer.Tap(panel.CloseButton!);
        Assert.True(panel.IsDestroyed);
        Assert.Equal(1, _closed);
        // Calls the handler on a panel that is already destroyed: the close action must not run a
        // second time.
        panel.OnCloseButton_Clicked();
        Assert.Equal(1, _closed);
        Assert.Equal(0, Count(SimpleWebview.ParentObjectName));
        Assert.Equal(0, Count("WebviewPanel_portrait"));
        Assert.DoesNotContain(EngineRuntime.Current.Objects, o => !o.IsDestroyed && o.Name.StartsWith("[WebBtn]", StringComparison.Ordinal));
        Assert.True(view.IsDisposed);
        Assert.DoesNotContain(UiRoot.Instance.Children, c => c.SortingOrder == SimpleWebview.PanelSortingOrder);
    }

    /// <summary>
    /// Panels open together share the parent object. Closing one must leave it for the other, and
    /// only the last one to close takes it away.
    /// </summary>
    [Fact]
    public void Opening_the_panel_again_and_again_keeps_one_parent_object_and_leaves_none_once_closed()
    {
        StartHost();
        ServeList(("https://store.test/a", 200, 100));
        var first = OpenShowing(1);
        var second = OpenShowing(1);
        Assert.Equal(1, Count(SimpleWebview.ParentObjectName));
        Host.Advance(0.3);
        Host.Pointer.Tap(second.CloseButton!);
        Assert.Equal(1, Count(SimpleWebview.ParentObjectName));
        Host.Pointer.Tap(first.CloseButton!);
        Assert.Equal(0, Count(SimpleWebview.ParentObjectName));
        for (int i = 0; i < 3; i++)
        {
            var p = OpenShowing(1);
            Host.Advance(0.3);
            Host.Pointer.Tap(p.CloseButton!);
        }
        Assert.Equal(0, Count(SimpleWebview.ParentObjectName));
        // Two panels from the overlapping part and three from the loop, each closed once.
        Assert.Equal(5, _closed);
    }

    /// <summary>
    /// A null expectation means that the browser is not called. In the upper-case row the scheme
    /// and host come out in lower case while the path keeps its letters, so the opened address is a
    /// normalised form of the link and not its raw text. The last row has a web scheme but no host.
    /// </summary>
    [Theory]
    [InlineData("https://store.test/a", "https://store.test/a")]
    [InlineData("HTTPS://STORE.test/Upper", "https://store.test/Upper")]
    [InlineData("http://store.test/plain", "http://store.test/plain")]
    [InlineData("market://details?id=com.other", null)]
    [InlineData("itms-apps://itunes.apple.com/app/id1", null)]
    [InlineData("weixin://dl/business", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://", null)]
    public void A_tapped_item_opens_only_an_absolute_web_address_in_the_browser(string link, string? opened)
    {
        StartHost();
        ServeList((link, 200, 100));
        var panel = OpenShowing(1);
        // Long enough for the item to be live and for the half second of the tap guard to be over;
        // an earlier tap would open nothing for any link.
        Host.Advance(0.6);
        Host.Pointer.Tap(panel.viewButtons[0].View!);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, Host.OpenedUrls);
        Assert.False(panel.IsDestroyed);
    }

    [Fact]
    public void A_second_tap_within_0_5_s_of_game_time_is_ignored_and_with_time_stopped_every_later_tap()
    {
        StartHost();
        ServeList(("https://store.test/a", 200, 100));
        var panel = OpenShowing(1);
        var item = panel.viewButtons[0].View!;
        Host.Advance(0.6);
        Host.Pointer.Tap(item);
        Host.Advance(0.2);
        Host.Pointer.Tap(item);
        Assert.Single(Host.OpenedUrls);
        // This tap comes 0.6 s after the one that opened but only 0.4 s after the ignored one. It
        // has to open, so an ignored tap does not start the half second again.
        Host.Advance(0.4);
        Host.Pointer.Tap(item);
        Assert.Equal(2, Host.OpenedUrls.Count);

        Host.Advance(0.6);
        // The first tap after the stop still counts, because 0.6 s of game time had passed before
        // it. From then on game time stands still, so the guard never runs out, however far the
        // host advances.
        Time.TimeScale = 0;
        Host.Pointer.Tap(item);
        Host.Advance(2);
        Host.Pointer.Tap(item);
        Host.Advance(2);
        Host.Pointer.Tap(item);
        Assert.Equal(3, Host.OpenedUrls.Count);
    }

    [Fact]
    public void An_item_tapped_before_it_is_live_writes_its_line_and_opens_nothing()
    {
        StartHost();
        ServeList(("https://store.test/a", 200, 100));
        // past the tap guard's first half second, then the list arrives with real time standing still
        Host.Advance(0.6);
        var panel = OpenShowing(1);
        Host.Pointer.Tap(panel.viewButtons[0].View!);
        Assert.Empty(Host.OpenedUrls);
        // The line is written although nothing opens. It shows that the tap did reach the item and
        // that the item's own clickable flag was false.
        Assert.Contains("Open http Url OnPointerClick, args:pUrl->https://store.test/a, IsClickable->False", Info);
    }

    [Fact]
    public void With_the_game_s_switch_off_the_close_action_runs_at_once_and_nothing_is_made()
    {
        WritePackaged("GameConf.json", """{ "ShowTamselAd": false }""");
        StartHost();
        ServeList(("https://store.test/a", 200, 100));
        Assert.Null(Open());
        Assert.Equal(1, _closed);
        Assert.Equal(0, Count(SimpleWebview.ParentObjectName));
        Assert.Empty(_server.Targets);
        // The start-up entry is a second way to the panel and has to obey the same switch, so here
        // too the server must see no request.
        TamselRec.ShowTamselAd();
        Host.Frame();
        Assert.Empty(_server.Targets);
    }

    [Fact]
    public void Off_line_the_panel_says_so_and_closes_itself_without_asking()
    {
        StartHost();
        Host.Reachability = NetworkReachability.NotReachable;
        ServeList(("https://store.test/a", 200, 100));
        var panel = Open()!;
        Assert.True(panel.IsDestroyed);
        Assert.Equal(1, _closed);
        Assert.Empty(_server.Targets);
        // Only the start and the end of the line are compared; the rest of the query between them
        // is left open.
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("Application NetworkReachability.NotReachable " + _server.BaseAddress + "/ads/?p=android", StringComparison.Ordinal) && l.EndsWith(" skip loading", StringComparison.Ordinal));
        Assert.Equal(0, Count(SimpleWebview.ParentObjectName));
    }

    /// <summary>
    /// Each row fails at a different stage: the status code, the parsing, a list that parses but
    /// holds no item, or no answer at all. All have to end in the same way. The first string only
    /// labels the case in the assertion message.
    /// </summary>
    public static TheoryData<string, Reply> BadLists => new()
    {
        { "no such page", Reply.Text(404, "{}") },
        { "server error", Reply.Text(500, "oops") },
        { "not JSON", Reply.Text(200, "<html></html>") },
        { "no items", Reply.Text(200, """{ "Items": [] }""") },
        { "items null", Reply.Text(200, """{ "Items": null }""") },
        { "braces around garbage", Reply.Text(200, "{ this is not json }") },
        { "a stalled server", Reply.Stalled },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_that_fails_closes_the_panel_with_its_line_and_runs_the_close_action_once(string what, Reply reply)
    {
        StartHost();
        _server.Routes["/ads/"] = reply;
        var panel = Open()!;
        // Forty frames of 0.25 s let up to 10 s of game time pass, enough for the stalled server
        // to be given up, while the sleeps cost only about 0.2 s of real time and give the
        // network's threads a chance to run.
        Host.Step = 0.25;
        for (int i = 0; i < 40 && !panel.IsDestroyed; i++)
        {
            Host.Frame();
            Thread.Sleep(5);
        }
        Assert.True(panel.IsDestroyed, what);
        Assert.Equal(1, _closed);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("Url is not reachable " + _server.BaseAddress + "/ads/?p=android", StringComparison.Ordinal) && l.EndsWith(" skip loading", StringComparison.Ordinal));
        Assert.Equal(0, Count(SimpleWebview.ParentObjectName));
    }

    [Fact]
    public void The_entry_of_the_start_up_opens_the_panel_for_the_app_s_identifier_and_the_tracker_s_channel()
    {
        StartHost();
        ServeList(("https://store.test/a", 200, 100));
        TamselRec.ShowTamselAd();
        // The entry returns no panel to look at, so the test waits for the list request to reach
        // the server.
        Pump(() => _server.Targets.Any(t => t.StartsWith("/ads/", StringComparison.Ordinal)));
        Assert.Equal("/ads/?p=android&b=" + App.Identifier + "&f=json&v=2&c=tamsel8", _server.Targets.First(t => t.StartsWith("/ads/", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_html_list_reads_links_and_pictures_from_anchors_on_the_site_s_base_address()
    {
        StartHost(new Dictionary<string, string> { [TamselAdMsgParser.SiteBaseAddressSetting] = "https://site.test" });
        // The second anchor has no href. It must be dropped together with its picture, without
        // passing that picture to a neighbouring link. Line breaks between the anchors must not
        // matter, and the relative picture paths are joined to the site's base address.
        var html = "<ul>\r\n<a href=\"https://store.test/a\"><img src=\"/i/a.png\"></a>\n<a class=\"x\"><img src=\"/i/b.png\"></a><a href=\"https://store.test/c\"><img src=\"/i/c.png\"></a></ul>";
        var info = TamselAdMsgParser.ParseHtml(html);
        Assert.Equal(new (string?, string?)[] { ("https://store.test/a", "https://site.test/i/a.png"), ("https://store.test/c", "https://site.test/i/c.png") },
            info.Items!.Select(i => (i.Link, i.Image)));
        // An item with neither link nor picture is dropped, while one with only a link is kept.
        Assert.Empty(TamselAdMsgParser.ParseJson(" {\"Items\":[{}]}").Items!);
        Assert.Single(TamselAdMsgParser.ParseJson("{\"Items\":[{\"Link\":\"x\"}]}").Items!);
    }
}
