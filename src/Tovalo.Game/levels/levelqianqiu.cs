using Level_07;

namespace Tovalo.Game;

public sealed class levelqianqiu : LevelLogic<UI_levelqianqiu, levelqianqiu.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelqianqiu CreateView() => UI_levelqianqiu.CreateInstance();

    protected override int? StartView => null;

    protected override void Wire() { }
}
