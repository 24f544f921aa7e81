using Level_11;

namespace Tovalo.Game;

public sealed class levelganga : LevelLogic<UI_levelganga, levelganga.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelganga CreateView() => UI_levelganga.CreateInstance();

    protected override int? StartView => 2;

    protected override void Wire() { }
}
