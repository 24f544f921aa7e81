using Level_10;

namespace Tovalo.Game;

/// <summary>
/// The boxing class. The boy's gloves let him punch the bag once; the other pair goes onto the uncle, and then a tap
/// on the husky rings the bell for the uncle's combo. A punch on the bag with bare fists loses. The key opens the
/// closet door and decides nothing.
/// </summary>
public sealed class levelquanji : LevelLogic<UI_levelquanji, levelquanji.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4, readingbook = 5 }

    /// <summary>The boy may still punch the bag.</summary>
    public bool cankick = true;

    /// <summary>Who wears gloves: 0 nobody, 1 the boy, 2 the uncle.</summary>
    public int state;

    /// <summary>Seconds after the winning ending starts at which the view moves one to the left, to the combo.</summary>
    public const float ComboViewDelay = 0.35f;

    UI_contentquanji Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelquanji CreateView() => UI_levelquanji.CreateInstance();

    // the start view is the scene's (the ring, in the middle)
    protected override int? StartView => null;

    protected override void AfterInit() => Content.m_c1.SelectedIndex = 0;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_redboxer, c.m_redboxer2, c.m_yellowkey);
        DropTarget(c.m_boy, onDropOn_m_boy);
        DropTarget(c.m_dashu1, onDropOn_m_dashu1);
        DropTarget(c.m_mensuo, onDropOn_m_mensuo);
        TapTarget(c.m_shadai, onClicked_m_shadai);
        TapTarget(c.m_erha, onClicked_m_erha);
        LosesAt(c.m_t1);
        WinsAt(c.m_t6);
    }

    public void onDropOn_m_boy(string item, string target)
    {
        // the boy takes gloves only while nobody wears any: given after the uncle's they would leave no ending
        if (item != "redboxer" || state != 0) return;
        state = 1;
        Step(Content.m_t2);
    }

    public void onDropOn_m_dashu1(string item, string target)
    {
        if (item != "redboxer2") return;
        state = 2;
        Step(Content.m_t4);
    }

    public void onDropOn_m_mensuo(string item, string target)
    {
        if (item == "yellowkey") Step(Content.m_t5);
    }

    public void onClicked_m_shadai()
    {
        if (state == 0) Ending(-1, Content.m_t1);
        else if (state == 1 && cankick)
        {
            cankick = false;
            Step(Content.m_t3);
        }
    }

    public void onClicked_m_erha()
    {
        if (state != 2) return;
        Ending(1, Content.m_t6);
        Delay(ComboViewDelay, () => ArrowOperation(right: false));
    }
}
