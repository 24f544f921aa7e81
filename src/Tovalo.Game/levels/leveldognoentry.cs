using Level_01;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>
/// Level 1: a door with a sign that bars dogs. The pen on the sign turns it into a welcome sign; a tap on the door
/// then lets the dog in, and a tap before that gets it shown out.
/// </summary>
public sealed class leveldognoentry : LevelLogic<UI_leveldognoentry, leveldognoentry.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    UI_contentdognoentry Content => m_UI_LevelCurrent.m_Content;

    protected override UI_leveldognoentry CreateView() => UI_leveldognoentry.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_ItemPen);
        DropTarget(c.m_ItemDogNoEntryLabel, onDropOn_m_ItemDogNoEntryLabel);
        TapTarget(c.m_n71, onClicked_m_n71);
        LosesAt(c.m_t1);
        WinsAt(c.m_t3);
    }

    public void onDropOn_m_ItemDogNoEntryLabel(string item, string target)
    {
        LogDrop(item, target);
        if (item == "ItemPen")
        {
            Step(Content.m_t2);
            mStoryState = StoryState.labelready;
        }
    }

    public void onClicked_m_n71()
    {
        if (mStoryState == StoryState.labelready) Ending(1, Content.m_t3);
        else Ending(-1, Content.m_t1);
    }
}
