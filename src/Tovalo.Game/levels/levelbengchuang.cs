using Level_18;

namespace Tovalo.Game;

public sealed class levelbengchuang : LevelLogic<UI_levelbengchuang, levelbengchuang.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelbengchuang CreateView() => UI_levelbengchuang.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
