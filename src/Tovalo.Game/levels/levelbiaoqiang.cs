using Level_14;

namespace Tovalo.Game;

/// <summary>
/// The javelin throw. The gold javelin makes the uncle's throw a world record; a wooden one flops and he flies
/// instead, the silver one pins him to the line, and a touch of the silver or the gold rack brings every javelin
/// down. The first wooden javelin is for the high thrower, the second a toy for the dog, and the wooden rack hands
/// out a third. The throws press the left arrow as they fly, so the view follows them.
/// </summary>
public sealed class levelbiaoqiang : LevelLogic<UI_levelbiaoqiang, levelbiaoqiang.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4, readingbook = 5, highskill = 6 }

    UI_contentbiaoqiang Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelbiaoqiang CreateView() => UI_levelbiaoqiang.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onRight;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_mubiaoqiang1, c.m_mubiaoqiang2, c.m_jinbiaoqiang1, c.m_yinbiaoqiang1, c.m_mubiaoqiang3);
        DropTarget(c.m_highthrower, onDropOn_m_highthrower);
        DropTarget(c.m_unclereadytothrow, onDropOn_m_unclereadytothrow);
        DropTarget(c.m_dogwaitbiaoqiang, onDropOn_m_dogwaitbiaoqiang);
        TapTarget(c.m_mubiaoqiangkuang, onClicked_m_mubiaoqiangkuang);
        TapTarget(c.m_yinbiaoqiangkuang, onClicked_m_yinbiaoqiangkuang);
        TapTarget(c.m_jinbiaoqiangkuang, onClicked_m_jinbiaoqiangkuang);
        LosesAt(c.m_t6);
        LosesAt(c.m_t3);
        LosesAt(c.m_t5);
        WinsAt(c.m_t4);
        c.m_t4.SetHook("turnmid1", turnmid1);
        c.m_t4.SetHook("turnleft1", turnleft1);
        c.m_t5.SetHook("turnmid2", turnmid2);
        c.m_t5.SetHook("turnleft2", turnleft2);
        c.m_t3.SetHook("turnmid", turnmid);
        c.m_t1.SetHook("turnleft", turnleft);
        c.m_t2.SetHook("turnmid3", turnmid3);
        c.m_t2.SetHook("turnleft3", turnleft3);
    }

    public void onDropOn_m_highthrower(string item, string target)
    {
        LogDrop(item, target);
        if (item != "mubiaoqiang1") return;
        mStoryState = StoryState.highskill;
        Step(Content.m_t2);
    }

    public void onDropOn_m_unclereadytothrow(string item, string target)
    {
        LogDrop(item, target);
        var c = Content;
        switch (item)
        {
            case "mubiaoqiang2": Ending(-1, c.m_t3); break;
            case "yinbiaoqiang1": Ending(-3, c.m_t5); break;
            case "jinbiaoqiang1": Ending(1, c.m_t4); break;
            case "mubiaoqiang3": Ending(-1, c.m_t3); break;
        }
    }

    public void onDropOn_m_dogwaitbiaoqiang(string item, string target)
    {
        LogDrop(item, target);
        if (item == "mubiaoqiang2") Step(Content.m_t1);
    }

    public void onClicked_m_mubiaoqiangkuang() => Step(Content.m_t7);

    public void onClicked_m_yinbiaoqiangkuang() => Ending(-2, Content.m_t6);

    public void onClicked_m_jinbiaoqiangkuang() => Ending(-2, Content.m_t6);

    // every view label of the throws presses the left arrow: one view on from the frame's record, none past the left
    public void turnmid1() => PressArrow(right: false);
    public void turnleft1() => PressArrow(right: false);
    public void turnmid2() => PressArrow(right: false);
    public void turnleft2() => PressArrow(right: false);
    public void turnmid() => PressArrow(right: false);
    public void turnleft() => PressArrow(right: false);
    public void turnmid3() => PressArrow(right: false);
    public void turnleft3() => PressArrow(right: false);
}
