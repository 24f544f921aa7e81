using Tovalo.RandomPlay;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

/// <summary>The UI root outlives every view: a view that was shown and closed must not stay reachable from it.</summary>
public class ViewLifetimeTests
{
    [Fact]
    public void Full_screen_views_opened_and_closed_many_times_leave_nothing_alive()
    {
        using var run = new MenuRun();
        var host = run.Host;
        MainSceneController menu = null!;
        UI_UIMain main = null!;
        void Tap(UiObject o) => host.Pointer.Tap(o);
        T Shown<T>() where T : UiObject => Assert.Single(MenuRun.OnRoot<T>());

        // every full-screen view of the menu, opened by its button and closed by its own, and the menu itself anew
        void Round()
        {
            menu = run.OpenMenu();
            main = menu.m_UI_UIMain!;
            Tap(main.m_btnSetting);
            Tap(Shown<UI_UISeting>().m_btnClose);
            Tap(main.m_btnLanguage);
            Tap(Shown<UI_UILanguage>().m_btnClose);
            Tap(main.m_moreGames);
            Tap(Shown<UI_UIMoreGames>().m_btnClose);
            Tap(main.m_btnAbout);
            Tap(Shown<UI_UIAbout>().m_btnNo);
            Tap(main.m_btnAchieve);
            host.Advance(0.05);
            Tap(Shown<UI_UIAchievement>().m_btnReturn);
            Tap(main.m_btnHowToPlay);
            Tap(Shown<UI_UIshuoming>().m_n35.m_n29);
            host.Advance(1);
            Assert.Equal([main], MenuRun.Root.Children);
        }

        using var live = new LiveUiObjects();
        Round();
        Round();
        int before = live.CountAlive();
        long bytes = LiveUiObjects.Collect();
        for (int i = 0; i < 30; i++) Round();
        int after = live.CountAlive();
        long grown = LiveUiObjects.Collect() - bytes;

        Assert.True(after == before, $"{after - before} more UI objects alive after 30 more rounds: " +
            string.Join(", ", live.Alive().Where(o => o.IsDisposed).Select(o => o.ToString()).Distinct().Take(10)));
        // about 7.5 KB a view when they stayed: 30 rounds of seven views would be 1.5 MB
        Assert.True(grown < 128 * 1024, $"the managed heap grew by {grown / 1024} KB");
        Assert.Empty(run.Warnings);
    }
}
