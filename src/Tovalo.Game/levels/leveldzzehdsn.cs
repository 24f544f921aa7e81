using Level_35;

namespace Tovalo.Game;

public sealed class leveldzzehdsn : LevelLogic<UI_level35, leveldzzehdsn.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level35 CreateView() => UI_level35.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
