using Level_25;

namespace Tovalo.Game;

/// <summary>
/// Level 25, Newton's notes: the apple on the scientist only gives him a bump and an idea; the notes, which lie on his
/// desk from the start, go round the town with the dog and win, and become the boy's paper plane and lose.
/// </summary>
public sealed class levelnddx : LevelLogic<UI_level25, levelnddx.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    UI_content25 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level25 CreateView() => UI_level25.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_pingguo, c.m_shougao);
        DropTarget(c.m_niudun, onDropOn_m_niudun);
        DropTarget(c.m_boy, onDropOn_m_boy);
        DropTarget(c.m_gou, onDropOn_m_gou);
        WinsAt(c.m_t3);
        LosesAt(c.m_t2);
    }

    public void onDropOn_m_niudun(string item, string target)
    {
        LogDrop(item, target);
        if (item == "pingguo") Step(Content.m_t1);
    }

    public void onDropOn_m_boy(string item, string target)
    {
        LogDrop(item, target);
        if (item == "shougao") Ending(-1, Content.m_t2);
    }

    public void onDropOn_m_gou(string item, string target)
    {
        LogDrop(item, target);
        if (item == "shougao") Ending(1, Content.m_t3);
    }
}
