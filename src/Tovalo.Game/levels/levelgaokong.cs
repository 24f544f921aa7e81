using Level_20;

namespace Tovalo.Game;

/// <summary>
/// Level 20, the uncle afraid of heights on a tower above the clouds, with cameras all around. Gear does not help: the
/// safety suit leads on to the rope buckle in the wrong place, the eye mask to a step into thin air, and a poke makes
/// him hug the pole. The first cloud slips under the platform, he stands side-on and calm, and a tap on him then wins.
/// </summary>
public sealed class levelgaokong : LevelLogic<UI_levelgaokong, levelgaokong.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, anquan = 4, yan = 5 }

    /// <summary>The second and third cameras still flash: until the suit or the mask is given.</summary>
    public bool isCanClicklu = true;
    /// <summary>The first cloud has been tapped.</summary>
    public bool isCanClick;
    /// <summary>The second cloud has been tapped.</summary>
    public bool isCanClick2;

    UI_contentgaokong Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelgaokong CreateView() => UI_levelgaokong.CreateInstance();

    protected override int? StartView => 0;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_yanzhao, c.m_anquanyi, c.m_anquanshengkou);
        DropTarget(c.m_uncleafraid1, onDropOn_m_uncleafraid1);
        DropTarget(c.m_uncleafraidsafe, onDropOn_m_uncleafraidsafe);
        TapTarget(c.m_luxiang1, onClicked_m_luxiang1);
        TapTarget(c.m_luxiang2, onClicked_m_luxiang2);
        TapTarget(c.m_luxiang3, onClicked_m_luxiang3);
        TapTarget(c.m_uncleafraid1, onClicked_m_uncleafraid1);
        TapTarget(c.m_cloud1, onClicked_m_cloud1);
        TapTarget(c.m_cloud2, onClicked_m_cloud2);
        TapTarget(c.m_unclemask, onClicked_m_unclemask);
        c.m_n204.OnClick.Set(Unlatched(win));
        LosesAt(c.m_t5);
        LosesAt(c.m_t1);
        LosesAt(c.m_t7);
        WinsAt(c.m_t10);
        c.m_t10.SetHook("mid", turnmid);
        c.m_t10.SetHook("right", turnright);
    }

    public void onDropOn_m_uncleafraid1(string item, string target)
    {
        LogDrop(item, target);
        if (item == "anquanyi")
        {
            isCanClicklu = false;
            Step(Content.m_t4);
            mStoryState = StoryState.anquan;
        }
        else if (item == "yanzhao")
        {
            isCanClicklu = false;
            Step(Content.m_t6);
            mStoryState = StoryState.yan;
        }
    }

    public void onDropOn_m_uncleafraidsafe(string item, string target)
    {
        LogDrop(item, target);
        if (item == "anquanshengkou") Ending(-3, Content.m_t5);
    }

    public void onClicked_m_luxiang1()
    {
        if (mStoryState is StoryState.anquan or StoryState.yan) return;
        Step(Content.m_t8);
    }

    public void onClicked_m_luxiang2()
    {
        if (isCanClicklu) Step(Content.m_t8);
    }

    public void onClicked_m_luxiang3()
    {
        if (isCanClicklu) Step(Content.m_t8);
    }

    public void onClicked_m_uncleafraid1() => Ending(-1, Content.m_t1);

    public void onClicked_m_cloud1()
    {
        if (isCanClick) return;
        isCanClick = true;
        Step(Content.m_t2);
    }

    public void onClicked_m_cloud2()
    {
        if (isCanClick2) return;
        isCanClick2 = true;
        Step(Content.m_t3);
    }

    public void onClicked_m_unclemask() => Ending(-2, Content.m_t7);

    public void win() => Ending(1, Content.m_t10);

    public void turnmid() => SetView(1);

    public void turnright() => SetView(2);
}
