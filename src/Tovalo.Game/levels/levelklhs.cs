using Level_26;

namespace Tovalo.Game;

/// <summary>
/// Level 26, the dinosaur skeleton: its leg bone, tail bone and horn piece back in their places, in any order, and the
/// machine brings it back to life; a second after, the view follows it to the right for a game of fetch. The leg or
/// the tail bone given to the dog is gone with it; the bone piece in the stone, broken by the hammer, is only a treat.
/// </summary>
public sealed class levelklhs : LevelLogic<UI_level26, levelklhs.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Seconds from the winning tap to the turn of the view.</summary>
    public const float TurnDelay = 1f;

    /// <summary>Bones put into their slots.</summary>
    public int num;

    UI_content26 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level26 CreateView() => UI_level26.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_chuizi, c.m_tuigu, c.m_weigu, c.m_jiaogu1, c.m_jiaogu);
        DropTarget(c.m_shitou, onDropOn_m_shitou);
        DropTarget(c.m_n110, onDropOn_m_n110);
        DropTarget(c.m_erha, onDropOn_m_erha);
        DropTarget(c.m_n112, onDropOn_m_n112);
        DropTarget(c.m_n111, onDropOn_m_n111);
        TapTarget(c.m_jiqi, onClicked_m_jiqi);
        WinsAt(c.m_t9);
        LosesAt(c.m_t6);
        LosesAt(c.m_t7);
    }

    public void onDropOn_m_shitou(string item, string target)
    {
        LogDrop(item, target);
        if (item == "chuizi") Step(Content.m_t1);
    }

    public void onDropOn_m_n110(string item, string target)
    {
        LogDrop(item, target);
        if (item != "tuigu") return;
        Step(Content.m_t3);
        num++;
    }

    public void onDropOn_m_n112(string item, string target)
    {
        LogDrop(item, target);
        if (item != "weigu") return;
        Step(Content.m_t2);
        num++;
    }

    public void onDropOn_m_n111(string item, string target)
    {
        LogDrop(item, target);
        if (item != "jiaogu") return;
        Step(Content.m_t4);
        num++;
    }

    public void onDropOn_m_erha(string item, string target)
    {
        LogDrop(item, target);
        if (item == "tuigu") Ending(-1, Content.m_t7);
        else if (item == "weigu") Ending(-1, Content.m_t6);
        else if (item == "jiaogu1") Step(Content.m_t5);
    }

    public void onClicked_m_jiqi()
    {
        if (num != 3) return;
        Ending(1, Content.m_t9);
        // the delay ends with the level, should the player leave before it falls due
        Delay(TurnDelay, () => ArrowOperation(right: true));
    }
}
