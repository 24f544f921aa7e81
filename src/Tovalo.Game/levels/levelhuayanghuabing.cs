using Level_05;

namespace Tovalo.Game;

/// <summary>
/// Level 5, the uncle on the ice rink under a fierce sun. The cotton candy over the sun, or the coin for the rival
/// boy (who then holds his parasol over the uncle), keeps the ice frozen; a tap on the uncle then wins his spin, and a
/// tap before either sends him into a melted pool.
/// </summary>
public sealed class levelhuayanghuabing : LevelLogic<UI_levelhuayanghuabing, levelhuayanghuabing.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, meitaiyang = 4 }

    UI_contenthuayanghuabing Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelhuayanghuabing CreateView() => UI_levelhuayanghuabing.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_jinbi, c.m_mianhuatang);
        DropTarget(c.m_taiyang, onDropOn_m_taiyang);
        TapTarget(c.m_dashuhuabing, onClicked_m_dashuhuabing);
        DropTarget(c.m_boyhuabing, onDropOn_m_boyhuabing);
        LosesAt(c.m_t4);
        WinsAt(c.m_t1);
        c.m_t1.SetHook("turnmid", turnmid1);
        c.m_t4.SetHook("turnmid", turnmid1);
    }

    public void onDropOn_m_taiyang(string item, string target)
    {
        LogDrop(item, target);
        if (item == "mianhuatang")
        {
            Step(Content.m_t2);
            mStoryState = StoryState.meitaiyang;
        }
    }

    public void onDropOn_m_boyhuabing(string item, string target)
    {
        LogDrop(item, target);
        if (item == "jinbi")
        {
            Step(Content.m_t3);
            mStoryState = StoryState.meitaiyang;
        }
    }

    public void onClicked_m_dashuhuabing()
    {
        if (mStoryState == StoryState.meitaiyang) Ending(1, Content.m_t1);
        else Ending(-1, Content.m_t4);
    }

    public void turnmid1() => SetView((int)LevelController.SceneType.onMiddle);
}
