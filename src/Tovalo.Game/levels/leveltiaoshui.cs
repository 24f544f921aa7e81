using Level_09;

namespace Tovalo.Game;

public sealed class leveltiaoshui : LevelLogic<UI_leveltiaoshui, leveltiaoshui.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_leveltiaoshui CreateView() => UI_leveltiaoshui.CreateInstance();

    protected override int? StartView => 2;

    protected override void Wire() { }
}
