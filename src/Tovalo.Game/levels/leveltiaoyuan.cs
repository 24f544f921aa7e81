using Level_17;

namespace Tovalo.Game;

public sealed class leveltiaoyuan : LevelLogic<UI_leveltiaoyuan, leveltiaoyuan.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_leveltiaoyuan CreateView() => UI_leveltiaoyuan.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
