using Level_10;

namespace Tovalo.Game;

public sealed class levelquanji : LevelLogic<UI_levelquanji, levelquanji.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelquanji CreateView() => UI_levelquanji.CreateInstance();

    protected override int? StartView => null;

    protected override void Wire() { }
}
