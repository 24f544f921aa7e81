using Level_38;

namespace Tovalo.Game;

/// <summary>
/// Level 38, the door with no exit sign. Nothing answers but the flower and the statue at first: the flower drops the
/// yellow sign card and makes the door take it; either of the two makes the door answer taps. A tap on the door with
/// the card on it opens the exit; without it, the broom closet.
/// </summary>
public sealed class levelaqck : LevelLogic<UI_level38, levelaqck.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The door's tap has not been wired yet.</summary>
    public bool addclicked = true;

    /// <summary>The yellow card is on the door.</summary>
    public bool can;

    UI_content38 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level38 CreateView() => UI_level38.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        TapTarget(c.m_hua, onClicked_m_hua);
        TapTarget(c.m_weinasi, onClicked_m_weinasi);
        WinsAt(c.m_t6);
        LosesAt(c.m_t4);
    }

    public void onClicked_m_hua()
    {
        var c = Content;
        ClearTaps(c.m_hua);
        Step(c.m_t2);
        PickUp(c.m_huangpian);
        DropTarget(c.m_men, onDropOn_m_men);
        WireDoorTap();
    }

    public void onClicked_m_weinasi()
    {
        ClearTaps(Content.m_weinasi);
        Step(Content.m_t1);
        WireDoorTap();
    }

    /// <summary>Whichever of the flower and the statue comes first wires the door's tap, once.</summary>
    void WireDoorTap()
    {
        if (!addclicked) return;
        addclicked = false;
        TapTarget(Content.m_men, onClicked_m_men);
    }

    public void onDropOn_m_men(string item, string target)
    {
        LogDrop(item, target);
        if (item != "huangpian") return;
        Step(Content.m_t5);
        can = true;
    }

    public void onClicked_m_men()
    {
        if (can) Ending(1, Content.m_t6);
        else Ending(-1, Content.m_t4);
    }
}
