/*
 * Runs the main menu headlessly and checks what it shows, what a level costs and what is left when
 * its scene goes. Each test builds a MenuRun, stores whatever the menu must find on opening, calls
 * OpenMenu, and then taps through the host's pointer. Results are read twice over: from the view
 * (controller pages, visibility) and from the game's state (stamina, CurrentLevel). The expected
 * numbers rest on a fresh run starting with 50 stamina and on an entry costing 5. Level and back
 * state has to be stored before OpenMenu, because the menu reads it while opening.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

public class MainMenuTests
{
    [Fact]
    public void The_menu_numbers_both_lists_and_shows_every_opened_level_open_and_none_selected()
    {
        // Levels 1 and 21 are left as a fresh run has them, which is open; only 2 and 3 are stored
        // here, with different states, and both must come out as PageOpen.
        using var run = new MenuRun();
        run.Data.setLevelState(2, 1);
        run.Data.setLevelState(3, 0);
        var main = run.OpenMenu().m_UI_UIMain!;
        Assert.Same(main, Assert.Single(MenuRun.OnRoot<UI_UIMain>()));
        Assert.Equal((640f, 1136f), (main.Width, main.Height));
        Assert.Equal(20, main.m_glistLevels.NumChildren);
        Assert.Equal(20, main.m_glistLevels2.NumChildren);
        for (int n = 1; n <= 40; n++)
        {
            var b = MenuRun.Level(main, n);
            Assert.Equal(n.ToString(), b.m_txtLevelNum.Text);
            Assert.Equal(n.ToString(), b.m_txtLevelNum2.Text);
            int expected = n is 1 or 2 or 3 or 21 ? MainSceneController.PageOpen : MainSceneController.PageLocked;
            // Compared by hand instead of with Assert.Equal so that a failure inside the loop
            // names the level.
            Assert.True(expected == b.m_c1.SelectedIndex, $"level {n} shows page {b.m_c1.SelectedIndex}");
        }
        Assert.Equal("50/100", main.m_n135.m_n16.Text);
        Assert.Empty(run.Warnings);
    }

    /// <summary>
    /// The two sides of the price: 4 is one short and stays 4, while 5 is just enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_second_tap_on_the_selected_level_pays_5_stamina_and_enters_it_or_is_refused(int stamina, bool enters)
    {
        using var run = new MenuRun();
        var menu = run.OpenMenu();
        var main = menu.m_UI_UIMain!;
        // Set after the menu has opened with 50, so the refusal at 4 only happens if the tap reads
        // the stamina of that moment.
        Prefs.TiLiNum = stamina;
        var one = run.ShowLevel(main, 1);
        run.Host.Pointer.Tap(one);
        Assert.Equal(MainSceneController.PageSelected, one.m_c1.SelectedIndex);
        Assert.Equal(stamina, run.Data.getTiLi());

        run.Host.Pointer.Tap(one);
        Assert.Equal(enters ? 0 : stamina, run.Data.getTiLi());
        // "0" is the value while no level has been entered, so a refused tap must leave it there.
        Assert.Equal(enters ? "1" : "0", run.Game.CurrentLevel);
        Assert.Equal(enters, main.IsDisposed);
        Assert.Equal(enters, menu.m_UI_UIMain == null);
        if (!enters) Assert.Equal(MainSceneController.PageSelected, one.m_c1.SelectedIndex);
    }

    [Fact]
    public void The_first_tap_on_another_open_level_only_moves_the_selection()
    {
        using var run = new MenuRun();
        run.Data.setLevelState(2, 1);
        run.Data.setLevelState(3, 1);
        var main = run.OpenMenu().m_UI_UIMain!;
        var two = run.ShowLevel(main, 2);
        // ShowLevel has already brought up the first list for level 2, and level 3 is on the same
        // list, so looking it up is enough.
        var three = MenuRun.Level(main, 3);
        run.Host.Pointer.Tap(two);
        run.Host.Pointer.Tap(three);
        Assert.Equal(MainSceneController.PageOpen, two.m_c1.SelectedIndex);
        Assert.Equal(MainSceneController.PageSelected, three.m_c1.SelectedIndex);
        // Two taps were made, but on different levels, so neither counts as the paying second tap.
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal("0", run.Game.CurrentLevel);
    }

    [Fact]
    public void A_tap_on_a_locked_level_does_nothing()
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        var locked = run.ShowLevel(main, 8);
        run.Host.Pointer.Tap(locked);
        // Tapped twice because on an open level it is the second tap that pays and enters; a
        // single tap could not show that nothing is charged.
        run.Host.Pointer.Tap(locked);
        Assert.Equal(MainSceneController.PageLocked, locked.m_c1.SelectedIndex);
        Assert.Equal(50, run.Data.getTiLi());
        Assert.False(main.IsDisposed);
    }

    [Fact]
    public void The_second_chapter_shows_its_own_list_whose_first_item_is_level_21()
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        var first = run.ShowLevel(main, 21);
        Assert.True(main.m_glistLevels2.Visible);
        Assert.False(main.m_glistLevels.Visible);
        Assert.Equal("21", first.m_txtLevelNum.Text);
        run.Host.Pointer.Tap(first);
        run.Host.Pointer.Tap(first);
        Assert.Equal("21", run.Game.CurrentLevel);
        Assert.Equal(45, run.Data.getTiLi());
    }

    [Fact]
    public void A_level_not_built_yet_costs_no_stamina_the_player_is_told_and_stays_on_the_list()
    {
        using var run = new MenuRun();
        // Takes away level 2's scene while its state still shows it as open, so the taps get past
        // the lock and fail only for want of the scene.
        run.RemoveScene(run.Game.getLevelScenesName("2"));
        run.Data.setLevelState(2, 0);
        var main = run.OpenMenu().m_UI_UIMain!;
        var two = run.ShowLevel(main, 2);
        run.Host.Pointer.Tap(two);
        run.Host.Pointer.Tap(two);
        run.Host.Advance(0.1);
        Assert.Contains(MenuRun.OnRoot<UI_UITiLiEffect>(), t => t.m_ntili.Text == run.Data.getLocalValue(GameController.ToastLevelNotReady));
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal("0", run.Game.CurrentLevel);
        Assert.Empty(MenuRun.OnRoot<UI_UIWhichDay>());
        // A wait long enough for a delayed scene change to show itself, had the refused tap
        // started one.
        run.Host.Advance(3);
        Assert.False(main.IsDisposed);
        Assert.Equal("Main", SceneManager.ActiveSceneName);

        // a level that is there is entered as before
        var one = MenuRun.Level(main, 1);
        run.Host.Pointer.Tap(one);
        run.Host.Pointer.Tap(one);
        Assert.Equal(45, run.Data.getTiLi());
        Assert.Single(MenuRun.OnRoot<UI_UIWhichDay>());
        Assert.Empty(run.Warnings);
    }

    /// <summary>Where chapter 2's button is once the chapters page is in: the home page's story button is there before,
    /// and during the slide chapter 2's button passes under it.</summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.2)]
    [InlineData(0.3)]
    public void A_tap_while_the_menu_slides_to_another_page_reaches_nothing_and_one_after_the_slide_works(double into)
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        // The slide exists only while gear tweens run; the check of Tweening below makes sure the
        // early tap really falls inside it.
        UiConfig.GearTweensEnabled = true;
        run.Host.Pointer.Tap(main.m_btnStart);
        Assert.True(main.m_c1.Tweening);
        run.Host.Advance(into);
        // A fixed point, since the button itself is still moving: this is where it comes to rest.
        var chapter2 = new System.Numerics.Vector2(356, 842);
        run.Host.Pointer.Tap(chapter2.X, chapter2.Y);
        // Lets the slide finish before looking, so that a late effect of the early tap would be
        // seen too.
        run.Host.Advance(1);
        Assert.Equal("chapters", main.m_c1.SelectedPage);
        Assert.False(main.m_glistLevels2.Visible);
        Assert.Empty(MenuRun.OnRoot<UI_UIStorys>());

        // Guards the fixed point: had the layout moved, the early tap would have missed the button
        // anyway and proved nothing.
        Assert.True(System.Numerics.Vector2.Distance(chapter2, UiPointer.TouchPoint(main.m_btnStartChapter2)) < 2);
        run.Host.Pointer.Tap(chapter2.X, chapter2.Y);
        Assert.Equal("levels", main.m_c1.SelectedPage);
        Assert.True(main.m_glistLevels2.Visible);
        run.Host.Advance(1);
        Assert.True(main.Touchable);
        Assert.Empty(run.Warnings);
    }

    /// <summary>
    /// 20 is the last level of the first list, so it must not open the second; 25 lies inside the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("25", true)]
    [InlineData("20", false)]
    [InlineData("", false)]
    public void Back_from_a_level_opens_the_level_page_on_that_levels_chapter(string level, bool second)
    {
        using var run = new MenuRun();
        run.Data.isBack = true;
        run.Game.CurrentLevel = level;
        var main = run.OpenMenu().m_UI_UIMain!;
        Assert.Equal(MainSceneController.PageLevels, main.m_c1.SelectedIndex);
        Assert.Equal(second, main.m_glistLevels2.Visible);
        Assert.Equal(!second, main.m_glistLevels.Visible);
        // Opening uses up both the flag and the level, so one way back decides one opening only.
        Assert.Equal("0", run.Game.CurrentLevel);
        Assert.False(run.Data.isBack);
    }

    [Fact]
    public void Without_a_back_button_the_menu_opens_on_its_first_page()
    {
        using var run = new MenuRun();
        run.Game.CurrentLevel = "25";
        var main = run.OpenMenu().m_UI_UIMain!;
        Assert.Equal(0, main.m_c1.SelectedIndex);
        // Without the flag the stored level is neither followed nor reset.
        Assert.Equal("25", run.Game.CurrentLevel);
    }

    /// <summary>
    /// A mark of either sign lights the point; only 0 leaves it dark.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    public void The_red_point_shows_without_a_number_while_an_ending_is_new(int mark, bool shown)
    {
        using var run = new MenuRun();
        run.Data.setAchievementsIsNew("dognoentry_-1", mark);
        var main = run.OpenMenu().m_UI_UIMain!;
        Assert.Equal(shown, main.m_RedPointTip.Visible);
        Assert.False(main.m_RedPointTip.m_lblNum.Visible);
    }

    [Fact]
    public void The_menu_and_every_panel_still_open_go_with_the_scene()
    {
        using var run = new MenuRun();
        var menu = run.OpenMenu();
        var main = menu.m_UI_UIMain!;
        run.Host.Pointer.Tap(main.m_btnSetting);
        // the settings panel covers the menu: the second panel is opened as its button would
        menu.OnBtnAboutCallback();
        // The menu, the settings panel and the panel opened by the about callback, so there is
        // something besides the menu to clear away.
        Assert.Equal(3, MenuRun.Root.NumChildren);
        run.Host.LoadScene("Main");
        run.Host.Frame();
        Assert.True(main.IsDisposed);
        // only the new menu is left
        Assert.IsType<UI_UIMain>(Assert.Single(MenuRun.Root.Children));
    }
}
