using Level_12;

namespace Tovalo.Game;

public sealed class levelface : LevelLogic<UI_levelface, levelface.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelface CreateView() => UI_levelface.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
