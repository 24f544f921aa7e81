using Level_04;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>
/// The high jump. The dog may lie down on the mat, and the growing mushroom makes the standing boy tall. A tap on
/// either mat turns the view to the bar at once and decides the jump a second later: from the torn mat the boy clears
/// the bar if he had grown before the tap; from the mat he always knocks it down.
/// </summary>
public sealed class leveltiaogao : LevelLogic<UI_leveltiaogao, leveltiaogao.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    /// <summary>The boy has eaten the growing mushroom.</summary>
    public bool isbianda;

    /// <summary>Seconds from a tap on a mat to the jump's ending.</summary>
    public const float JumpDelay = 1f;

    UI_contenttiaogao Content => m_UI_LevelCurrent.m_Content;

    protected override UI_leveltiaogao CreateView() => UI_leveltiaogao.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_level4_dog, c.m_biandagu);
        DropTarget(c.m_dianzi, onDropOn_m_dianzi);
        DropTarget(c.m_boystand, onDropOn_m_boystand);
        TapTarget(c.m_dianzi, onClicked_m_dianzi);
        TapTarget(c.m_podianzi, onClicked_m_podianzi);
        LosesAt(c.m_t2);
        WinsAt(c.m_t4);
        c.m_t4.SetHook("mid", mid);
        c.m_t2.SetHook("mid", mid);
    }

    public void onDropOn_m_dianzi(string item, string target)
    {
        if (item == "level4_dog") Step(Content.m_t1);
    }

    public void onDropOn_m_boystand(string item, string target)
    {
        LogDrop(item, target);
        if (item == "biandagu")
        {
            isbianda = true;
            Step(Content.m_t3);
        }
    }

    public void onClicked_m_dianzi()
    {
        SetView((int)LevelController.SceneType.onRight);
        Delay(JumpDelay, () => Ending(-1, Content.m_t2));
    }

    public void onClicked_m_podianzi()
    {
        SetView((int)LevelController.SceneType.onRight);
        // the jump is decided by the boy as he was at the tap: a mushroom given during the wait comes too late
        var grown = isbianda;
        Delay(JumpDelay, () =>
        {
            if (grown) Ending(1, Content.m_t4);
            else Ending(-1, Content.m_t2);
        });
    }

    public void mid() => SetView((int)LevelController.SceneType.onMiddle);
}
