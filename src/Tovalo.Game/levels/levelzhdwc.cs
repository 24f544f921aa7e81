using Level_36;

namespace Tovalo.Game;

public sealed class levelzhdwc : LevelLogic<UI_level36, levelzhdwc.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level36 CreateView() => UI_level36.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
