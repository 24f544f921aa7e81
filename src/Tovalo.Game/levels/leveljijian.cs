using Level_13;

namespace Tovalo.Game;

/// <summary>
/// The fencing duel. The bout opens by itself; when the opening is over the fight starts with the weapon the uncle
/// holds (the sword, or the wooden stick dropped in its place), and once that fight has run its course a tap on the
/// uncle wins with a single move. A tap while the weapon is still flying loses: poked with the sword, bonked with the
/// stick.
/// </summary>
public sealed class leveljijian : LevelLogic<UI_leveljijian, leveljijian.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    /// <summary>The sword fight has run to its end.</summary>
    public bool isjianWIN;
    /// <summary>The stick fight has run to its end.</summary>
    public bool isMuBANGWIN;

    UI_contentjijian Content => m_UI_LevelCurrent.m_Content;

    protected override UI_leveljijian CreateView() => UI_leveljijian.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        c.m_t5.SetHook("over", timeTuoyifu);
        c.m_t6.SetHook("over", overJIAN);
        c.m_t7.SetHook("over", overMuBANGWIN);
        Step(c.m_t5);
        LosesAt(c.m_t0);
        LosesAt(c.m_t4);
        WinsAt(c.m_t8);
        WinsAt(c.m_t9);
        PickUp(c.m_n100);
        c.m_n126.OnClick.Add(Unlatched(ClickDashu));
        DropTarget(c.m_n119, dragmubang);
    }

    public void dragmubang(string item, string target)
    {
        if (item != "n100") return;
        var c = Content;
        c.m_n119.Visible = false;
        c.m_namubang.Visible = true;
        Step(c.m_t10);
    }

    /// <summary>The opening is over: the fight with the weapon shown starts, unless an ending has begun already (its
    /// step would reopen input, and a later tap could overwrite the ending).</summary>
    public void timeTuoyifu()
    {
        if (EndingLatched != 0) return;
        var c = Content;
        if (c.m_n119.Visible) Step(c.m_t6);
        else if (c.m_namubang.Visible) Step(c.m_t7);
    }

    public void overJIAN() => isjianWIN = true;

    public void overMuBANGWIN() => isMuBANGWIN = true;

    public void ClickDashu()
    {
        var c = Content;
        if (isjianWIN) Ending(1, c.m_t8);
        else if (isMuBANGWIN) Ending(1, c.m_t9);
        else if (c.m_n119.Visible || c.m_t6.IsPlaying) Ending(-1, c.m_t0);
        else if (c.m_namubang.Visible || c.m_t7.IsPlaying) Ending(-2, c.m_t4);
    }
}
