using Level_02;

namespace Tovalo.Game;

/// <summary>
/// Level 2, lighting the stadium torch. Three console buttons replay the floodlights, the fan and the drum; the loose
/// button fits the torch's empty socket, where the torch's own ignition button then shows; a tap on that button wins
/// (the torch is electric and lights itself). Fire of any kind on the torch shorts it out: the lighter, the matches
/// and the magnifier share one losing ending.
/// </summary>
public sealed class leveldianranhuoju : LevelLogic<UI_leveldianranhuoju, leveldianranhuoju.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    UI_contentdianranhuoju Content => m_UI_LevelCurrent.m_Content;

    protected override UI_leveldianranhuoju CreateView() => UI_leveldianranhuoju.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        TapTarget(c.m_anniu1, onClicked_m_anniu1);
        TapTarget(c.m_anniu2, onClicked_m_anniu2);
        TapTarget(c.m_anniu3, onClicked_m_anniu3);
        PickUp(c.m_fangdajing, c.m_lighter, c.m_huochai, c.m_anniu4);
        TapTarget(c.m_anniu5, onClicked_m_anniu5);
        DropTarget(c.m_huoju, onDropOn_m_huoju);
        LosesAt(c.m_t6);
        LosesAt(c.m_t7);
        LosesAt(c.m_t8);
        WinsAt(c.m_t5);
    }

    public void onClicked_m_anniu1() => Step(Content.m_t1);

    public void onClicked_m_anniu2() => Step(Content.m_t2);

    public void onClicked_m_anniu3() => Step(Content.m_t3);

    // No condition here: the button can only be tapped once the package's socket step has shown it.
    public void onClicked_m_anniu5() => Ending(1, Content.m_t5);

    public void onDropOn_m_huoju(string item, string target)
    {
        LogDrop(item, target);
        var c = Content;
        if (item == "anniu4") Step(c.m_t4);
        else if (item == "lighter") Ending(-1, c.m_t8);
        else if (item == "huochai") Ending(-1, c.m_t7);
        else if (item == "fangdajing") Ending(-1, c.m_t6);
    }
}
