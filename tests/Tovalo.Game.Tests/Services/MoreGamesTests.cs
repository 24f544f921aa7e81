/*
 * Plays launches of the game against a local games server and checks the pictures asked for, the
 * files stored and the list held by Language.Instance. Serve publishes a document with its
 * pictures, and Run starts a new host, lets httpController finish and returns the picture requests
 * of that launch alone. The data folder is kept between the runs of one test, so calling Serve and
 * Run again plays a later launch that finds the earlier files. What is stored goes by index in the
 * document, which most expectations below rest on.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Game.Tests.Services;

/// <summary>The more-games download against the test's own server: which pictures each run asks for, what is stored,
/// what the menu's list then holds, and what a bad server or a bad document leaves behind.</summary>
public sealed class MoreGamesTests : GameServicesTestBase
{
    /// <summary>
    /// Runs parallel to Names: a name added there needs a colour at the same index here, or Serve
    /// fails on the lookup.
    /// </summary>
    static readonly Rgba[] Colours = [new(220, 60, 40), new(40, 160, 80), new(40, 90, 200), new(230, 190, 40), new(120, 60, 160)];
    /// <summary>
    /// The position sets the picture's width in WidthOf: moss 40, lark 43, fern 46, rain 49, reed
    /// 52.
    /// </summary>
    static readonly string[] Names = ["moss", "lark", "fern", "rain", "reed"];

    /// <summary>Each game's picture has a width of its own, so a file shows whose picture it holds.</summary>
    static int WidthOf(string name) => 40 + 3 * Array.IndexOf(Names, name);

    readonly GamesServer _server = new();

    /// <summary>
    /// Settings are filled before any test starts its host, so each run finds the server's address.
    /// </summary>
    public MoreGamesTests() => Settings[httpController.BaseAddressSetting] = _server.BaseAddress;

    protected override void Cleanup() => _server.Dispose();

    string Data => Path.Combine(DataFolder, "data");
    string StoredDocument => Path.Combine(Data, httpController.DocumentFile);
    /// <summary>
    /// Named by position and not by game, so a game that moves in the document belongs to another
    /// file.
    /// </summary>
    string PictureFile(int i) => Path.Combine(Data, httpController.PicturePrefix + i + ".jpg");

    /// <summary>A document of games whose pictures the server has at "/p/NAME.png".</summary>
    string Serve(params string[] pictures)
    {
        // Sets the document route and the routes of the named pictures, and leaves older picture
        // routes in place. It overwrites what a test put there, so a route meant to fail has to be
        // set after this call. The returned text is exactly what the server sends, for comparing
        // with the stored file.
        var data = new JsonArray();
        foreach (var name in pictures)
        {
            data.Add(new JsonObject { ["icon"] = _server.BaseAddress + "/p/" + name + ".png", ["androidlink"] = "https://store.test/" + name, ["name"] = name });
            _server.Routes["/p/" + name + ".png"] = Reply.Bytes(Png(WidthOf(name), 20, Colours[Array.IndexOf(Names, name)]));
        }
        var text = new JsonObject { ["data"] = data, ["version"] = 3 }.ToJsonString();
        _server.Routes[httpController.DocumentPath] = Reply.Text(200, text);
        return text;
    }

    /// <summary>One launch of the game: the download runs to its end; returns the pictures it asked for.</summary>
    List<string> Run()
    {
        StartHost();
        // Drops the requests of earlier runs, so the result covers this launch only.
        _server.Forget();
        var go = new GameObject("httpController");
        var http = go.AddComponent<httpController>();
        Host.Frame();
        // The pattern is also false while Download is still null, so the wait covers the time
        // before the download begins.
        Pump(() => http.Download is { IsDone: true });
        return _server.Targets.Where(t => t.StartsWith("/p/", StringComparison.Ordinal)).ToList();
    }

    static string[] Pictures(params string[] names) => names.Select(n => "/p/" + n + ".png").ToArray();

    [Fact]
    public void The_first_run_stores_the_document_and_three_pictures_a_second_asks_for_none()
    {
        var text = Serve("moss", "lark", "fern");
        Assert.Equal(Pictures("moss", "lark", "fern"), Run());
        Assert.Equal(text, File.ReadAllText(StoredDocument));
        for (int i = 0; i < 3; i++)
        {
            // The server sends PNG, yet the file must begin with the JPEG marker: the picture is
            // encoded anew before it is stored.
            var bytes = File.ReadAllBytes(PictureFile(i));
            Assert.True(bytes[0] == 0xFF && bytes[1] == 0xD8, $"picture {i} is not a JPEG");
            var picture = ImageTexture.Decode(bytes);
            // The widths 40, 43 and 46 prove that each file holds the picture of the game at its
            // own index.
            Assert.Equal((WidthOf(new[] { "moss", "lark", "fern" }[i]), 20), (picture.Width, picture.Height));
        }
        var lang = Language.Instance;
        Assert.Equal(3, lang.imgTexture.Count);
        // Sorted before the comparison, because the order of this list is not part of what is
        // checked.
        Assert.Equal(new[] { 0, 1, 2 }, lang.recommendIdxList.Order());
        Assert.Equal("https://store.test/lark", lang.jsonData!["data"]![1]!["androidlink"]!.GetValue<string>());

        // Same icons and all files present, so no picture is asked for; the list of three is then
        // built from what was stored.
        Assert.Empty(Run());
        Assert.Equal(3, Language.Instance.imgTexture.Count);
        Assert.Equal(text, File.ReadAllText(StoredDocument));
    }

    /// <summary>
    /// Measured against a first run of moss, lark, fern. Swapping the first two fetches both again,
    /// although both pictures lie in the folder under the other index; a fourth game adds a single
    /// request for index 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "moss", "lark", "rain" }, new[] { "rain" })]
    [InlineData(new[] { "lark", "moss", "fern" }, new[] { "lark", "moss" })]
    [InlineData(new[] { "moss", "lark", "fern", "reed" }, new[] { "reed" })]
    public void A_later_run_fetches_only_the_indexes_whose_icon_changed(string[] second, string[] fetched)
    {
        Serve("moss", "lark", "fern");
        Run();
        Serve(second);
        Assert.Equal(Pictures(fetched), Run());
        Assert.Equal(second.Length, Language.Instance.imgTexture.Count);
        // each file now holds the picture of the game listed at its index
        for (int i = 0; i < second.Length; i++) Assert.Equal(WidthOf(second[i]), ImageTexture.Decode(File.ReadAllBytes(PictureFile(i))).Width);
    }

    [Fact]
    public void A_document_with_fewer_games_leaves_the_extra_pictures_and_lists_only_its_own()
    {
        Serve("moss", "lark", "fern");
        Run();
        Serve("moss");
        // The icon at index 0 is unchanged, so nothing is fetched. The list follows the document's
        // length and not the number of picture files, which stay behind.
        Assert.Empty(Run());
        Assert.True(File.Exists(PictureFile(2)));
        Assert.Single(Language.Instance.imgTexture);
    }

    [Fact]
    public void An_unreachable_server_writes_one_line_and_the_stored_list_is_shown()
    {
        Serve("moss", "lark");
        Run();
        // Closing the server makes the next run's connection fail. Its BaseAddress can still be
        // read afterwards, because the port was stored when it opened, and the second Dispose in
        // Cleanup does no harm.
        _server.Dispose();
        ClearLines();
        Assert.Empty(Run());
        var line = Assert.Single(Info, l => l.StartsWith("Json加载错误：", StringComparison.Ordinal));
        Assert.Equal("Json加载错误：" + _server.BaseAddress + httpController.DocumentPath, line);
        Assert.Equal(2, Language.Instance.imgTexture.Count);
    }

    /// <summary>
    /// The first value names the case for the failure message. One bad item is enough to refuse a
    /// whole document: in the row without an icon the first item is well formed, and still no
    /// picture is asked for.
    /// </summary>
    public static TheoryData<string, byte[]> BadDocuments => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("<html>gateway error</html>") },
        { "no data", Encoding.UTF8.GetBytes("""{ "games": [] }""") },
        { "data is no array", Encoding.UTF8.GetBytes("""{ "data": { "icon": "x" } }""") },
        { "an item without icon", Encoding.UTF8.GetBytes("""{ "data": [ { "icon": "http://127.0.0.1:1/a.png" }, { "androidlink": "x" } ] }""") },
        { "an icon that is no text", Encoding.UTF8.GetBytes("""{ "data": [ { "icon": 7 } ] }""") },
        { "not UTF-8", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x7D] },
        { "a JSON array", Encoding.UTF8.GetBytes("""[ { "icon": "x" } ]""") },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_download_that_is_no_games_document_never_replaces_the_stored_one(string what, byte[] body)
    {
        var text = Serve("moss", "lark");
        Run();
        // The status stays 200, so the refusal has to come from reading the content and not from
        // the transfer.
        _server.Routes[httpController.DocumentPath] = new Reply(200, body);
        ClearLines();
        Assert.Empty(Run());
        Assert.Equal(text, File.ReadAllText(StoredDocument));
        Assert.Contains(LinesAt(LogLevel.Warning), l => l.Contains("the stored one stays", StringComparison.Ordinal));
        Assert.True(Language.Instance.imgTexture.Count == 2, what);
    }

    [Fact]
    public void A_body_over_the_bound_is_refused_and_the_stored_document_stays()
    {
        var text = Serve("moss");
        Run();
        // The padding alone fills the bound and the JSON around it goes over. The document is
        // otherwise well formed with a "data" array, so its size is what gets it refused. Sent
        // chunked it carries no Content-Length, so the bound has to hold while the body is being
        // read.
        var huge = Encoding.UTF8.GetBytes("{\"data\":[],\"pad\":\"" + new string('x', httpController.MaxDocumentBytes) + "\"}");
        _server.Routes[httpController.DocumentPath] = new Reply(200, huge, Chunked: true);
        ClearLines();
        Run();
        Assert.Contains(Info, l => l.StartsWith("Json加载错误：", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(StoredDocument));
        Assert.Single(Language.Instance.imgTexture);
    }

    [Fact]
    public void A_stalled_server_ends_in_its_time_out_while_frames_go_on_and_the_stored_list_is_shown()
    {
        Serve("moss");
        Run();
        _server.Routes[httpController.DocumentPath] = Reply.Stalled;
        // Started by hand instead of through Run, because the step has to be set and the frames
        // counted.
        StartHost();
        var http = new GameObject("httpController").AddComponent<httpController>();
        long frames = 0;
        // frames of 0.1 s: the request's time-outs count the engine's clock, so nothing here sleeps
        Host.Step = 0.1;
        // The 30 s limit, on the engine's clock, keeps a download that never ends from hanging the
        // test.
        while (http.Download is not { IsDone: true } && Time.RealtimeSinceStartup < 30)
        {
            Host.Frame();
            frames++;
        }
        Assert.True(http.Download!.IsDone, "the download still waits after 30 s");
        // At 0.1 s a frame, 9.9 s take about 99 frames, so a count above 90 shows that the frames
        // went on while the request waited.
        Assert.InRange(Time.RealtimeSinceStartup, 9.9, 21);
        Assert.True(frames > 90, $"{frames} frames");
        Assert.Contains(Info, l => l.StartsWith("Json加载错误：", StringComparison.Ordinal));
        Assert.Single(Language.Instance.imgTexture);
    }

    [Fact]
    public void A_picture_that_failed_is_fetched_again_by_a_later_run_while_its_file_is_missing()
    {
        Serve("moss", "lark", "fern");
        // Replaces the good route that Serve has just set; the Serve further down puts it back.
        _server.Routes["/p/lark.png"] = Reply.Text(500, "busy");
        Assert.Equal(Pictures("moss", "lark", "fern"), Run());
        Assert.False(File.Exists(PictureFile(1)));
        // the list shows the games before the one without a picture, and says so
        Assert.Single(Language.Instance.imgTexture);
        Assert.Contains(LinesAt(LogLevel.Warning), l => l.Contains("shown in part", StringComparison.Ordinal));

        // The document has not changed since the last run. The missing file at index 1 alone
        // causes the one request.
        Serve("moss", "lark", "fern");
        Assert.Equal(Pictures("lark"), Run());
        Assert.Equal(3, Language.Instance.imgTexture.Count);
    }

    [Fact]
    public void A_changed_picture_that_fails_takes_the_old_game_s_picture_away_and_is_fetched_again()
    {
        Serve("moss", "lark");
        Run();
        Serve("moss", "rain");
        // Arrives with status 200 but cannot be decoded, so the failure shows up after the
        // transfer.
        _server.Routes["/p/rain.png"] = new Reply(200, Encoding.ASCII.GetBytes("this is not a picture"));
        Assert.Equal(Pictures("rain"), Run());
        // the picture of "lark" must not stand beside the entry of "rain"
        Assert.False(File.Exists(PictureFile(1)));

        // "rain" was already the stored entry at index 1, so an icon comparison alone would skip
        // it; the missing file brings the second request.
        Serve("moss", "rain");
        Assert.Equal(Pictures("rain"), Run());
        Assert.Equal(WidthOf("rain"), ImageTexture.Decode(File.ReadAllBytes(PictureFile(1))).Width);
    }

    [Fact]
    public void Without_a_games_server_nothing_is_asked_and_the_stored_list_is_shown()
    {
        Serve("moss", "lark");
        Run();
        // The server stays up, so an empty Targets means that nothing was sent, not that a request
        // failed.
        Settings.Remove(httpController.BaseAddressSetting);
        ClearLines();
        Assert.Empty(Run());
        Assert.Empty(_server.Targets);
        Assert.Contains(Info, l => l.Contains("no games server is set", StringComparison.Ordinal));
        Assert.Equal(2, Language.Instance.imgTexture.Count);
    }

    [Fact]
    public void Files_are_named_by_index_and_stay_in_the_data_folder_whatever_the_document_says()
    {
        var doc = new JsonObject
        {
            ["data"] = new JsonArray(
                new JsonObject { ["icon"] = "file:///etc/passwd", ["name"] = "../../evil" },
                new JsonObject { ["icon"] = _server.BaseAddress + "/p/moss.png", ["name"] = "/tmp/x" }),
        }.ToJsonString();
        _server.Routes["/p/moss.png"] = Reply.Bytes(Png(30, 30, Colours[0]));
        _server.Routes[httpController.DocumentPath] = Reply.Text(200, doc);
        // The entry at index 0 has no web address and brings neither a request nor a file, and it
        // does not stop index 1. The "name" values play no part in the file names.
        Assert.Equal(["/p/moss.png"], Run());
        var written = Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataFolder, f)).Where(f => f.StartsWith("data", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([Path.Combine("data", "kelpo.json"), Path.Combine("data", "kelpo_recommended_1.jpg")], written);
    }

    [Fact]
    public void The_download_goes_on_when_the_first_scene_gives_way_to_the_menu()
    {
        Serve("moss", "lark", "fern");
        StartHost();
        var http = new GameObject("httpController").AddComponent<httpController>();
        // This frame gets the download going, so the scene changes while it is under way. The
        // object has to outlive the change for the wait below to end.
        Host.Frame();
        Host.LoadScene("Next");
        Pump(() => http.Download is { IsDone: true });
        Assert.False(http.IsDestroyed);
        Assert.Equal(3, Language.Instance.imgTexture.Count);
    }

    [Fact]
    public void A_second_copy_of_the_download_removes_itself_and_nothing_is_asked_twice()
    {
        Serve("moss");
        StartHost();
        var first = new GameObject("httpController").AddComponent<httpController>();
        var copy = new GameObject("httpController").AddComponent<httpController>();
        // Both components were added before the first frame, so a copy that still fetched would
        // show as a second request for the document.
        Host.Frame();
        Pump(() => first.Download is { IsDone: true });
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, httpController.httpInstance);
        Assert.Single(_server.Targets, t => t == httpController.DocumentPath);
    }
}
