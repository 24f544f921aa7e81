using Level_34;

namespace Tovalo.Game;

/// <summary>
/// Level 34, the thinker who would rather throw: the empty cup filled at the coffee machine wakes him into the
/// thrower's pose, and the discus then wins; given to the thinker still dozing, the discus lands on his foot.
/// The level keeps no state: the full cup and the thrower's pose come with the package's steps.
/// </summary>
public sealed class levelztbdr : LevelLogic<UI_level34, levelztbdr.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    UI_content34 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level34 CreateView() => UI_level34.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_kafei, c.m_tiebing, c.m_manbeikafei);
        DropTarget(c.m_diaoxiang, onDropOn_m_diaoxiang);
        DropTarget(c.m_diaoxiang2, onDropOn_m_diaoxiang2);
        DropTarget(c.m_kafeiji, onDropOn_m_kafeiji);
        TapTarget(c.m_guizi1, onClicked_m_guizi1);
        TapTarget(c.m_guizi2, onClicked_m_guizi2);
        WinsAt(c.m_t6);
        LosesAt(c.m_t4);
    }

    public void onClicked_m_guizi1() => Step(Content.m_t1);

    public void onClicked_m_guizi2() => Step(Content.m_t2);

    public void onDropOn_m_kafeiji(string item, string target)
    {
        LogDrop(item, target);
        if (item == "kafei") Step(Content.m_t3);
    }

    public void onDropOn_m_diaoxiang(string item, string target)
    {
        LogDrop(item, target);
        if (item == "tiebing") Ending(-1, Content.m_t4);
        else if (item == "manbeikafei") Step(Content.m_t5);
    }

    public void onDropOn_m_diaoxiang2(string item, string target)
    {
        LogDrop(item, target);
        if (item == "tiebing") Ending(1, Content.m_t6);
    }
}
