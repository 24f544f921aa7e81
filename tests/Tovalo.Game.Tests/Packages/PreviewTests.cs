/*
 * Drives PreviewScreen.Show on a headless engine host and checks what lands on the UI root, or
 * which message the ArgumentException carries when a name is wrong. Request turns the test data
 * into a PreviewRequest. Packages, object factory, strings, fonts, branch and language are static,
 * so the constructor and Dispose reset them around each test.
 */
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Packages;

/// <summary>The preview shows one component alone, at the chosen pages, moments and language; a wrong name lists the right ones.</summary>
public sealed class PreviewTests : IDisposable
{
    readonly HeadlessHost _host;

    public PreviewTests()
    {
        // Static state left by an earlier test is emptied before the host starts.
        Language.ResetForNewRun();
        UiPackage.RemoveAllPackages();
        UiObjectFactory.Clear();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        UiPackage.RemoveAllPackages();
        UiObjectFactory.Clear();
        UiStrings.Clear();
        UiFonts.Clear();
        // A preview with a language leaves the branch set ("English" in the first test), and the
        // next test must not inherit it.
        UiPackage.Branch = "";
        UiConfig.GearTweensEnabled = true;
        Language.ResetForNewRun();
    }

    /// <summary>
    /// A null page or moment adds nothing to the request, while a null language is still assigned.
    /// </summary>
    static PreviewRequest Request(string what, string? page = null, string? at = null, string? lang = null)
    {
        var r = PreviewRequest.Parse(what);
        if (page != null) r.AddPage(page);
        if (at != null) r.AddMoment(at);
        r.Language = lang;
        return r;
    }

    [Fact]
    public void The_component_shows_alone_at_its_page_in_its_language_with_time_frozen()
    {
        var menu = Assert.IsType<UI_UIMain>(PreviewScreen.Show(Request("UITovalo/UIMain", page: "c1=levels", at: "t0=0", lang: "English")));
        Assert.Same(menu, Assert.Single(UiRoot.Instance.Children));
        Assert.Equal("levels", menu.m_c1.SelectedPage);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("English", UiPackage.Branch);
        // The sample string is read from the language file itself, so the check follows the asset
        // when its texts change.
        var english = System.Xml.Linq.XDocument.Load(Path.Combine(PackageRun.AssetsRoot, "resources", "English.xml")).Root!.Elements("string").First();
        Assert.True(UiStrings.TryGet(english.Attribute("name")!.Value, out var text) && text == english.Value);

        var dialog = PreviewScreen.Show(Request("UITovalo/UIYesNo", page: null));
        // A dialog 400 wide, for example, must sit at X = (640 - 400) / 2 = 120.
        Assert.Equal((640 - dialog.Width) / 2, dialog.X); // centred when smaller than the screen
    }

    /// <summary>
    /// The rows go from package to component, controller, page and transition. Expected texts may
    /// stop where the list of names goes on, hence StartsWith.
    /// </summary>
    [Theory]
    [InlineData("Nowhere/UIMain", null, null, "no package 'Nowhere'; one of Achievements, ")]
    [InlineData("UITovalo/UIMainz", null, null, "package 'UITovalo' has no component 'UIMainz'; one of UIMain, ")]
    [InlineData("UITovalo/UIMain", "c2=levels", null, "UIMain has no controller 'c2'; it has: c1")]
    [InlineData("UITovalo/UIMain", "c1=shop", null, "controller 'c1' of UIMain has no page 'shop'; it has: ")]
    [InlineData("UITovalo/UIMain", "c1=9", null, "controller 'c1' of UIMain has no page '9'; it has: ")]
    [InlineData("UITovalo/UIMain", null, "t9=0.5", "UIMain has no transition 't9'; it has: t0")]
    public void A_wrong_name_is_refused_with_the_names_there_are(string what, string? page, string? at, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => PreviewScreen.Show(Request(what, page, at)));
        Assert.StartsWith(message, e.Message);
    }
}
