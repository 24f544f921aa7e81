using Level_06;

namespace Tovalo.Game;

public sealed class levelsheji : LevelLogic<UI_levelsheji, levelsheji.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelsheji CreateView() => UI_levelsheji.CreateInstance();

    protected override int? StartView => null;

    protected override void Wire() { }
}
