using Level_37;

namespace Tovalo.Game;

public sealed class levelbhww : LevelLogic<UI_level37, levelbhww.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level37 CreateView() => UI_level37.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
