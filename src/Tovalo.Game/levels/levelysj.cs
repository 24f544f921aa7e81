using Level_40;

namespace Tovalo.Game;

public sealed class levelysj : LevelLogic<UI_level40, levelysj.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level40 CreateView() => UI_level40.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
