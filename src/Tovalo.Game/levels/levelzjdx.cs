using Level_23;

namespace Tovalo.Game;

/// <summary>
/// Level 23, the uncle beside the stone statue: the wardrobe holds a toga; dressed in it, the uncle poses and a tap on
/// the statue has the curator take him for a second statue. Undressed, the tap brings the guard; the banana offered to
/// the statue is taken, everyone flees, and the view turns after them.
/// </summary>
public sealed class levelzjdx : LevelLogic<UI_level23, levelzjdx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Seconds from the banana's drop to the turn of the view.</summary>
    public const float TurnDelay = 2.5f;

    /// <summary>The uncle wears the toga.</summary>
    public bool chuan;

    UI_content23 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level23 CreateView() => UI_level23.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_xiangjiao, c.m_yigu);
        DropTarget(c.m_shixiang, onDropOn_m_shixiang);
        DropTarget(c.m_dashu, onDropOn_m_dashu);
        TapTarget(c.m_guizi, onClicked_m_guizi);
        TapTarget(c.m_shixiang, onClicked_m_shixiang);
        WinsAt(c.m_t4);
        LosesAt(c.m_t5);
        LosesAt(c.m_t2);
    }

    public void onClicked_m_guizi() => Step(Content.m_t1);

    public void onDropOn_m_dashu(string item, string target)
    {
        LogDrop(item, target);
        if (item != "yigu") return;
        Step(Content.m_t3);
        chuan = true;
    }

    public void onDropOn_m_shixiang(string item, string target)
    {
        LogDrop(item, target);
        if (item != "xiangjiao") return;
        Ending(-1, Content.m_t2);
        // the lose panel opens before the turn and may be used to leave: the delay ends with the level
        Delay(TurnDelay, () => ArrowOperation(right: true));
    }

    public void onClicked_m_shixiang()
    {
        if (chuan) Ending(1, Content.m_t4);
        else Ending(-2, Content.m_t5);
    }
}
