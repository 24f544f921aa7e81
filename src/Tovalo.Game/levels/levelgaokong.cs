using Level_20;

namespace Tovalo.Game;

public sealed class levelgaokong : LevelLogic<UI_levelgaokong, levelgaokong.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelgaokong CreateView() => UI_levelgaokong.CreateInstance();

    protected override int? StartView => 0;

    protected override void Wire() { }
}
