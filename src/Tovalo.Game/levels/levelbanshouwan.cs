using Level_15;

namespace Tovalo.Game;

public sealed class levelbanshouwan : LevelLogic<UI_levelbanshouwan, levelbanshouwan.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_levelbanshouwan CreateView() => UI_levelbanshouwan.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
