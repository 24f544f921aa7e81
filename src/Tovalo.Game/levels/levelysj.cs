using Level_40;

namespace Tovalo.Game;

/// <summary>
/// Level 40, the last: the dog's makeover. The glasses and the hair, in either order, make him a great artist a second
/// after the second of them; the razor shaves him bald, or the uncle's moustache. The dog costume on the uncle makes him
/// a giant dog, and the view comes back to the laughing room a little later.
/// </summary>
public sealed class levelysj : LevelLogic<UI_level40, levelysj.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>How many of the glasses and the hair the dog has taken.</summary>
    public int num;

    /// <summary>Seconds from the second of the glasses and the hair to the win.</summary>
    public const float WinDelay = 1f;

    /// <summary>Seconds from the costume's ending to the middle view.</summary>
    public const float ViewDelay = 2.25f;

    UI_content40 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level40 CreateView() => UI_level40.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_tidao, c.m_yanjing, c.m_toufa, c.m_yifu);
        DropTarget(c.m_erha, onDropOn_m_erha);
        DropTarget(c.m_dashu, onDropOn_m_dashu);
        WinsAt(c.m_t4);
        LosesAt(c.m_t2);
        LosesAt(c.m_t5);
    }

    public void onDropOn_m_erha(string item, string target)
    {
        LogDrop(item, target);
        if (item == "tidao")
        {
            Ending(-1, Content.m_t2);
            return;
        }
        if (item == "yanjing") Step(Content.m_t7);
        else if (item == "toufa") Step(Content.m_t3);
        else return;
        num++;
        // decided at the second drop: in the free second before it starts, the razor comes back and leaving drops it
        if (num == 2) EndingAfter(WinDelay, 1, Content.m_t4);
    }

    public void onDropOn_m_dashu(string item, string target)
    {
        LogDrop(item, target);
        if (item == "tidao") Step(Content.m_t1);
        else if (item == "yifu")
        {
            Ending(-2, Content.m_t5);
            Delay(ViewDelay, () => SetView((int)LevelController.SceneType.onMiddle));
        }
    }
}
