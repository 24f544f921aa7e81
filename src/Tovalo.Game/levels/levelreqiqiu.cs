using Level_19;

namespace Tovalo.Game;

public sealed class levelreqiqiu : LevelLogic<UI_levelreqiqiu, levelreqiqiu.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelreqiqiu CreateView() => UI_levelreqiqiu.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
