using Level_13;

namespace Tovalo.Game;

public sealed class leveljijian : LevelLogic<UI_leveljijian, leveljijian.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_leveljijian CreateView() => UI_leveljijian.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
