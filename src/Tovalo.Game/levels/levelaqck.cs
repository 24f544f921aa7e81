using Level_38;

namespace Tovalo.Game;

public sealed class levelaqck : LevelLogic<UI_level38, levelaqck.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level38 CreateView() => UI_level38.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
