using Level_05;

namespace Tovalo.Game;

public sealed class levelhuayanghuabing : LevelLogic<UI_levelhuayanghuabing, levelhuayanghuabing.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelhuayanghuabing CreateView() => UI_levelhuayanghuabing.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
