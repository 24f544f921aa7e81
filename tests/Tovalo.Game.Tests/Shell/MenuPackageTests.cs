/*
 * Tests what the main UI package does by itself: its page controllers, the places and looks tied
 * to their pages, and its transitions. Start builds a ShellRun, loads and binds the package and
 * turns gear tweens off, and the tests then click or set pages and read the result at once. The
 * tween switch is static, so each test turns it back on in a finally block.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Shell;

/// <summary>The main menu's own page turns and looks, as the main package authors them (no menu code involved).</summary>
public class MenuPackageTests
{
    /// <summary>
    /// The package is added before its binder runs, and the binder has to run before a test calls
    /// CreateInstance, so that the components come out as the generated types. With tweens off a
    /// gear jumps to its end value; otherwise positions read right after a click would still be on
    /// their way.
    /// </summary>
    static ShellRun Start()
    {
        var run = new ShellRun(SystemLanguage.English);
        UiPackage.AddPackage("UITovalo");
        UiPackageRegistry.GetBinder("UITovalo")?.Invoke();
        UiConfig.GearTweensEnabled = false;
        return run;
    }

    // a scaled child shows at its scaled size
    static bool OnScreen(UiObject o) => o.X > -o.Width * o.ScaleX && o.X < 640 && o.Y > -o.Height * o.ScaleY && o.Y < 1136;

    [Fact]
    public void The_start_chapter_and_return_buttons_turn_the_menu_between_home_chapters_and_the_level_lists()
    {
        using var run = Start();
        try
        {
            var main = UI_UIMain.CreateInstance();
            UiRoot.Instance.AddChild(main);
            Assert.Equal(0, main.m_c1.SelectedIndex);
            Assert.True(OnScreen(main.m_btnStart));
            // OnScreen judges by position and scaled size alone, not by Visible, so a page hides
            // its controls by moving them outside the 640 by 1136 area. A child 100 wide at scale
            // 0.5 counts as outside once X is -50 or less.
            Assert.False(OnScreen(main.m_glistLevels));

            // Raises the click event directly, without going through input, so only the reaction
            // authored in the package can turn the page.
            main.m_btnStart.OnClick.Call();
            Assert.Equal(1, main.m_c1.SelectedIndex);
            Assert.True(OnScreen(main.m_btnStartChapter1) && OnScreen(main.m_btnStartChapter2) && OnScreen(main.m_btnReturn1));
            Assert.False(OnScreen(main.m_btnStart));

            // Both chapter buttons lead to the same page 2, where both lists are shown. Each round
            // ends with the return button on page 1, which is where the next round has to start.
            foreach (var chapter in new[] { main.m_btnStartChapter1, main.m_btnStartChapter2 })
            {
                chapter.OnClick.Call();
                Assert.Equal(2, main.m_c1.SelectedIndex);
                Assert.True(OnScreen(main.m_glistLevels) && OnScreen(main.m_glistLevels2) && OnScreen(main.m_btnReturn2));
                Assert.False(OnScreen(main.m_btnStartChapter1) || OnScreen(main.m_btnStart));
                Assert.Equal(20, main.m_glistLevels.NumChildren);
                Assert.Equal(20, main.m_glistLevels2.NumChildren);
                main.m_btnReturn2.OnClick.Call();
                Assert.Equal(1, main.m_c1.SelectedIndex);
            }

            main.m_btnReturn1.OnClick.Call();
            Assert.Equal(0, main.m_c1.SelectedIndex);
            Assert.True(OnScreen(main.m_btnStart) && OnScreen(main.m_btnAchieve) && OnScreen(main.m_RedPointTip));
            // the status strip stays on every page
            foreach (int page in new[] { 0, 1, 2 })
            {
                // Sets the page without a click, so that the strip is checked on each page
                // regardless of the buttons.
                main.m_c1.SelectedIndex = page;
                Assert.True(OnScreen(main.m_n135) && OnScreen(main.m_moreGames));
            }
            main.Dispose();
        }
        finally { UiConfig.GearTweensEnabled = true; }
    }

    [Theory]
    [InlineData(0, false, true, false, "malvop")]
    [InlineData(1, true, true, false, "malvsel")]
    [InlineData(4, false, false, true, "malvlk")]
    public void A_level_button_looks_open_selected_or_locked_by_its_page(int page, bool highlight, bool number, bool locked, string face)
    {
        using var run = Start();
        try
        {
            var item = UI_btnLevelInGList.CreateInstance();
            // The page alone drives the whole look: the two number labels swap between open and
            // locked, and only the tail of the icon address differs.
            item.m_c1.SelectedIndex = page;
            Assert.Equal(highlight, item.m_imgSelect.Visible);
            Assert.Equal(number, item.m_txtLevelNum.Visible);
            Assert.Equal(locked, item.m_txtLevelNum2.Visible);
            Assert.Equal(locked, item.m_imgRed.Visible);
            Assert.Equal("ui://9floto8k" + face, item.m_btnLevel.Icon);
            item.Dispose();
        }
        finally { UiConfig.GearTweensEnabled = true; }
    }

    [Fact]
    public void The_how_to_play_loop_lasts_exactly_one_play_of_the_guide_at_the_same_time_scale()
    {
        using var run = Start();
        try
        {
            var panel = UI_UIshuoming.CreateInstance();
            Assert.Equal(panel.m_n35.m_t0.Duration, panel.m_t1.Duration);
            Assert.Equal(0.5f, panel.m_n35.m_t0.TimeScale);
            // Two empty transitions would also have equal durations; the lower bound keeps the
            // first check from passing on nothing.
            Assert.True(panel.m_t1.Duration > 1);
            panel.Dispose();
        }
        finally { UiConfig.GearTweensEnabled = true; }
    }
}
