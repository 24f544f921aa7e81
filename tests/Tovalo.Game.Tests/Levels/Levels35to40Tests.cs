using Tovalo.Engine;
using Tovalo.Game.Tests.Menu;
using Tovalo.Testing.Levels;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// What the level table's rows cannot show of levels 35 to 40 and the game's end: level 40's win panel and its next
/// button, a player who has won every level, and the two scenes no control reaches, the help comic and the closing
/// picture.
/// </summary>
public class Levels35to40Tests
{
    /// <summary>A fresh player's data with the packages registered as the entry does and 50 stamina, on the main menu.</summary>
    static MenuRun Fresh()
    {
        soundController.instance = null;
        HeadlessTestBase.ResetStatics();
        var run = new MenuRun();
        AppEnterSceneController.RegisterPackages();
        Prefs.TiLiNum = 50;
        return run;
    }

    /// <summary>From the menu into level n and through its first winning path, up to its panel.</summary>
    static LevelSession Win(MenuRun run, int n)
    {
        if (run.Data.getLevelState(n) == MainSceneController.PageLocked) run.Data.setLevelState(n, MainSceneController.PageOpen);
        var session = new LevelSession(run.Host);
        session.WaitForMenu();
        session.EnterLevel(n);
        session.Play(LevelTable.Row(n).Paths.First(p => p.End == PathEnd.Ending && p.Ending > 0));
        return session;
    }

    [Fact]
    public void Level_40s_win_panel_is_the_last_levels_its_win_opens_nothing_and_its_next_button_charges_5_and_goes_to_the_main_menu()
    {
        using var run = Fresh();
        try
        {
            run.Data.setLevelState(40, MainSceneController.PageOpen);
            run.OpenMenu();
            var levels = Prefs.LevelsState;
            using var session = Win(run, 40);
            var panel = LevelSession.WinPanel!;
            Assert.Equal(1, panel.m_c1.SelectedIndex);
            Assert.False(panel.m_btnBack.Visible);
            // the win stored its ending and nothing of the levels: there is no level 41 to open
            Assert.Equal(levels, Prefs.LevelsState);
            Assert.True(run.Data.getAchievementsState(LevelSession.EndingKey(1)));
            Assert.Equal(50, run.Data.getTiLi());
            run.Host.Pointer.Tap(panel.m_btnNext);
            Assert.Equal(45, run.Data.getTiLi());
            Assert.Empty(MenuRun.OnRoot<UI_UIWhichDay>());
            session.WaitForMenu();
            Assert.Equal("Main", SceneManager.ActiveSceneName);
            Assert.Empty(MenuRun.OnRoot<UI_UIWin>());
            Assert.Equal(levels, Prefs.LevelsState);
        }
        finally { soundController.instance = null; }
    }

    [Fact]
    public void A_player_who_has_won_every_level_finds_both_chapters_open_and_every_win_on_the_achievements_screen()
    {
        using var run = Fresh();
        try
        {
            // levels 1 to 34 won before, as their stores keep it; 35 to 40 won now, each from the menu
            for (int n = 2; n <= 35; n++) run.Data.setLevelState(n, MainSceneController.PageOpen);
            var catalogue = run.Game.mLevelScenesList;
            string Key(int n) => catalogue.Single(r => r.Index == n.ToString(System.Globalization.CultureInfo.InvariantCulture)).SceneName.Split('_')[1];
            for (int n = 1; n <= 34; n++) run.Data.setAchievementsState(Key(n) + "_1", 1);
            run.OpenMenu();
            for (int n = 35; n <= 40; n++)
            {
                using var session = Win(run, n);
                Assert.Equal(n < 40 ? 0 : 1, LevelSession.WinPanel!.m_c1.SelectedIndex);
                if (n < 40) Assert.Equal(MainSceneController.PageSelected, run.Data.getLevelState(n + 1));
                session.ToMenu();
            }
            var main = EngineObject.FindObjectOfType<MainSceneController>()!.m_UI_UIMain!;
            for (int n = 1; n <= 40; n++)
                Assert.NotEqual(MainSceneController.PageLocked, MenuRun.Level(main, n).m_c1.SelectedIndex);
            run.Host.Pointer.Tap(main.m_btnAchieve);
            var screen = Assert.Single(MenuRun.OnRoot<UI_UIAchievement>());
            run.Host.Advance(0.05);
            Assert.Equal("40/40", screen.m_n101.Text);
            foreach (var item in screen.m_n100.Children.OfType<UI_achieveitem>()) Assert.False(item.m_achieveitem.Grayed, item.mAchievements!.Index);
        }
        finally { soundController.instance = null; }
    }

    [Fact]
    public void The_help_comic_plays_in_the_comic_player_sets_its_flag_and_ends_in_the_main_menu()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        Assert.False(Prefs.IsHelpPlayed);
        run.Game.ChangeSceneToHelp();
        run.Host.Frame();
        Assert.Equal("Help", SceneManager.ActiveSceneName);
        var comic = EngineObject.FindObjectOfType<manhuaController>()!;
        Assert.Equal(0, comic.willGoToLevel);
        Assert.Equal("HelpComic", comic.View!.PackageItem!.Name);
        Assert.Null(comic.uI_UIManhua);
        Assert.Empty(MenuRun.OnRoot<UI_UIManhua>());
        Assert.True(Prefs.IsHelpPlayed);
        // its panels come in one after the other, the last within its countdown
        var last = comic.View.GetChild("p5")!;
        Assert.Equal(0, last.Alpha);
        run.Host.Advance(comic.waitTime - 1);
        Assert.Equal(1, last.Alpha);
        Assert.Equal("Help", SceneManager.ActiveSceneName);
        Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Main", 3));
        Assert.Single(MenuRun.OnRoot<UI_UIMain>());
        Assert.True(comic.View == null || comic.View.IsDisposed);
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void The_closing_picture_shows_the_cast_and_its_skip_button_goes_back_to_the_menu()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        run.Game.ChangeSceneToEnd();
        run.Host.Frame();
        Assert.Equal("EndScene", SceneManager.ActiveSceneName);
        var comic = EngineObject.FindObjectOfType<manhuaController>()!;
        var view = comic.View!;
        Assert.Equal("EndCast", view.PackageItem!.Name);
        Assert.Equal(0, comic.willGoToLevel);
        // the dog and the six people of the cast, by the cast's own pictures
        var shown = view.Children.OfType<UiImage>().Select(i => i.ImageKey).ToHashSet();
        foreach (var who in new[] { "dog_happy", "uncle_laugh", "referee", "guard", "kid", "athlete", "professor" })
            Assert.Contains($"ui/UITovalo/cast/{who}.svg", shown);
        Assert.False(comic.btnSkip!.visible);
        run.Host.Advance(3.1);
        Assert.True(comic.btnSkip.visible);
        run.Host.Pointer.Tap(comic.btnSkip.x + comic.btnSkip.width / 2, comic.btnSkip.y + comic.btnSkip.height / 2);
        Assert.True(comic.isBreak);
        Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Main", 1.5));
        Assert.Single(MenuRun.OnRoot<UI_UIMain>());
        Assert.Empty(run.Warnings);
    }
}
