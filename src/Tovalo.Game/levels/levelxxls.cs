using Level_39;

namespace Tovalo.Game;

/// <summary>
/// Level 39, the leak: the dog sits in the puddle under the drips. The ham, then a tap, sends him off to the left with
/// it; the bucket then goes under the leak, and the mop cloth wipes the floor dry. A touch of the boy makes him slip;
/// the elevator goes up and down at every tap, its floor lamp following half a second later.
/// </summary>
public sealed class levelxxls : LevelLogic<UI_level39, levelxxls.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The elevator's next move: 1 up (then page 1 of the floor lamp), 2 down (then page 0).</summary>
    public int dianti = 1;

    /// <summary>1 the dog has the ham, 2 the dog has gone, 3 the bucket is under the leak.</summary>
    public int state;

    /// <summary>Seconds from an elevator tap to its floor lamp.</summary>
    public const float LampDelay = 0.5f;

    UI_content39 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level39 CreateView() => UI_level39.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_huitui, c.m_mabu);
        DropTarget(c.m_erha, onDropOn_m_erha);
        DropTarget(c.m_shui, onDropOn_m_shui);
        TapTarget(c.m_dianti, onClicked_m_dianti);
        TapTarget(c.m_boy, onClicked_m_boy);
        TapTarget(c.m_erha, onClicked_m_erha);
        TapTarget(c.m_shuitong, onClicked_m_shuitong);
        WinsAt(c.m_t5);
        LosesAt(c.m_t6);
    }

    public void onClicked_m_dianti()
    {
        var c = Content;
        if (dianti == 1)
        {
            Step(c.m_t7);
            Delay(LampDelay, () => SelectQuietly(c.m_c2, 1));
            dianti = 2;
        }
        else
        {
            Step(c.m_t8);
            Delay(LampDelay, () => SelectQuietly(c.m_c2, 0));
            dianti = 1;
        }
    }

    public void onDropOn_m_erha(string item, string target)
    {
        LogDrop(item, target);
        if (item != "huitui") return;
        Step(Content.m_t2);
        state = 1;
    }

    public void onClicked_m_erha()
    {
        if (state != 1) return;
        ArrowOperation(right: false);
        Step(Content.m_t3);
        state = 2;
    }

    public void onClicked_m_shuitong()
    {
        if (state != 2) return;
        Step(Content.m_t4);
        state = 3;
        Content.m_t1.Stop();
    }

    public void onDropOn_m_shui(string item, string target)
    {
        LogDrop(item, target);
        if (item == "mabu" && state == 3) Ending(1, Content.m_t5);
    }

    public void onClicked_m_boy()
    {
        ArrowOperation(right: false);
        Ending(-1, Content.m_t6);
    }
}
