using Level_26;

namespace Tovalo.Game;

public sealed class levelklhs : LevelLogic<UI_level26, levelklhs.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level26 CreateView() => UI_level26.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
