using Level_06;

namespace Tovalo.Game;

/// <summary>
/// Level 6, the water-pistol shooting stand. The boy's aim is wild: a tap on the target pops it up into the path his
/// shot really takes (a second tap lowers it again); a tap on the boy shoots, and the view pans to the stage 0.8 s
/// later, where a tap hands out the prize: the trophy for a bullseye, a fine for a spectator's soaked popcorn.
/// </summary>
public sealed class levelsheji : LevelLogic<UI_levelsheji, levelsheji.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3, jinbazi = 4 }

    /// <summary>1 the target at its start place, 2 moved, 3 shot at the unmoved target, 4 shot at the moved one.</summary>
    public int state = 1;

    /// <summary>The boy has shot: the stage gives the outcome.</summary>
    public bool canwin;

    /// <summary>Seconds from the shot to the pan towards the stage.</summary>
    public const float PanDelay = 0.8f;

    UI_contentsheji Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelsheji CreateView() => UI_levelsheji.CreateInstance();

    protected override int? StartView => null;

    protected override void AfterInit() => Content.m_c1.SelectedIndex = 0;

    protected override void Wire()
    {
        var c = Content;
        TapTarget(c.m_bazi, onClicked_m_bazi);
        TapTarget(c.m_wutai, onClicked_m_wutai);
        TapTarget(c.m_boy, onClicked_m_boy);
        LosesAt(c.m_t4);
        WinsAt(c.m_t3);
    }

    public void onClicked_m_bazi()
    {
        if (state == 1)
        {
            state = 2;
            Step(Content.m_t5);
        }
        else if (state == 2)
        {
            state = 1;
            Step(Content.m_t6);
        }
    }

    public void onClicked_m_boy()
    {
        if (state == 1)
        {
            state = 3;
            canwin = true;
            Step(Content.m_t0);
        }
        else if (state == 2)
        {
            state = 4;
            canwin = true;
            Step(Content.m_t7);
        }
        else return;
        // a delay of the level: it ends with the level, so a pan due after the player left acts on nothing
        Delay(PanDelay, () => ArrowOperation(right: false));
    }

    public void onClicked_m_wutai()
    {
        if (!canwin) return;
        if (state == 4) Ending(1, Content.m_t3);
        else if (state == 3) Ending(-1, Content.m_t4);
    }
}
