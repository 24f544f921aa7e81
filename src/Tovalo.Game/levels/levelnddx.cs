using Level_25;

namespace Tovalo.Game;

public sealed class levelnddx : LevelLogic<UI_level25, levelnddx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level25 CreateView() => UI_level25.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
