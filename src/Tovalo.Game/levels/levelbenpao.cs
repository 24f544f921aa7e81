using Level_08;

namespace Tovalo.Game;

/// <summary>
/// Level 8, the obstacle sprint. Four hazards lie on the uncle's track: the bag covers the banana peel, the mop dries
/// the puddle, the hammer breaks the stone and the floor tile fills the hole. A tap on the uncle starts his run, which
/// ends at the first hazard still there; with all four gone he wins. The phone on the stick is a side step.
/// </summary>
public sealed class levelbenpao : LevelLogic<UI_levelbenpao, levelbenpao.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    /// <summary>The banana peel is covered.</summary>
    public bool xiangjiao;
    /// <summary>The puddle is mopped.</summary>
    public bool jishui;
    /// <summary>The stone is broken.</summary>
    public bool shitou;
    /// <summary>The hole is filled.</summary>
    public bool lumian;

    UI_contentbenpao Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelbenpao CreateView() => UI_levelbenpao.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onRight;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_nokia, c.m_tuoba, c.m_suliaodai, c.m_chuizi, c.m_dimiankuai);
        DropTarget(c.m_jishui, onDropOn_m_jishui);
        DropTarget(c.m_dadong, onDropOn_m_dadong);
        DropTarget(c.m_dashitou, onDropOn_m_dashitou);
        DropTarget(c.m_mugun, onDropOn_m_mugun);
        DropTarget(c.m_xiangjiaopi, onDropOn_m_xiangjiaopi);
        TapTarget(c.m_dashuzhanli, onClicked_m_dashuzhanli);
        foreach (var t in new[] { c.m_t7, c.m_t8, c.m_t9, c.m_t10 }) LosesAt(t);
        WinsAt(c.m_t6);
        c.m_t6.SetHook("turnmid", turnmid);
        c.m_t6.SetHook("turnleft", turnleft);
        c.m_t8.SetHook("turnmid", turnmid);
        c.m_t9.SetHook("turnmid", turnmid);
        c.m_t10.SetHook("turnmid", turnmid);
        c.m_t10.SetHook("turnleft", turnleft);
    }

    /// <summary>The crowd cheers once the whole track is clear.</summary>
    public void wao()
    {
        if (xiangjiao && jishui && shitou && lumian) Sound("wao");
    }

    public void onDropOn_m_xiangjiaopi(string item, string target)
    {
        LogDrop(item, target);
        if (item != "suliaodai") return;
        Step(Content.m_t5);
        xiangjiao = true;
        wao();
    }

    public void onDropOn_m_jishui(string item, string target)
    {
        LogDrop(item, target);
        if (item != "tuoba") return;
        Step(Content.m_t4);
        jishui = true;
        wao();
    }

    public void onDropOn_m_dashitou(string item, string target)
    {
        LogDrop(item, target);
        if (item != "chuizi") return;
        Step(Content.m_t3);
        shitou = true;
        wao();
    }

    public void onDropOn_m_dadong(string item, string target)
    {
        LogDrop(item, target);
        if (item != "dimiankuai") return;
        Sound("shiban");
        Step(Content.m_t2);
        lumian = true;
        wao();
    }

    public void onDropOn_m_mugun(string item, string target)
    {
        LogDrop(item, target);
        if (item != "nokia") return;
        Step(Content.m_t1);
        wao();
    }

    public void onClicked_m_dashuzhanli()
    {
        var c = Content;
        if (!xiangjiao) Ending(-1, c.m_t7);
        else if (!jishui) Ending(-2, c.m_t8);
        else if (!shitou) Ending(-2, c.m_t9);
        else if (!lumian) Ending(-3, c.m_t10);
        else Ending(1, c.m_t6);
    }

    public void turnmid() => SetView((int)LevelController.SceneType.onMiddle);

    public void turnleft() => SetView((int)LevelController.SceneType.onLeft);
}
