/*
 * Runs the share, rate, exit and rating-prompt code on a headless host and judges it by what it
 * leaves behind: the picture file, the log lines, the opened addresses and the saved stores. Each
 * test sets its screen source or settings before StartHost, and the platform given there decides
 * which branch is taken. Sharing finishes some frames after the call, so those tests pump the host
 * until a log line or file shows up. The exit test starts a second host to read back what the
 * first one saved.
 */
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Game.Sdk;

namespace Tovalo.Game.Tests.Services;

/// <summary>Sharing, rating and exit on the desktop: the share picture in the data folder and the share stand-in's
/// line, the store page through the checked opener, the quit through the normal path; the controllers' keeping.</summary>
public sealed class ShareRateExitTests : GameServicesTestBase
{
    string ShareFile => Path.Combine(DataFolder, "datas", "screencapture.jpg");

    /// <summary>
    /// Samples the middle pixel of the written file, which is enough because the shared pictures
    /// are one solid colour.
    /// </summary>
    static Rgba Centre(string jpeg)
    {
        var picture = SkiaSharp.SKBitmap.Decode(jpeg);
        var c = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        return new Rgba(c.Red, c.Green, c.Blue);
    }

    /// <summary>
    /// JPEG is lossy, so the three channel differences are summed and allowed to reach 23. The red
    /// and blue used below differ by 160 + 0 + 160 = 320 and cannot be confused.
    /// </summary>
    static bool Near(Rgba a, Rgba b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24;

    /// <summary>
    /// Counts the dialog lines before sharing and waits for one more, so a second share in the same
    /// test cannot be satisfied by the line of the first.
    /// </summary>
    void ShareAndWait(Action share)
    {
        int before = Info.Count(l => l.StartsWith("share dialog:", StringComparison.Ordinal));
        share();
        Pump(() => Info.Count(l => l.StartsWith("share dialog:", StringComparison.Ordinal)) > before, 1.0 / 60);
    }

    [Fact]
    public void Sharing_twice_replaces_the_picture_in_one_folder_made_once_and_hands_text_and_file_to_the_share_dialog()
    {
        var colour = new Rgba(200, 40, 40);
        // The lambda reads the variable at each capture, so assigning a new colour later changes
        // what the next share photographs.
        Screen = () => SkiaImageCodec.Solid(640, 1136, colour);
        StartHost();
        var share = CorvaneNativeShare.Instance;
        ShareAndWait(() => share.ShareScreenShot("Tovalo", "A dog in trouble", "https://www.verazivadez.com/"));
        Assert.True(Near(colour, Centre(ShareFile)));
        Assert.Equal("share dialog: 【Tovalo】\nA dog in trouble https://www.verazivadez.com/ (image " + DataFolder + "/datas/screencapture.jpg)",
            Assert.Single(Info, l => l.StartsWith("share dialog:", StringComparison.Ordinal)));

        colour = new Rgba(40, 40, 200);
        // The null picture falls back to a capture of the screen, and the empty title drops the
        // bracketed first line from the text.
        ShareAndWait(() => share.ShareTexture("", "Again", "https://x.test/", null));
        Assert.True(Near(colour, Centre(ShareFile)));
        Assert.Contains("share dialog: Again https://x.test/ (image " + DataFolder + "/datas/screencapture.jpg)", Info);
        Assert.Single(Info, l => l == "create temp screenshot directory");
        Assert.Equal(["screencapture.jpg"], Directory.GetFiles(Path.Combine(DataFolder, "datas")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_given_picture_is_shared_instead_of_the_screen()
    {
        int captures = 0;
        // Counting the captures proves that the screen is not even read when a picture is given,
        // beyond the file having the right colour.
        Screen = () => { captures++; return SkiaImageCodec.Solid(64, 64, new Rgba(0, 0, 0)); };
        StartHost();
        var green = new Rgba(40, 180, 60);
        ShareAndWait(() => CorvaneNativeShare.Instance.ShareTexture("t", "d", "u", SkiaImageCodec.Solid(50, 30, green)));
        Assert.Equal(0, captures);
        Assert.True(Near(green, Centre(ShareFile)));
    }

    [Fact]
    public void In_the_editor_the_picture_is_written_and_no_dialog_opens()
    {
        StartHost(platform: RuntimePlatform.LinuxEditor);
        CorvaneNativeShare.Instance.ShareScreenShot("t", "d", "u");
        Pump(() => File.Exists(ShareFile), 1.0 / 60);
        // The file can exist before a dialog would be due, so one more second passes before its
        // absence is asserted.
        Host.Advance(1);
        Assert.DoesNotContain(Info, l => l.StartsWith("share dialog:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, true)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    [InlineData(RuntimePlatform.LinuxEditor, false)]
    public void Rating_opens_the_store_page_where_the_app_has_an_activity(RuntimePlatform platform, bool opens)
    {
        // The store page is a format string whose {0} is filled with the app's identifier, as the
        // expected address shows.
        StartHost(new Dictionary<string, string> { [Platform.ActivityStandIn.StorePageSetting] = "https://play.google.com/store/apps/details?id={0}" }, platform);
        var rate = new GameObject("rateController").AddComponent<rateController>();
        rate.rateInApp();
        Assert.Equal(opens ? new[] { "https://play.google.com/store/apps/details?id=" + App.Identifier } : [], Host.OpenedUrls);
    }

    [Fact]
    public void A_store_page_that_is_no_web_address_is_not_opened()
    {
        StartHost(new Dictionary<string, string> { [Platform.ActivityStandIn.StorePageSetting] = "market://details?id={0}" });
        new GameObject("rateController").AddComponent<rateController>().rateInApp();
        Assert.Empty(Host.OpenedUrls);
        Assert.Contains(LinesAt(LogLevel.Warning), l => l.Contains("only http and https", StringComparison.Ordinal));
    }

    [Fact]
    public void The_exit_asks_for_the_normal_quit_which_saves_both_stores()
    {
        StartHost();
        XPlayerPrefs.SetInt("APPSTART_TIMES", 3);
        PlayerPrefs.SetString("TovaloLanguage", "English");
        var exit = new GameObject("exitController").AddComponent<exitController>();
        exit.reqExit();
        // reqExit only raises the request; the stores are written by the quit that follows.
        Assert.True(Host.Runtime.QuitRequested);
        // what the host's loop does when it sees the request
        Host.Quit();
        Assert.True(File.Exists(Path.Combine(DataFolder, XPlayerPrefs.SaveFileName)));
        // A fresh host has to load both values from the data folder, so they cannot come from the
        // first run's memory.
        StartHost();
        Assert.Equal(3, XPlayerPrefs.GetInt("APPSTART_TIMES", 0));
        Assert.Equal("English", PlayerPrefs.GetString("TovaloLanguage", ""));
    }

    [Fact]
    public void A_later_copy_of_a_controller_removes_its_own_object_and_the_first_keeps_answering()
    {
        StartHost();
        var first = new GameObject("exitController").AddComponent<exitController>();
        Host.LoadScene("Next");
        var copy = new GameObject("exitController").AddComponent<exitController>();
        // The later copy is gone once this frame has run; the first controller has outlived the
        // scene change and is still the instance.
        Host.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, exitController.instance);
        exitController.instance!.noInternet();
        Assert.Contains(Info, l => l.StartsWith("no internet connection", StringComparison.Ordinal));
        Assert.False(Host.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, LogLevel.Info)]
    [InlineData(RuntimePlatform.Android, LogLevel.Warning)]
    [InlineData(RuntimePlatform.IPhonePlayer, null)]
    public void The_rating_prompt_writes_its_line_by_platform(RuntimePlatform platform, LogLevel? level)
    {
        // A null level stands for a platform on which no line is expected at all, which is why the
        // lines are compared as a list and not as a single entry.
        StartHost(platform: platform);
        CorvaneAppRate.Init();
        CorvaneAppRate.ShowRateApp();
        var lines = Lines.Where(l => l.Text == "Show RateApp").Select(l => (LogLevel?)l.Level).ToList();
        Assert.Equal(level == null ? [] : new[] { level }, lines);
    }
}
