using Level_29;

namespace Tovalo.Game;

/// <summary>
/// Level 29, the Mona Lisa who will not laugh: the clown show (the uncle in the clown suit from the wardrobe, the red
/// nose on the dog) leads to the clown dog, whose ball act makes her laugh and wins; a sausage in her frame loses.
/// The level keeps no state: what becomes reachable is the package's.
/// </summary>
public sealed class levelmnlshx : LevelLogic<UI_level29, levelmnlshx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    UI_content29 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level29 CreateView() => UI_level29.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_qiu, c.m_bizi, c.m_yifu, c.m_xiangchang);
        DropTarget(c.m_dashu, onDropOn_m_dashu);
        DropTarget(c.m_huakuang, onDropOn_m_huakuang);
        DropTarget(c.m_erha, onDropOn_m_erha);
        DropTarget(c.m_n97, onDropOn_m_n97);
        TapTarget(c.m_guizi, onClicked_m_guizi);
        TapTarget(c.m_n100, onClicked_m_n100);
        WinsAt(c.m_t5);
        LosesAt(c.m_t6);
    }

    public void onClicked_m_guizi() => Step(Content.m_t1);

    public void onClicked_m_n100() => Step(Content.m_t3);

    public void onDropOn_m_dashu(string item, string target)
    {
        LogDrop(item, target);
        if (item == "yifu") Step(Content.m_t2);
    }

    public void onDropOn_m_erha(string item, string target)
    {
        LogDrop(item, target);
        if (item == "bizi") Step(Content.m_t4);
    }

    public void onDropOn_m_huakuang(string item, string target)
    {
        LogDrop(item, target);
        if (item == "xiangchang") Ending(-1, Content.m_t6);
    }

    public void onDropOn_m_n97(string item, string target)
    {
        LogDrop(item, target);
        if (item == "qiu") Ending(1, Content.m_t5);
    }
}
