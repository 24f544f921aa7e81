using Level_16;

namespace Tovalo.Game;

/// <summary>
/// Level 16, the slobber ball: four balls for the boy on the mound, and only the one the dog has licked beats the
/// batter. The endings turn the view themselves: the clean ball and the licked one by pressing the arrows at their
/// labels, the wooden ball's shavings by setting the view directly, all under the ending's lock.
/// </summary>
public sealed class levelbaseball : LevelLogic<UI_levelbaseball, levelbaseball.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4, UFO = 5 }

    UI_contentbaseball Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelbaseball CreateView() => UI_levelbaseball.CreateInstance();

    protected override int? StartView => 0;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_muqiu1, c.m_qianqiuball1, c.m_bangqiu1, c.m_koushuibangqiu);
        DropTarget(c.m_bangqiuboy, onDropOn_m_bangqiuboy);
        DropTarget(c.m_dogwaitbangqiu, onDropOn_m_dogwaitbangqiu);
        LosesAt(c.m_t1);
        LosesAt(c.m_t2);
        LosesAt(c.m_t3);
        WinsAt(c.m_t5);
        c.m_t1.SetHook("turnmid1", turnmid1);
        c.m_t1.SetHook("turnright1", turnright1);
        c.m_t1.SetHook("turnmid2", turnmid2);
        c.m_t5.SetHook("turnmid3", turnmid3);
        c.m_t5.SetHook("turnright3", turnright3);
        c.m_t3.SetHook("mid", turn);
        c.m_t3.SetHook("mid1", turn);
        c.m_t3.SetHook("right", turn2);
        c.m_t3.SetHook("left", turn1);
    }

    public void onDropOn_m_bangqiuboy(string item, string target)
    {
        LogDrop(item, target);
        var c = Content;
        if (item == "muqiu1") Ending(-3, c.m_t3);
        else if (item == "bangqiu1") Ending(-1, c.m_t1);
        else if (item == "qianqiuball1") Ending(-2, c.m_t2);
        else if (item == "koushuibangqiu") Ending(1, c.m_t5);
    }

    public void onDropOn_m_dogwaitbangqiu(string item, string target)
    {
        LogDrop(item, target);
        if (item == "bangqiu1") Step(Content.m_t4);
    }

    public void turnmid1() => PressArrow(right: true);

    public void turnright1() => PressArrow(right: true);

    public void turnmid3() => PressArrow(right: true);

    public void turnright3() => PressArrow(right: true);

    public void turnmid2() => PressArrow(right: false);

    public void turn1() => SetView(0);

    public void turn() => SetView(1);

    public void turn2() => SetView(2);
}
