using Level_12;

namespace Tovalo.Game;

/// <summary>
/// The face-off with a pro boxer. Each tap on the uncle changes his look, one to five; a tap on the fifth look has the
/// pro laughing too hard to stand. A tap on the pro loses: a punch into orbit, or a push that topples the uncle once
/// the growing mushroom has made him huge (and too big to change his look). The ham is a treat for the dog.
/// </summary>
public sealed class levelface : LevelLogic<UI_levelface, levelface.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, largegu = 3 }

    UI_contentface Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelface CreateView() => UI_levelface.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_huotui, c.m_largegu);
        DropTarget(c.m_unclereadyfight, onDropOn_m_unclereadyfight);
        DropTarget(c.m_dogwaithuotui, onDropOn_m_dogwaithuotui);
        TapTarget(c.m_unclezaoxingone, onClicked_m_unclezaoxingone);
        TapTarget(c.m_unclezaoxingtwo, onClicked_m_unclezaoxingtwo);
        TapTarget(c.m_unclezaoxingthree, onClicked_m_unclezaoxingthree);
        TapTarget(c.m_unclezaoxingfour, onClicked_m_unclezaoxingfour);
        TapTarget(c.m_unclezaoxingfive, onClicked_m_unclezaoxingfive);
        TapTarget(c.m_unclereadyfight, onClicked_m_unclereadyfight);
        TapTarget(c.m_highskillboxer, onClicked_m_highskillboxer);
        LosesAt(c.m_t1);
        LosesAt(c.m_t4);
        WinsAt(c.m_t10);
    }

    public void onDropOn_m_unclereadyfight(string item, string target)
    {
        LogDrop(item, target);
        if (item != "largegu") return;
        Step(Content.m_t3);
        mStoryState = StoryState.largegu;
    }

    public void onDropOn_m_dogwaithuotui(string item, string target)
    {
        LogDrop(item, target);
        if (item == "huotui") Step(Content.m_t2);
    }

    public void onClicked_m_unclereadyfight()
    {
        if (mStoryState != StoryState.largegu) Step(Content.m_t5);
    }

    public void onClicked_m_unclezaoxingone() => Step(Content.m_t6);

    public void onClicked_m_unclezaoxingtwo() => Step(Content.m_t7);

    public void onClicked_m_unclezaoxingthree() => Step(Content.m_t8);

    public void onClicked_m_unclezaoxingfour() => Step(Content.m_t9);

    public void onClicked_m_unclezaoxingfive() => Ending(1, Content.m_t10);

    public void onClicked_m_highskillboxer()
    {
        if (mStoryState == StoryState.largegu) Ending(-2, Content.m_t4);
        else Ending(-1, Content.m_t1);
    }
}
