using Level_28;

namespace Tovalo.Game;

public sealed class levelsrh : LevelLogic<UI_level28, levelsrh.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level28 CreateView() => UI_level28.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
