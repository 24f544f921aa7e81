using Level_21;

namespace Tovalo.Game;

public sealed class levelskdds : LevelLogic<UI_level21, levelskdds.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level21 CreateView() => UI_level21.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
