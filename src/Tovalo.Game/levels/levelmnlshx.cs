using Level_29;

namespace Tovalo.Game;

public sealed class levelmnlshx : LevelLogic<UI_level29, levelmnlshx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level29 CreateView() => UI_level29.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
