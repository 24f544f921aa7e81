using Level_19;

namespace Tovalo.Game;

/// <summary>
/// Level 19, the hot-air balloon. The gas bottle by the shed is the one thing to give the uncle in his basket: with it
/// the burner lights and he rises into the clouds; a tap on him sends him off without it.
/// </summary>
public sealed class levelreqiqiu : LevelLogic<UI_levelreqiqiu, levelreqiqiu.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4, UFO = 5 }

    UI_contentreqiqiu Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelreqiqiu CreateView() => UI_levelreqiqiu.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_lachi);
        DropTarget(c.m_uncleqiqiu, onDropOn_m_uncleqiqiu);
        TapTarget(c.m_uncleqiqiu, onClicked_m_uncleqiqiu);
        LosesAt(c.m_t2);
        WinsAt(c.m_t1);
    }

    public void onDropOn_m_uncleqiqiu(string item, string target)
    {
        LogDrop(item, target);
        if (item == "lachi") Ending(1, Content.m_t1);
    }

    public void onClicked_m_uncleqiqiu() => Ending(-1, Content.m_t2);
}
