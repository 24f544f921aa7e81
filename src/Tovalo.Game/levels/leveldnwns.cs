using Level_27;

namespace Tovalo.Game;

public sealed class leveldnwns : LevelLogic<UI_level27, leveldnwns.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level27 CreateView() => UI_level27.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
