using LevelFixture;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.LevelFixture;

/// <summary>
/// The fixture level's content played by a level written on the game's level base: the ball onto the dog is a step,
/// the key onto the dog plays the step and wins a second later, the bomb onto the dog loses at once, a tap on the door loses; the box
/// plays a step for the fourth item.
/// </summary>
public sealed class levelrules : LevelLogic<UI_levelfixture, levelrules.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    public const float WinDelay = 1f;

    /// <summary>Handlers that ran, in order.</summary>
    public readonly List<string> Calls = new();

    UI_contentfixture Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelfixture CreateView() => UI_levelfixture.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_item, c.m_item2, c.m_item3, c.m_item4, c.m_item5);
        DropTarget(c.m_target, onDropOn_m_target);
        DropTarget(c.m_target2, onDropOn_m_target2);
        TapTarget(c.m_door, onClicked_m_door);
        WinsAt(c.m_t2);
        LosesAt(c.m_t3);
    }

    public void onDropOn_m_target(string item, string target)
    {
        Calls.Add("target " + item);
        if (item == "item") Step(Content.m_t1);
        else if (item == "item2")
        {
            Step(Content.m_t1);
            EndingAfter(WinDelay, 1, Content.m_t2);
        }
        else if (item == "item3") Ending(-1, Content.m_t3);
    }

    public void onDropOn_m_target2(string item, string target)
    {
        Calls.Add("target2 " + item);
        if (item == "item4") Step(Content.m_t1);
    }

    public void onClicked_m_door()
    {
        Calls.Add("door");
        Ending(-1, Content.m_t3);
    }

    // the level base's view helpers, for the tests
    public void SetViewNow(int page) => SetView(page);
    public void PressHudArrow(bool right) => PressArrow(right);
    public void FrameArrow(bool right) => ArrowOperation(right);
}
