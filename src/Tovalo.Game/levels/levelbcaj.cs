using Level_22;

namespace Tovalo.Game;

public sealed class levelbcaj : LevelLogic<UI_level22, levelbcaj.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level22 CreateView() => UI_level22.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
