using Level_32;

namespace Tovalo.Game;

/// <summary>
/// Level 32, the uncle's diet: each slimming gadget he is given makes him thinner, and the third wins; the apple or
/// the banana fed to the dog loses (it pounces on him).
/// </summary>
public sealed class levelnhdr : LevelLogic<UI_level32, levelnhdr.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>Slimming gadgets the uncle has taken.</summary>
    public int num;

    UI_content32 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level32 CreateView() => UI_level32.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_shoushen1, c.m_shoushen2, c.m_shoushen3, c.m_pingguo, c.m_n100);
        DropTarget(c.m_erha, onDropOn_m_erha);
        DropTarget(c.m_dashu, onDropOn_m_dashu);
        WinsAt(c.m_t3);
        LosesAt(c.m_t4);
        LosesAt(c.m_t5);
    }

    public void onDropOn_m_erha(string item, string target)
    {
        LogDrop(item, target);
        if (item == "pingguo") Ending(-1, Content.m_t5);
        else if (item == "n100") Ending(-1, Content.m_t4);
    }

    public void onDropOn_m_dashu(string item, string target)
    {
        LogDrop(item, target);
        if (item is not ("shoushen1" or "shoushen2" or "shoushen3")) return;
        if (num == 0) Step(Content.m_t1);
        else if (num == 1) Step(Content.m_t2);
        else if (num == 2) Ending(1, Content.m_t3);
        else return;
        num++;
    }
}
