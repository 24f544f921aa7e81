using Level_30;

namespace Tovalo.Game;

/// <summary>
/// Level 30, dressing David: the clothes and the hat go onto the statue in either order; the second cabinet then
/// wins (David walks off to go shopping) when both are on, and loses (everything tumbles out) before.
/// </summary>
public sealed class leveldwdx : LevelLogic<UI_level30, leveldwdx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Garments put on the statue.</summary>
    public int num;

    UI_content30 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level30 CreateView() => UI_level30.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_yifu, c.m_maozi);
        DropTarget(c.m_dawei, onDropOn_m_dawei);
        TapTarget(c.m_guizi, onClicked_m_guizi);
        TapTarget(c.m_guizi2, onClicked_m_guizi2);
        WinsAt(c.m_t5);
        LosesAt(c.m_t8);
    }

    public void onClicked_m_guizi() => Step(Content.m_t1);

    public void onDropOn_m_dawei(string item, string target)
    {
        LogDrop(item, target);
        if (item == "yifu") Step(Content.m_t2);
        else if (item == "maozi") Step(Content.m_t3);
        else return;
        num++;
    }

    public void onClicked_m_guizi2()
    {
        if (num == 2)
        {
            // t6's half second reopens input while t5 plays; the latched ending keeps later taps from acting
            Step(Content.m_t6);
            Ending(1, Content.m_t5);
        }
        else Ending(-1, Content.m_t8);
    }
}
