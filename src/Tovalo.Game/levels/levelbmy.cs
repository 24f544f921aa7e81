using Level_33;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>
/// Level 33, the terracotta warriors: only the second one hides a treasure. The first tool on it is a step, the other
/// tool given next wins; a tool on either of the others loses (the warrior crumbles).
/// </summary>
public sealed class levelbmy : LevelLogic<UI_level33, levelbmy.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The second warrior has not been hit yet.</summary>
    public bool can = true;

    UI_content33 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level33 CreateView() => UI_level33.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_chanzi, c.m_chuizi);
        DropTarget(c.m_n95, onDropOn_m_n95);
        DropTarget(c.m_n96, onDropOn_m_n96);
        DropTarget(c.m_n97, onDropOn_m_n97);
        WinsAt(c.m_t4);
        WinsAt(c.m_t6);
        LosesAt(c.m_t9);
    }

    public void onDropOn_m_n95(string item, string target)
    {
        LogDrop(item, target);
        if (item == "chanzi") Crumbles(Content.m_t2);
        else if (item == "chuizi") Crumbles(Content.m_t1);
    }

    public void onDropOn_m_n97(string item, string target)
    {
        LogDrop(item, target);
        if (item == "chanzi") Crumbles(Content.m_t8);
        else if (item == "chuizi") Crumbles(Content.m_t7);
    }

    public void onDropOn_m_n96(string item, string target)
    {
        LogDrop(item, target);
        if (item == "chanzi")
        {
            if (can)
            {
                Step(Content.m_t5);
                can = false;
            }
            else Ending(1, Content.m_t6);
        }
        else if (item == "chuizi")
        {
            if (can)
            {
                Step(Content.m_t3);
                can = false;
            }
            else Ending(1, Content.m_t4);
        }
    }

    /// <summary>The tool's blow on a wrong warrior, and at once the losing ending. The blow's half second reopens
    /// input while the ending plays; the latched ending keeps the other tool from acting.</summary>
    void Crumbles(UiTransition blow)
    {
        Step(blow);
        Ending(-1, Content.m_t9);
    }
}
