using Level_31;

namespace Tovalo.Game;

public sealed class levelbcaj2 : LevelLogic<UI_level31, levelbcaj2.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level31 CreateView() => UI_level31.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
