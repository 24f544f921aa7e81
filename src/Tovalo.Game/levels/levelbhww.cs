using Level_37;

namespace Tovalo.Game;

/// <summary>
/// Level 37, the wilting flower with a spider on its web: the spray chases the spider off, and only then does the
/// running fan's breeze on the flower win; the fan before that, or a tap on the flower, startles the spider into
/// eating it. The fan runs after a tap, two batteries from the bag the scissors cut open, and a second tap.
/// </summary>
public sealed class levelbhww : LevelLogic<UI_level37, levelbhww.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The spider has been sprayed.</summary>
    public bool chongzi;

    /// <summary>The fan's progress: 1 opened, 2 and 3 a battery in, 4 running.</summary>
    public int state;

    UI_content37 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level37 CreateView() => UI_level37.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_shachongqi, c.m_jiandao, c.m_diianchi1, c.m_dianchi2, c.m_fengshan2);
        DropTarget(c.m_dianchidai, onDropOn_m_dianchidai);
        DropTarget(c.m_zhizhu, onDropOn_m_zhizhu);
        DropTarget(c.m_hua, onDropOn_m_hua);
        DropTarget(c.m_fengshan, onDropOn_m_fengshan);
        TapTarget(c.m_fengshan, onClicked_m_fengshan);
        TapTarget(c.m_hua, onClicked_m_hua);
        WinsAt(c.m_t8);
        LosesAt(c.m_t6);
        LosesAt(c.m_t10);
    }

    public void onDropOn_m_dianchidai(string item, string target)
    {
        LogDrop(item, target);
        if (item == "jiandao") Step(Content.m_t1);
    }

    public void onDropOn_m_zhizhu(string item, string target)
    {
        LogDrop(item, target);
        if (item != "shachongqi") return;
        Step(Content.m_t7);
        chongzi = true;
    }

    public void onClicked_m_fengshan()
    {
        if (state == 0) Step(Content.m_t2);
        else if (state == 3) Step(Content.m_t5);
        else return;
        state++;
    }

    public void onDropOn_m_fengshan(string item, string target)
    {
        LogDrop(item, target);
        if (item != "diianchi1" && item != "dianchi2") return;
        if (state == 1) Step(Content.m_t3);
        else if (state == 2) Step(Content.m_t4);
        else return;
        state++;
    }

    public void onClicked_m_hua()
    {
        if (!chongzi) Ending(-1, Content.m_t10);
    }

    public void onDropOn_m_hua(string item, string target)
    {
        LogDrop(item, target);
        if (item != "fengshan2") return;
        if (chongzi) Ending(1, Content.m_t8);
        else Ending(-1, Content.m_t6);
    }
}
