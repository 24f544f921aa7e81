/*
 * Opens the more-games panel from the level's HUD and checks which addresses its entries hand to
 * the host. Open fills the shared Language instance with pictures and a link document, then taps
 * the button; the tests tap items and read OpenedUrls.
 */
using System.Text.Json.Nodes;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.LevelFrame;

public class MoreGamesTests
{
    /// <summary>
    /// The pictures set the number of items, the links the entries of the document, and the two may
    /// differ. A null link becomes an entry without the key. The data must be in place before the
    /// tap, and after the FrameRun is made, because its constructor resets Language.
    /// </summary>
    static UI_UIMoreGames Open(FrameRun run, int pictures, params string?[] links)
    {
        var lang = Language.Instance;
        lang.imgTexture = Enumerable.Range(0, pictures).Select(_ => ImageTexture.Decode(TestPictures.PngHeader(4, 4))).ToList();
        var data = new JsonArray();
        foreach (var link in links) data.Add(link == null ? new JsonObject() : new JsonObject { ["androidlink"] = link });
        lang.jsonData = new JsonObject { ["data"] = data };
        run.Host.Pointer.Tap(run.Hud.m_moreGames);
        return run.Frame.m_UI_UIMoreGames ?? throw new InvalidOperationException("no more-games panel");
    }

    [Theory]
    [InlineData("https://games.example.com/tovalo", true)]
    [InlineData("http://games.example.com/a?b=c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("/store/tovalo", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_entry_opens_only_an_absolute_http_or_https_address(string? link, bool opens)
    {
        using var run = new FrameRun();
        // The same link three times, because the panel shows entries in an order of its own and
        // the tapped item could be any of them.
        var panel = Open(run, 3, link, link, link);
        Assert.Equal(3, panel.m_list.NumChildren);
        Assert.All(panel.m_list.Children, item => Assert.NotNull(((UiLoader)((UiComponent)item).GetChild("icon")!).Texture));
        run.Host.Pointer.Tap(panel.m_list.GetChildAt(1)!);
        Assert.Equal(opens ? [new Uri(link!).AbsoluteUri] : [], run.Host.OpenedUrls);
    }

    [Fact]
    public void An_item_without_an_entry_in_the_document_opens_nothing_and_the_others_open_their_own()
    {
        using var run = new FrameRun();
        var panel = Open(run, 3, "https://a.example.com/", "https://b.example.com/");
        // Holds, for each place in the list, the index of its picture and entry; IndexOf turns an
        // entry back into its place.
        var order = Language.Instance.recommendIdxList;
        Assert.Equal([0, 1, 2], order.Order());
        // Index 2 has a picture but no entry, as only two links were given.
        run.Host.Pointer.Tap(panel.m_list.GetChildAt(order.IndexOf(2))!);
        Assert.Empty(run.Host.OpenedUrls);
        run.Host.Pointer.Tap(panel.m_list.GetChildAt(order.IndexOf(1))!);
        Assert.Equal(["https://b.example.com/"], run.Host.OpenedUrls);
    }

    [Fact]
    public void Without_pictures_the_list_stays_empty_and_the_close_button_takes_the_panel_away()
    {
        using var run = new FrameRun();
        var panel = Open(run, 0);
        Assert.Equal(0, panel.m_list.NumChildren);
        Assert.Same(run.Root, panel.Parent);
        run.Host.Pointer.Tap(panel.m_btnClose);
        Assert.True(panel.IsDisposed);
        // The frame must let go of the disposed panel as well.
        Assert.Null(run.Frame.m_UI_UIMoreGames);
    }
}
