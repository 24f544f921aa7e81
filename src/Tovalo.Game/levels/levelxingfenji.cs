using Level_03;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>
/// Level 3, the pill seller at the sports meet: a pill for the dog loses (it goes hyper, runs laps and is
/// disqualified); the gold coin into the closed phone booth wins: the call, the police and the seller in tears, with
/// the view turned by the winning transition's own labels.
/// </summary>
public sealed class levelxingfenji : LevelLogic<UI_levelxingfenji, levelxingfenji.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    /// <summary>Seconds after the coin's drop at which the win's sounds play, whatever the transition does meanwhile.</summary>
    public static readonly IReadOnlyList<(float At, string Clip)> CallSounds = [(2f, "bodadianhua"), (4f, "jingdi"), (4.5f, "nanrenku")];

    UI_contentxingfenji Content => m_UI_LevelCurrent.m_Content;

    protected override UI_levelxingfenji CreateView() => UI_levelxingfenji.CreateInstance();

    protected override int? StartView => 0;

    protected override void AfterInit() => Content.m_c1.SelectedIndex = 0;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_goldcoin, c.m_yao1, c.m_yao2);
        DropTarget(c.m_dianhuatingclose, onDropOn_m_dianhuatingclose);
        DropTarget(c.m_level3_dog, onDropOn_m_level3_dog);
        LosesAt(c.m_t1);
        WinsAt(c.m_t2);
        c.m_t2.SetHook("turnright", turnright);
        c.m_t2.SetHook("turnmid", turnmid);
        c.m_t2.SetHook("turnleft", turnleft);
    }

    public void onDropOn_m_level3_dog(string item, string target)
    {
        LogDrop(item, target);
        if (item == "yao1" || item == "yao2") Ending(-1, Content.m_t1);
    }

    public void onDropOn_m_dianhuatingclose(string item, string target)
    {
        LogDrop(item, target);
        if (item != "goldcoin") return;
        foreach (var (at, clip) in CallSounds) Delay(at, () => Sound(clip));
        Ending(1, Content.m_t2);
    }

    public void turnright() => SetView(2);

    public void turnmid() => SetView(1);

    public void turnleft() => SetView(0);
}
