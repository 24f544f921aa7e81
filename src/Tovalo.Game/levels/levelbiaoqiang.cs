using Level_14;

namespace Tovalo.Game;

public sealed class levelbiaoqiang : LevelLogic<UI_levelbiaoqiang, levelbiaoqiang.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelbiaoqiang CreateView() => UI_levelbiaoqiang.CreateInstance();

    protected override int? StartView => 2;

    protected override void Wire() { }
}
