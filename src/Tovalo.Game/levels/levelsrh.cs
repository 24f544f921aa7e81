using Level_28;

namespace Tovalo.Game;

/// <summary>
/// Level 28, the hungry flower in the gallery: the man-eating flower eats what it is given (the picture frame loses);
/// the second flower, framed, becomes an exhibit and wins. The curtain opens at the first tap (its own transition,
/// input stays free) and lets a visitor in at the second; later taps do nothing.
/// </summary>
public sealed class levelsrh : LevelLogic<UI_level28, levelsrh.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Taps on the curtain that have acted, at most 2.</summary>
    public int num;

    UI_content28 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level28 CreateView() => UI_level28.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_xiangchang, c.m_shitou, c.m_xiangkuang);
        DropTarget(c.m_shirenhua, onDropOn_m_shirenhua);
        DropTarget(c.m_n101, onDropOn_m_n101);
        TapTarget(c.m_chuanghu, onClicked_m_chuanghu);
        WinsAt(c.m_t5);
        LosesAt(c.m_t2);
    }

    public void onClicked_m_chuanghu()
    {
        if (num == 0)
        {
            PlayDirect(Content.m_chuanghu.m_t1);
            num = 1;
        }
        else if (num == 1)
        {
            Step(Content.m_t4);
            num = 2;
        }
    }

    public void onDropOn_m_shirenhua(string item, string target)
    {
        LogDrop(item, target);
        if (item == "xiangchang") Step(Content.m_t1);
        else if (item == "shitou") Step(Content.m_t3);
        else if (item == "xiangkuang") Ending(-1, Content.m_t2);
    }

    public void onDropOn_m_n101(string item, string target)
    {
        LogDrop(item, target);
        if (item == "xiangkuang") Ending(1, Content.m_t5);
    }
}
