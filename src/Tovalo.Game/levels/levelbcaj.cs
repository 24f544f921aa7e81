using Level_22;

namespace Tovalo.Game;

/// <summary>
/// Level 22, quiet in the gallery: the dog, tapped, crosses the room. Through the water it skids into a display case;
/// over the swept floor it tiptoes through unheard, unless the sign stands in its place, which it sniffs and knocks over.
/// </summary>
public sealed class levelbcaj : LevelLogic<UI_level22, levelbcaj.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The water is still on the floor.</summary>
    public bool shui;

    /// <summary>The sign has not been put in its place.</summary>
    public bool paizi;

    public levelbcaj()
    {
        shui = true;
        paizi = true;
    }

    UI_content22 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level22 CreateView() => UI_level22.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_paizi, c.m_shaoba);
        DropTarget(c.m_shui, onDropOn_m_shui);
        DropTarget(c.m_paizi2, onDropOn_m_paizi2);
        TapTarget(c.m_erha, onClicked_m_erha);
        WinsAt(c.m_t5);
        LosesAt(c.m_t3);
        LosesAt(c.m_t4);
    }

    public void onDropOn_m_shui(string item, string target)
    {
        LogDrop(item, target);
        if (item != "shaoba") return;
        Step(Content.m_t1);
        shui = false;
    }

    public void onDropOn_m_paizi2(string item, string target)
    {
        LogDrop(item, target);
        if (item != "paizi") return;
        Step(Content.m_t2);
        paizi = false;
    }

    public void onClicked_m_erha()
    {
        if (shui) Ending(-1, Content.m_t4);
        else if (paizi) Ending(1, Content.m_t5);
        else Ending(-2, Content.m_t3);
    }
}
