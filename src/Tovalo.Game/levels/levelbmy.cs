using Level_33;

namespace Tovalo.Game;

public sealed class levelbmy : LevelLogic<UI_level33, levelbmy.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level33 CreateView() => UI_level33.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
