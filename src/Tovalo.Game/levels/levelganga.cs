using Level_11;

namespace Tovalo.Game;

/// <summary>
/// An awkward moment at the pool: the uncle's trunks are about to give up. The dog eats the ham, then takes the fresh
/// trunks to the uncle (the view follows it), a lady in the crowd cheers, and a tap on the uncle in his new trunks is
/// a stylish dive. A tap on the uncle before that leaves his trunks on the board. The safe shows its code panel,
/// which has no logic.
/// </summary>
public sealed class levelganga : LevelLogic<UI_levelganga, levelganga.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, hecai = 3, geigou = 4, youku = 5 }

    /// <summary>The dog ate the ham.</summary>
    public bool isEatHuoTui;
    /// <summary>The dog took the trunks to the uncle.</summary>
    public bool isDog;
    /// <summary>The lady in the crowd cheered.</summary>
    public bool isHecai;

    UI_contentganga Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelganga CreateView() => UI_levelganga.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onRight;

    protected override void Wire()
    {
        var c = Content;
        TapTarget(c.m_unclereadytojump, onClicked_m_unclereadytojump);
        TapTarget(c.m_uncleyouyongku, onClicked_m_uncleyouyongku);
        DropTarget(c.m_unclereadytojump, onDropOn_m_unclereadytojump);
        PickUp(c.m_yongku1, c.m_yongku2, c.m_huotui1);
        TapTarget(c.m_savecase, onClicked_m_savecase);
        TapTarget(c.m_nvguanzhong, onClicked_m_nvguanzhong);
        DropTarget(c.m_dogwaitneiku, onDropOn_m_dogwaitneiku);
        LosesAt(c.m_t7);
        WinsAt(c.m_t9);
        c.m_t5.SetHook("turnmid", turnmid);
        c.m_t5.SetHook("turnright", turnright);
    }

    public void onClicked_m_unclereadytojump() => Ending(-1, Content.m_t7);

    public void onDropOn_m_unclereadytojump(string item, string target)
    {
        LogDrop(item, target);
        if (item == "yongku2") Step(Content.m_t8);
    }

    public void onClicked_m_uncleyouyongku()
    {
        if (isDog && isHecai) Ending(1, Content.m_t9);
    }

    public void onClicked_m_savecase() => Step(Content.m_t3);

    public void onClicked_m_nvguanzhong()
    {
        Step(Content.m_t6);
        isHecai = true;
    }

    public void onDropOn_m_dogwaitneiku(string item, string target)
    {
        LogDrop(item, target);
        if (item == "huotui1")
        {
            isEatHuoTui = true;
            Step(Content.m_t4);
        }
        else if (item == "yongku1" && isEatHuoTui)
        {
            Step(Content.m_t5);
            isDog = true;
        }
    }

    public void turnmid() => PressArrow(right: true);

    public void turnright() => PressArrow(right: true);
}
