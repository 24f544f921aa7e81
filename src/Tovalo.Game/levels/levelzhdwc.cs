using Level_36;

namespace Tovalo.Game;

/// <summary>
/// Level 36, the dog's coronation: the cat on the throne wears the crown. The crown on the dog makes him proud at once
/// and, a moment and a half later, king; the plain hat from the cabinet gets him laughed at. The cabinet and the cat
/// each answer one tap.
/// </summary>
public sealed class levelzhdwc : LevelLogic<UI_level36, levelzhdwc.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Seconds from the crown's drop to the coronation.</summary>
    public const float CrownDelay = 1.5f;

    UI_content36 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level36 CreateView() => UI_level36.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_huangguan1, c.m_maozi1);
        DropTarget(c.m_erha, onDropOn_m_erha);
        TapTarget(c.m_guizi, onClicked_m_guizi);
        TapTarget(c.m_mao, onClicked_m_mao);
        WinsAt(c.m_t5);
        LosesAt(c.m_t3);
    }

    public void onClicked_m_guizi()
    {
        ClearTaps(Content.m_guizi);
        Step(Content.m_t2);
    }

    public void onClicked_m_mao()
    {
        ClearTaps(Content.m_mao);
        Step(Content.m_t1);
    }

    public void onDropOn_m_erha(string item, string target)
    {
        LogDrop(item, target);
        if (item == "maozi1") Ending(-1, Content.m_t3);
        else if (item == "huangguan1")
        {
            Step(Content.m_t4);
            // decided at the drop: in the free second before it starts, the hat comes back and leaving drops it
            EndingAfter(CrownDelay, 1, Content.m_t5);
        }
    }
}
