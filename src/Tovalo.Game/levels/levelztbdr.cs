using Level_34;

namespace Tovalo.Game;

public sealed class levelztbdr : LevelLogic<UI_level34, levelztbdr.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level34 CreateView() => UI_level34.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
