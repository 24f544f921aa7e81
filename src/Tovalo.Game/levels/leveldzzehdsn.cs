using Level_35;

namespace Tovalo.Game;

/// <summary>
/// Level 35, the girl with a pearl: her portrait has lost its earring, and of the three lying about only the pearl is
/// hers. It wins whenever it comes; the gold hoop and the red stud each make her turn away. The white cabinet rocks at
/// every tap; the light switch's first tap darkens the gallery for a moment, later ones make it flicker.
/// </summary>
public sealed class leveldzzehdsn : LevelLogic<UI_level35, leveldzzehdsn.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The switch has not been tapped yet.</summary>
    public bool deng = true;

    UI_content35 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level35 CreateView() => UI_level35.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_erhuan1, c.m_erhuan2, c.m_erhuan3);
        DropTarget(c.m_shaoonv, onDropOn_m_shaoonv);
        TapTarget(c.m_guizi, onClicked_m_guizi);
        TapTarget(c.m_kaiguan, onClicked_m_kaiguan);
        WinsAt(c.m_t6);
        LosesAt(c.m_t4);
        LosesAt(c.m_t5);
    }

    public void onClicked_m_guizi() => Step(Content.m_t1);

    public void onClicked_m_kaiguan()
    {
        if (deng)
        {
            Step(Content.m_t2);
            deng = false;
        }
        else Step(Content.m_t3);
    }

    public void onDropOn_m_shaoonv(string item, string target)
    {
        LogDrop(item, target);
        if (item == "erhuan1") Ending(1, Content.m_t6);
        else if (item == "erhuan2") Ending(-1, Content.m_t4);
        else if (item == "erhuan3") Ending(-1, Content.m_t5);
    }
}
