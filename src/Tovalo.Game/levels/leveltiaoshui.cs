using Level_09;

namespace Tovalo.Game;

/// <summary>
/// The diving tower: the boy on the platform is too scared to jump. The battery goes into the speaker, three taps on
/// the speaker start the music, and then a tap on the boy makes him dive; a tap on him before the music makes him
/// fall. The lamp post flickers when tapped and decides nothing.
/// </summary>
public sealed class leveltiaoshui : LevelLogic<UI_leveltiaoshui, leveltiaoshui.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, dianchiready = 4, yinyueready = 5 }

    /// <summary>Taps on the speaker counted once its battery is in.</summary>
    public int clickedTimes;

    UI_contenttiaoshui Content => m_UI_LevelCurrent.m_Content;

    protected override UI_leveltiaoshui CreateView() => UI_leveltiaoshui.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onRight;

    protected override void Wire()
    {
        var c = Content;
        TapTarget(c.m_level09dengzhu, onClicked_m_level09dengzhu);
        TapTarget(c.m_boyscared, onClicked_m_boyscared);
        DropTarget(c.m_yinxiang, onDropOn_m_yinxiang);
        PickUp(c.m_dianchi);
        TapTarget(c.m_yinxiang, onClicked_m_yinxiang);
        LosesAt(c.m_t1);
        WinsAt(c.m_t4);
    }

    public void onDropOn_m_yinxiang(string item, string target)
    {
        LogDrop(item, target);
        if (item != "dianchi") return;
        Step(Content.m_t5);
        mStoryState = StoryState.dianchiready;
    }

    public void onClicked_m_yinxiang()
    {
        if (mStoryState != StoryState.dianchiready) return;
        clickedTimes++;
        Step(Content.m_t5);
        if (clickedTimes is 1 or 2) Step(Content.m_t5);
        else if (clickedTimes == 3)
        {
            Step(Content.m_t2);
            mStoryState = StoryState.yinyueready;
        }
    }

    public void onClicked_m_boyscared()
    {
        if (mStoryState == StoryState.yinyueready)
        {
            Sound("tiaoqi");
            Ending(1, Content.m_t4);
        }
        else Ending(-1, Content.m_t1);
    }

    public void onClicked_m_level09dengzhu() => Step(Content.m_t3);
}
