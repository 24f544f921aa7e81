using Level_08;

namespace Tovalo.Game;

public sealed class levelbenpao : LevelLogic<UI_levelbenpao, levelbenpao.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelbenpao CreateView() => UI_levelbenpao.CreateInstance();

    protected override int? StartView => 2;

    protected override void Wire() { }
}
