using Tovalo.Engine.Hosting;
using Tovalo.Engine.Graphics;
using Tovalo.Game.Tests.LevelFrame;
using Tovalo.Testing;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Menu;

/// <summary>Screens whose parts wait off the screen (the menu's pages, a level's three views) submit only what shows,
/// and all of it: the draw list is the unbounded one less commands that lie wholly off the screen.</summary>
public class OnScreenDrawTests
{
    static readonly DrawArea Screen = new DrawList().ScreenArea;

    /// <summary>The tree drawn as it stands, checked against the same tree drawn leaving nothing out; the commands
    /// left out.</summary>
    static (DrawCommand[] Drawn, List<DrawCommand> Dropped) Draw(HeadlessHost host)
    {
        var bounded = new DrawList();
        UiRuntime.Current.Render(bounded);
        var unbounded = new DrawList { LeavesOutHidden = false };
        UiRuntime.Current.Render(unbounded);
        var dropped = DrawListCheck.Dropped(DrawListCheck.Take(bounded), DrawListCheck.Take(unbounded), Screen, host.Runtime.TextMeasurer);
        return (bounded.Commands.ToArray(), dropped);
    }

    /// <summary>How many commands the object adds to the draw list.</summary>
    static int CommandsOf(UiObject o)
    {
        var list = new DrawList();
        UiRuntime.Current.Render(list);
        int with = list.Count;
        o.Visible = false;
        list.Clear();
        UiRuntime.Current.Render(list);
        o.Visible = true;
        return with - list.Count;
    }

    [Theory]
    [InlineData("home")]
    [InlineData("chapters")]
    [InlineData("levels")]
    public void Each_page_of_the_main_menu_draws_itself_and_nothing_of_the_pages_moved_aside(string page)
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        main.m_c1.SelectedIndex = main.m_c1.GetPageIndex(page);
        main.m_glistLevels.Visible = true;
        run.Host.Frame();
        var (drawn, dropped) = Draw(run.Host);
        Assert.NotEmpty(dropped);
        Assert.Equal(page == "home", CommandsOf(main.m_btnStart) > 0);
        Assert.Equal(page == "chapters", CommandsOf(main.m_btnStartChapter1) > 0);
        Assert.Equal(page == "levels", CommandsOf(main.m_glistLevels) > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_level_draws_the_view_it_shows_and_nothing_of_the_two_others(int view)
    {
        using var run = new FrameRun(startView: view);
        run.Host.Frame();
        var (drawn, dropped) = Draw(run.Host);
        Assert.NotEmpty(dropped);
        var content = run.Content;
        Assert.Equal(view == 0, CommandsOf(content.GetChild("lblLeft")!) > 0);
        Assert.Equal(view == 1, CommandsOf(content.GetChild("sun")!) > 0);
        Assert.Equal(view == 2, CommandsOf(content.GetChild("lblRight")!) > 0);
        // of the three backgrounds one is drawn, and the floor across all three once
        Assert.Single(drawn, c => c.Kind == DrawKind.Rect && c.W == 640 && c.H == 1136);
        Assert.Single(drawn, c => c.Kind == DrawKind.Rect && c.W == 1920 && c.H == 176);
    }

    [Fact]
    public void A_level_sliding_between_two_views_draws_what_shows_of_both()
    {
        using var run = new FrameRun(startView: 0);
        run.Host.Pointer.Tap(run.Hud.m_BtnRight);
        run.Host.Advance(0.15);
        Assert.InRange(run.Content.X, -639, -1);
        var (drawn, _) = Draw(run.Host);
        Assert.Equal(2, drawn.Count(c => c.Kind == DrawKind.Rect && c.W == 640 && c.H == 1136));
    }
}
