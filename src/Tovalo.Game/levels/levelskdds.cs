using Level_21;

namespace Tovalo.Game;

/// <summary>
/// Level 21, the thinking statue: the ladder set under the hanging lamp lets a tap on the lamp shake its bulb loose;
/// the bulb on the statue's head is its bright idea and wins (the bulb alone wins too: nothing makes it wait for the
/// ladder). A tap on the statue disturbs its thought and loses.
/// </summary>
public sealed class levelskdds : LevelLogic<UI_level21, levelskdds.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The ladder stands under the lamp.</summary>
    public bool ishavetizi;

    UI_content21 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level21 CreateView() => UI_level21.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_dengpao, c.m_tizi);
        DropTarget(c.m_diaoxiang, onDropOn_m_diaoxiang);
        DropTarget(c.m_jiance, onDropOn_m_jiance);
        TapTarget(c.m_diaoxiang, onClicked_m_diaoxiang);
        TapTarget(c.m_deng, onClick_m_deng);
        WinsAt(c.m_t5);
        LosesAt(c.m_t1);
    }

    public void onDropOn_m_jiance(string item, string target)
    {
        LogDrop(item, target);
        if (item != "tizi") return;
        ishavetizi = true;
        Step(Content.m_t2);
    }

    public void onClick_m_deng()
    {
        if (ishavetizi) Step(Content.m_t3);
    }

    public void onDropOn_m_diaoxiang(string item, string target)
    {
        LogDrop(item, target);
        if (item == "dengpao") Ending(1, Content.m_t5);
    }

    public void onClicked_m_diaoxiang() => Ending(-1, Content.m_t1);
}
