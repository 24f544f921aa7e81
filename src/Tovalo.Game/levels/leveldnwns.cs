using Level_27;

namespace Tovalo.Game;

/// <summary>
/// Level 27, Venus and the bashful dog: with the cloth draped over the statue a tap on the dog wins; before it the dog
/// runs blind into a pedestal. Any of the three pictures stuck on Venus makes the curator faint. The notice only
/// rustles.
/// </summary>
public sealed class leveldnwns : LevelLogic<UI_level27, leveldnwns.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The cloth has been put on the statue.</summary>
    public bool havebu;

    UI_content27 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level27 CreateView() => UI_level27.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_tu1, c.m_tu2, c.m_tu3, c.m_bu);
        DropTarget(c.m_weinasi, onDropOn_m_weinasi);
        TapTarget(c.m_n99, onClicked_m_n99);
        TapTarget(c.m_zhi, onClicked_m_zhi);
        WinsAt(c.m_t4);
        LosesAt(c.m_t2);
        LosesAt(c.m_t5);
        LosesAt(c.m_t6);
        LosesAt(c.m_t7);
    }

    public void onClicked_m_zhi() => Step(Content.m_t1);

    public void onDropOn_m_weinasi(string item, string target)
    {
        LogDrop(item, target);
        switch (item)
        {
            case "tu1": Ending(-2, Content.m_t5); break;
            case "tu2": Ending(-2, Content.m_t6); break;
            case "tu3": Ending(-2, Content.m_t7); break;
            case "bu":
                Step(Content.m_t3);
                havebu = true;
                break;
        }
    }

    public void onClicked_m_n99()
    {
        if (havebu) Ending(1, Content.m_t4);
        else Ending(-1, Content.m_t2);
    }
}
