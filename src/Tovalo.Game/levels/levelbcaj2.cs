using Level_31;

namespace Tovalo.Game;

/// <summary>
/// Level 31, the band outside the gallery: the pen rewrites the quiet sign, and the second window opened then wins
/// (the band reads it and stops); opened before, the noise blows everyone over. Either ending turns the view one step
/// right a moment after it starts, to the visitors; the turn is a delay, so it ends with the level.
/// </summary>
public sealed class levelbcaj2 : LevelLogic<UI_level31, levelbcaj2.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Seconds from the winning and the losing window to the view's turn.</summary>
    public const float WinTurnDelay = 1.25f, LoseTurnDelay = 1.75f;

    /// <summary>The pen has been put on the sign.</summary>
    public bool can;

    UI_content31 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level31 CreateView() => UI_level31.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_bi);
        DropTarget(c.m_paizi, onDropOn_m_paizi);
        TapTarget(c.m_chuang, onClicked_m_chuang);
        TapTarget(c.m_n93, onClicked_m_n93);
        WinsAt(c.m_t4);
        LosesAt(c.m_t2);
    }

    public void onDropOn_m_paizi(string item, string target)
    {
        LogDrop(item, target);
        if (item != "bi") return;
        Step(Content.m_t3);
        can = true;
    }

    public void onClicked_m_chuang() => Step(Content.m_t1);

    public void onClicked_m_n93()
    {
        if (can)
        {
            Ending(1, Content.m_t4);
            Delay(WinTurnDelay, () => ArrowOperation(right: true));
        }
        else
        {
            Ending(-1, Content.m_t2);
            Delay(LoseTurnDelay, () => ArrowOperation(right: true));
        }
    }
}
