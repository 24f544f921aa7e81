using Level_07;

namespace Tovalo.Game;

/// <summary>
/// Level 7, the swings. The uncle takes whichever swing is tapped: the big one's frayed rope snaps and drops him in the
/// sandpit, the small one swings him higher and higher until it launches him off into the sky. The shrinking mushroom
/// on the big swing shrinks it for a moment and decides nothing.
/// </summary>
public sealed class levelqianqiu : LevelLogic<UI_levelqianqiu, levelqianqiu.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    UI_contentqianqiu Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelqianqiu CreateView() => UI_levelqianqiu.CreateInstance();

    protected override int? StartView => null;

    protected override void AfterInit() => Content.m_c1.SelectedIndex = 0;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_bianxiaogu);
        TapTarget(c.m_pickqianqiu, onClicked_m_pickqianqiu);
        TapTarget(c.m_smallqianqiu, onClicked_m_smallqianqiu);
        DropTarget(c.m_pickqianqiu, onDropOn_m_pickqianqiu);
        LosesAt(c.m_t1);
        WinsAt(c.m_t3);
        c.m_t3.SetHook("turnright", turnright);
    }

    public void onDropOn_m_pickqianqiu(string item, string target)
    {
        LogDrop(item, target);
        if (item == "bianxiaogu") Step(Content.m_t2);
    }

    public void onClicked_m_pickqianqiu() => Ending(-1, Content.m_t1);

    // No condition: the small swing is in reach from the start, as the second hint says.
    public void onClicked_m_smallqianqiu() => Ending(1, Content.m_t3);

    public void turnright() => SetView((int)LevelController.SceneType.onRight);
}
