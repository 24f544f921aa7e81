/*
 * Opens the real main menu once and checks that nothing is logged as a warning.
 */
namespace Tovalo.Game.Tests.Menu;

public class MenuSmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var run = new MenuRun();
        var menu = run.OpenMenu();
        Assert.NotNull(menu.m_UI_UIMain);
        Assert.Empty(run.Warnings);
    }
}
