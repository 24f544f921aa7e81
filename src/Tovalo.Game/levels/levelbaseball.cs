using Level_16;

namespace Tovalo.Game;

public sealed class levelbaseball : LevelLogic<UI_levelbaseball, levelbaseball.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelbaseball CreateView() => UI_levelbaseball.CreateInstance();

    protected override int? StartView => 0;

    protected override void Wire() { }
}
