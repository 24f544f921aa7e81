using Level_32;

namespace Tovalo.Game;

public sealed class levelnhdr : LevelLogic<UI_level32, levelnhdr.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    protected override UI_level32 CreateView() => UI_level32.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire() { }
}
