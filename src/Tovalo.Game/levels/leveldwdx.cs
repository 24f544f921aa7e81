using Level_30;

namespace Tovalo.Game;

public sealed class leveldwdx : LevelLogic<UI_level30, leveldwdx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level30 CreateView() => UI_level30.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
