using Level_24;

namespace Tovalo.Game;

public sealed class levelxkyh : LevelLogic<UI_level24, levelxkyh.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level24 CreateView() => UI_level24.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
