using Level_23;

namespace Tovalo.Game;

public sealed class levelzjdx : LevelLogic<UI_level23, levelzjdx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level23 CreateView() => UI_level23.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
