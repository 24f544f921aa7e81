/*
 * Checks the achievement screen as opened from the main menu: its lists of wins and losses, their
 * counts, the red points and the detail of a single ending. Tests store their data first and then
 * call Open, since the counts are made when the screen opens; Item then finds a row by its
 * achievement key. Reached, new and hint bought are separate stored values, and the tests set them
 * separately to show what each one changes on screen. The new value is 1 for a win, -1 for a loss
 * and 0 once seen.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

public class AchievementScreenTests
{
    /// <summary>Opens the screen from the menu and waits for its lists.</summary>
    static (MainSceneController Menu, UI_UIAchievement Screen) Open(MenuRun run)
    {
        var menu = run.OpenMenu();
        run.Host.Pointer.Tap(menu.m_UI_UIMain!.m_btnAchieve);
        var screen = Assert.Single(MenuRun.OnRoot<UI_UIAchievement>());
        Assert.Equal("UI_UIAchievement", screen.Name);
        // The lists are still empty right after the tap and fill as time passes, so rows may be
        // read only after the short advance below.
        Assert.Equal(0, screen.m_n100.NumChildren);
        run.Host.Advance(0.05);
        return (menu, screen);
    }

    /// <summary>
    /// Wins are in m_n100 and losses in m_n68. Single throws when the key has no row in the given
    /// list, so looking in the wrong list fails at once.
    /// </summary>
    static UI_achieveitem Item(UiList list, string key) =>
        list.Children.OfType<UI_achieveitem>().Single(i => i.mAchievements!.Index == key);

    [Fact]
    public void With_nothing_reached_every_ending_is_grey_and_marked_and_no_red_point_shows()
    {
        using var run = new MenuRun();
        var (_, screen) = Open(run);
        // The two lists share out the full set: 40 wins and 57 losses make 97.
        Assert.Equal(97, screen.AchievementsList.Count);
        Assert.Equal(40, screen.m_n100.NumChildren);
        Assert.Equal(57, screen.m_n68.NumChildren);
        Assert.Equal("0/40", screen.m_n101.Text);
        Assert.Equal("0/57", screen.m_n83.Text);
        // Row k must hold the very record at k in its list, and numbering starts again at 1 in
        // each list: the first loss is 1, not 41.
        foreach (var (list, records) in new[] { (screen.m_n100, screen.AchievementsListOfClear), (screen.m_n68, screen.AchievementsListOfLose) })
            for (int k = 0; k < list.NumChildren; k++)
            {
                var item = (UI_achieveitem)list.GetChildAt(k)!;
                Assert.Same(records[k], item.mAchievements);
                Assert.Equal(k + 1, item.NumberId);
                Assert.Equal((k + 1).ToString(), item.m_n56.Text);
                Assert.Equal(records[k].TipURL, item.m_achieveitem.Url);
                Assert.NotNull(item.m_achieveitem.Content);
                Assert.True(item.m_achieveitem.Grayed);
                Assert.True(item.m_n58.Visible);
                Assert.False(item.m_n59.Visible);
            }
        Assert.All(screen.AchievementsListOfLose, a => Assert.Equal("0", a.Type));
        Assert.False(screen.m_comRedPointTipLeft.Visible);
        Assert.False(screen.m_comRedPointTipRight.Visible);
        Assert.False(screen.m_loading1.Visible);
        Assert.False(screen.m_loading2.Visible);
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void A_new_win_is_marked_counts_on_the_red_points_and_its_detail_clears_the_mark()
    {
        using var run = new MenuRun();
        run.Data.setAchievementsState("tiaogao_1", 1);
        run.Data.setAchievementsIsNew("tiaogao_1", 1);
        // This loss is reached but not marked as new, so it counts in "1/57" yet gets no mark on
        // its row and no red point on the right.
        run.Data.setAchievementsState("tiaogao_-1", 1);
        var (menu, screen) = Open(run);
        Assert.Equal("1/40", screen.m_n101.Text);
        Assert.Equal("1/57", screen.m_n83.Text);
        var win = Item(screen.m_n100, "tiaogao_1");
        Assert.True(win.m_n59.Visible);
        Assert.False(win.m_n58.Visible);
        Assert.False(win.m_achieveitem.Grayed);
        Assert.False(Item(screen.m_n68, "tiaogao_-1").m_n59.Visible);
        Assert.True(screen.m_comRedPointTipLeft.Visible);
        Assert.Equal("1", screen.m_comRedPointTipLeft.m_lblNum.Text);
        Assert.False(screen.m_comRedPointTipRight.Visible);

        run.Host.Pointer.Tap(win);
        var detail = Assert.Single(MenuRun.OnRoot<UI_UIAchievementDetail>());
        var record = run.Game.getAchievementsInfo("tiaogao_1")!;
        // The key belongs to level 4, which is index 3 in the zero-based list of scenes.
        Assert.Equal(run.Game.mLevelScenesList[3].Name, detail.m_lblTitle.Text);
        Assert.Equal(record.Content, detail.m_txtWinContent.Text);
        Assert.Equal(record.TipURL, detail.m_achieveitem.Url);
        // The detail still shows the new mark although the stored value is already 0 by now; the
        // row behind it and the red point are updated while the detail is open.
        Assert.True(detail.m_n44.Visible);
        Assert.False(win.m_n59.Visible);
        Assert.Equal(0, run.Data.getAchievementsIsNew("tiaogao_1"));
        Assert.False(screen.m_comRedPointTipLeft.Visible);

        run.Host.Pointer.Tap(detail.m_btnClose);
        Assert.True(detail.IsDisposed);
        // the menu's red point is worked out again when the screen closes
        run.Data.setAchievementsIsNew("tiaogao_-1", -1);
        run.Host.Pointer.Tap(screen.m_btnReturn);
        Assert.True(screen.IsDisposed);
        Assert.True(menu.m_UI_UIMain!.m_RedPointTip.Visible);
    }

    /// <summary>
    /// The second case puts the win's value on a loss: the row shows no mark because it wants -1,
    /// while the red points go by the value alone and light the left side.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void A_reached_loss_shows_its_new_mark_only_for_the_loss_value(int mark, bool shown)
    {
        using var run = new MenuRun();
        run.Data.setAchievementsState("quanji_-1", 1);
        run.Data.setAchievementsIsNew("quanji_-1", mark);
        var (_, screen) = Open(run);
        Assert.Equal(shown, Item(screen.m_n68, "quanji_-1").m_n59.Visible);
        Assert.Equal(mark == -1, screen.m_comRedPointTipRight.Visible);
        Assert.Equal(mark == 1, screen.m_comRedPointTipLeft.Visible);
    }

    [Fact]
    public void Both_red_points_show_the_sum_of_new_wins_and_losses()
    {
        using var run = new MenuRun();
        // One new win and two new losses: both sides show 3, not 1 and 2. Only the new values are
        // stored here, so the red points do not need the endings to be reached.
        foreach (var (k, v) in new[] { ("tiaogao_1", 1), ("quanji_-1", -1), ("qianqiu_-1", -1) }) run.Data.setAchievementsIsNew(k, v);
        var (_, screen) = Open(run);
        Assert.Equal("3", screen.m_comRedPointTipLeft.m_lblNum.Text);
        Assert.Equal("3", screen.m_comRedPointTipRight.m_lblNum.Text);
    }

    [Fact]
    public void The_detail_of_a_reached_ending_is_in_the_players_language()
    {
        // The language is stored through beforeObjects, ahead of the run's objects; set after the
        // constructor, it would be too late for whatever reads it at start-up.
        using var run = new MenuRun(beforeObjects: () => PlayerPrefs.SetString(Language.PrefKey, "Japan"));
        run.Data.setAchievementsState("benpao_1", 1);
        var (menu, screen) = Open(run);
        run.Host.Pointer.Tap(Item(screen.m_n100, "benpao_1"));
        var detail = Assert.Single(MenuRun.OnRoot<UI_UIAchievementDetail>());
        var record = run.Game.getAchievementsInfo("benpao_1")!;
        Assert.Equal(record.Content_japan, detail.m_txtWinContent.Text);
        // The title comes from the scene whose name holds the key's first part: "benpao_1" belongs
        // to "Level_benpao".
        Assert.Equal(run.Game.mLevelScenesList.Single(l => l.SceneName == "Level_benpao").Name_japan, detail.m_lblTitle.Text);
        // a reached ending that is not new shows no new mark, and closing the screen (the detail covers its button)
        // takes the detail with it
        Assert.False(detail.m_n44.Visible);
        menu.OnBtnReturnCallback();
        Assert.True(detail.IsDisposed);
    }

    [Fact]
    public void Refresh_shows_a_bought_hint_without_recounting()
    {
        using var run = new MenuRun();
        var (_, screen) = Open(run);
        // Both values change after the screen has opened, so its rows can only show them through
        // refresh.
        run.Data.setNoAchievementsState("quanji_-1", 1);
        run.Data.setAchievementsState("tiaogao_1", 1);
        screen.refresh();
        var hinted = Item(screen.m_n68, "quanji_-1");
        // A bought hint removes the mark of an unknown ending but leaves the picture grey; only
        // reaching the ending gives it colour, as the win's row shows.
        Assert.False(hinted.m_n58.Visible);
        Assert.True(hinted.m_achieveitem.Grayed);
        Assert.False(Item(screen.m_n100, "tiaogao_1").m_achieveitem.Grayed);
        // The win is reached by now, yet the text keeps the count from opening, because refresh
        // updates the rows and not the totals.
        Assert.Equal("0/40", screen.m_n101.Text);
    }
}
