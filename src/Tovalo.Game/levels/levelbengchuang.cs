using Level_18;

namespace Tovalo.Game;

/// <summary>
/// Level 18, the trampoline at night. The battery wakes the alien's machine and its UFO, which then hovers over the
/// trampoline: a tap on the trampoline after that wins, before it loses. The maid outfit is a rag for the alien but
/// the end of the evening on the uncle; the flower sends the girl bouncing (the trampoline is hers meanwhile) and
/// turns the view after her, and the street lamp lights once.
/// </summary>
public sealed class levelbengchuang : LevelLogic<UI_levelbengchuang, levelbengchuang.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4, UFO = 5 }

    /// <summary>Seconds from the flower, or the maid outfit on the uncle, to the view's turn.</summary>
    public const float TurnDelay = 0.5f;

    /// <summary>The street lamp has been tapped.</summary>
    public bool isCanClick;

    UI_contentbengchuang Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelbengchuang CreateView() => UI_levelbengchuang.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_n200, c.m_battery, c.m_n192);
        DropTarget(c.m_alienfixware, onDropOn_m_alienfixware);
        DropTarget(c.m_jiqimeidian, onDropOn_m_jiqimeidian);
        DropTarget(c.m_rabbitgirl, onClicked_m_rabbitgirl);
        DropTarget(c.m_unclestand1, onDropOn_m_unclestand1);
        TapTarget(c.m_youshiyigeludeng, onClicked_m_youshiyigeludeng);
        TapTarget(c.m_bengchuang, onClicked_m_bengchuang);
        LosesAt(c.m_t8);
        LosesAt(c.m_t10);
        WinsAt(c.m_t14);
    }

    public void onDropOn_m_alienfixware(string item, string target)
    {
        LogDrop(item, target);
        if (item == "n200") Step(Content.m_t11);
    }

    public void onDropOn_m_jiqimeidian(string item, string target)
    {
        LogDrop(item, target);
        if (item != "battery") return;
        Step(Content.m_t13);
        mStoryState = StoryState.UFO;
    }

    /// <summary>The girl's drop handler, named as a tap handler.</summary>
    public void onClicked_m_rabbitgirl(string item, string target)
    {
        if (item != "n192") return;
        Step(Content.m_t9);
        Delay(TurnDelay, () => m_LevelController.onBtnRightClicked());
    }

    public void onDropOn_m_unclestand1(string item, string target)
    {
        LogDrop(item, target);
        if (item != "n200") return;
        Ending(-2, Content.m_t10);
        Delay(TurnDelay, () => m_LevelController.onBtnLeftClicked());
    }

    public void onClicked_m_youshiyigeludeng()
    {
        if (isCanClick) return;
        isCanClick = true;
        Step(Content.m_t12);
    }

    public void onClicked_m_bengchuang()
    {
        if (Content.m_t9.IsPlaying) return;
        if (mStoryState == StoryState.UFO) Ending(1, Content.m_t14);
        else Ending(-1, Content.m_t8);
    }
}
