using Level_15;

namespace Tovalo.Game;

/// <summary>
/// Level 15, the arm-wrestle against a far stronger rival. Nothing of the level keeps state: the banana cheers the
/// boy up, the peel becomes the dog's hat and the two eaters munch when tapped; the rotten banana decides the match,
/// a forfeit when the rival eats it, a belly ache when the uncle does, and a tap on either wrestler starts a fair
/// match that the uncle loses.
/// </summary>
public sealed class levelbanshouwan : LevelLogic<UI_levelbanshouwan, levelbanshouwan.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4, UFO = 5 }

    UI_contentbanshouwan Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelbanshouwan CreateView() => UI_levelbanshouwan.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_banana1, c.m_bananapi, c.m_lanbanana);
        DropTarget(c.m_unclechi, onDropOn_m_unclechi);
        DropTarget(c.m_duishouchi, onDropOn_m_duishouchi);
        DropTarget(c.m_dogwaitbanana, onDropOn_m_dogwaitbanana);
        DropTarget(c.m_boysit1, onDropOn_m_boysit1);
        TapTarget(c.m_eatba1, onClicked_m_eatba1);
        TapTarget(c.m_eatba2, onClicked_m_eatba2);
        TapTarget(c.m_unclechi, onClicked_m_unclechi);
        TapTarget(c.m_duishouchi, onClicked_m_duishouchi);
        LosesAt(c.m_t5);
        LosesAt(c.m_t7);
        WinsAt(c.m_t6);
    }

    public void onDropOn_m_boysit1(string item, string target)
    {
        LogDrop(item, target);
        if (item == "banana1") Step(Content.m_t1);
    }

    public void onDropOn_m_dogwaitbanana(string item, string target)
    {
        LogDrop(item, target);
        if (item == "bananapi") Step(Content.m_t4);
    }

    public void onDropOn_m_duishouchi(string item, string target)
    {
        LogDrop(item, target);
        if (item == "lanbanana") Ending(1, Content.m_t6);
    }

    public void onDropOn_m_unclechi(string item, string target)
    {
        LogDrop(item, target);
        if (item == "lanbanana") Ending(-2, Content.m_t5);
    }

    public void onClicked_m_eatba1() => Step(Content.m_t2);

    public void onClicked_m_eatba2() => Step(Content.m_t3);

    public void onClicked_m_unclechi() => Ending(-1, Content.m_t7);

    public void onClicked_m_duishouchi() => Ending(-1, Content.m_t7);
}
