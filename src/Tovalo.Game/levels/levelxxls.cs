using Level_39;

namespace Tovalo.Game;

public sealed class levelxxls : LevelLogic<UI_level39, levelxxls.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level39 CreateView() => UI_level39.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
