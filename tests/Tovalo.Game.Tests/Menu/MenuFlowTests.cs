/*
 * Plays the main menu through taps on a headless game, then checks which views stand on the UI
 * root, which scene is active and what the player data holds. Each test owns a fresh MenuRun; the
 * level tests set the stamina or the show-all switch and then reach their button through
 * ShowLevel. Comics are entered either from a story list or by loading their scene directly,
 * because the way in decides where they end. A scene or language change replaces the menu, so its
 * view has to be fetched from the root again afterwards.
 */
using System.Xml.Linq;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

/// <summary>The menu with the scene flow and the dialogs: entering levels, the show-all switch, the language switch,
/// the story list and the ways out of a comic.</summary>
public class MenuFlowTests
{
    [Fact]
    public void Too_little_stamina_opens_the_stamina_dialog_and_keeps_the_menu()
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        // One below the 5 that the next test enters with, so the two tests together pin the
        // threshold.
        Prefs.TiLiNum = 4;
        var one = run.ShowLevel(main, 1);
        run.Host.Pointer.Tap(one);
        run.Host.Pointer.Tap(one);
        Assert.IsType<UI_UITiLi>(MenuRun.Root.GetChild(GameController.TiLiDialogName));
        // A refused entry charges nothing: still 4.
        Assert.Equal(4, run.Data.getTiLi());
        Assert.Empty(MenuRun.OnRoot<UI_UIWhichDay>());
        Assert.False(main.IsDisposed);
        Assert.Equal(MainSceneController.PageSelected, one.m_c1.SelectedIndex);
    }

    [Fact]
    public void Five_stamina_enter_the_level_through_its_card()
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        Prefs.TiLiNum = 5;
        var three = run.ShowLevel(main, 1);
        run.Host.Pointer.Tap(three);
        run.Host.Pointer.Tap(three);
        var card = Assert.Single(MenuRun.OnRoot<UI_UIWhichDay>());
        Assert.Equal("1", card.m_lblTitle.Text);
        // The scene list counts from 0, so level 1 is entry 0.
        Assert.Equal(run.Game.mLevelScenesList[0].Name, card.m_lblLevelName.Text);
        // The charge is taken before the card shows its stamina: 5 - 5 = 0.
        Assert.Equal("0/100", card.m_n52.m_n16.Text);
        Assert.True(main.IsDisposed);
        Assert.Null(MenuRun.Root.GetChild(GameController.TiLiDialogName));
    }

    [Fact]
    public void With_the_show_all_switch_locked_levels_show_open_and_can_be_entered()
    {
        using var run = new MenuRun();
        // Must follow the MenuRun constructor, which clears AppEnterSceneController.Instance and
        // registers the component types, and precede OpenMenu, which builds the level buttons by
        // the switch.
        var entry = new GameObject("AppEnterSceneController").AddComponent<AppEnterSceneController>();
        entry.IsOpenAll = true;
        // the entry scene is gone by the time the menu is built; its switch is still read
        EngineObject.Destroy(entry.gameObject);
        var main = run.OpenMenu().m_UI_UIMain!;
        // Covers both chapter lists and the seam between them: level 20 is child 19 of the first,
        // level 21 child 0 of the second.
        for (int n = 1; n <= 40; n++) Assert.Equal(MainSceneController.PageOpen, MenuRun.Level(main, n).m_c1.SelectedIndex);
        var locked = run.ShowLevel(main, 37);
        run.Host.Pointer.Tap(locked);
        run.Host.Pointer.Tap(locked);
        Assert.Equal("37", Assert.Single(MenuRun.OnRoot<UI_UIWhichDay>()).m_lblTitle.Text);
    }

    /// <summary>
    /// Reads the expected text from the language's own table, so a reworded string does not break a
    /// test. Single throws when the id is missing or occurs twice.
    /// </summary>
    internal static string TableText(string language, string id) =>
        XDocument.Load(Path.Combine(AssetPaths.FindAssetsRoot(), "resources", language + ".xml")).Descendants("string")
            .Single(e => e.Attribute("name")?.Value == id).Value;

    [Fact]
    public void Picking_a_language_rebuilds_the_menu_in_it_and_keeps_it_for_the_next_launch()
    {
        // A folder named by the test outlives the first run, which lets the second one start from
        // what the first stored.
        var data = Path.Combine(Path.GetTempPath(), "tovalo-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new MenuRun(dataFolder: data))
            {
                var main = run.OpenMenu().m_UI_UIMain!;
                Assert.Equal(TableText("Chinese", "7rru1at-n5"), main.m_n138.m_n5.Text);
                run.Host.Pointer.Tap(main.m_btnLanguage);
                var panel = Assert.Single(MenuRun.OnRoot<UI_UILanguage>());
                run.Host.Pointer.Tap(panel.m_list.GetChildAt(4)!);
                Assert.True(main.IsDisposed);
                Assert.Single(MenuRun.OnRoot<UI_UILoadingWithBack>());
                Assert.True(run.Host.RunUntil(() => MenuRun.OnRoot<UI_UIMain>().Count == 1, 3));
                // The tap disposed the old view, so the rebuilt menu is a new object and main can
                // no longer be asked.
                var korean = MenuRun.OnRoot<UI_UIMain>()[0];
                Assert.Equal(TableText("Korean", "7rru1at-n5"), korean.m_n138.m_n5.Text);
                Assert.Equal("Arial", UiFonts.DefaultFont);
                Assert.Equal("Korean", UiPackage.Branch);
                run.Host.Advance(0.2);
                Assert.Empty(MenuRun.OnRoot<UI_UILoadingWithBack>());
                run.Host.Quit();
            }
            // Both Dispose and the constructor reset Language, and the device language defaults to
            // Chinese, so Korean can come only from the data folder. This run is disposed at the
            // end of the try block, before the folder is deleted.
            using var again = new MenuRun(dataFolder: data);
            Assert.Equal("Korean", Language.Instance.currentLanguage);
            Assert.Equal(TableText("Korean", "7rru1at-n5"), again.OpenMenu().m_UI_UIMain!.m_n138.m_n5.Text);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_story_list_asks_before_the_video_and_a_no_changes_nothing()
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        run.Host.Pointer.Tap(main.m_btnStory);
        var stories = Assert.Single(MenuRun.OnRoot<UI_UIStorys>());
        run.Host.Pointer.Tap(stories.m_n53);
        var ask = Assert.Single(MenuRun.OnRoot<UI_UIYesNo>());
        Assert.Equal(run.Data.getLocalValue("watchUnLockedStory"), ask.m_lblContent.Text);
        Assert.Equal(run.Data.getLocalValue("notice"), ask.m_lblTitle.Text);
        // Set beforehand so that an answer of No that cleared the flag would be noticed.
        run.Game.isTiliReward = true;
        run.Host.Pointer.Tap(ask.m_btnNo);
        Assert.True(ask.IsDisposed);
        Assert.True(run.Game.isTiliReward);
        Assert.False(run.Game.isFromStoryList);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_comic_opened_from_the_story_list_goes_back_to_the_menu()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        // Builds the list by hand and calls showStoryDetail itself, which passes over the question
        // the test above covers.
        var stories = UI_UIStorys.CreateInstance();
        MenuRun.Root.AddChild(stories);
        stories.showStoryDetail();
        run.Host.Frame();
        Assert.Equal("ManHua02", SceneManager.ActiveSceneName);
        Assert.True(run.Game.isFromStoryList);
        var comic = EngineObject.FindObjectOfType<manhuaController>()!;
        run.Host.Advance(3.1);
        run.Host.Pointer.Tap(comic.btnSkip!.x + 10, comic.btnSkip.y + 10);
        Assert.Single(MenuRun.OnRoot<UI_UILoadingWithBack>());
        Assert.Empty(MenuRun.OnRoot<UI_UIWhichDay>());
        Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Main", 1.5));
        Assert.Single(MenuRun.OnRoot<UI_UIMain>());
        Assert.Empty(MenuRun.OnRoot<UI_UIManhua>());
    }

    [Fact]
    public void A_comic_reached_otherwise_goes_on_to_its_level_at_the_end_of_its_countdown_without_a_charge()
    {
        using var run = new MenuRun();
        run.Host.LoadScene("ManHua01");
        var comic = EngineObject.FindObjectOfType<manhuaController>()!;
        Assert.Equal(1, comic.willGoToLevel);
        // Stops 0.1 s short of the countdown's end; the next step passes it by 0.1 s, so both an
        // early and a late end fail.
        run.Host.Advance(comic.waitTime - 0.1);
        Assert.Empty(MenuRun.OnRoot<UI_UIWhichDay>());
        run.Host.Advance(0.2);
        Assert.Equal("1", Assert.Single(MenuRun.OnRoot<UI_UIWhichDay>()).m_lblTitle.Text);
        // The starting stamina is 50; the usual charge of 5 would have left 45.
        Assert.Equal(50, run.Data.getTiLi());
        Assert.True(Prefs.IsStory01Played);
    }
}
