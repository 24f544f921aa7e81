using Level_24;

namespace Tovalo.Game;

/// <summary>
/// Level 24, two paintings alike: the magnifier on the second shows the real one and wins at any time; on the first it
/// sets the fake alight. Beside them, the white cabinet's glove and the screwdriver's open electric box: the box's
/// switch answers its first tap only, which, without the glove on the boy, is a shock.
/// </summary>
public sealed class levelxkyh : LevelLogic<UI_level24, levelxkyh.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    /// <summary>The boy wears the glove.</summary>
    public bool shoutao;

    UI_content24 Content => m_UI_LevelCurrent.m_Content;

    protected override UI_level24 CreateView() => UI_level24.CreateInstance();

    protected override int? StartView => (int)LevelController.SceneType.onMiddle;

    protected override void Wire()
    {
        var c = Content;
        PickUp(c.m_shoutao, c.m_fangdajing, c.m_luosidao);
        DropTarget(c.m_n95, onDropOn_m_n95);
        DropTarget(c.m_hua1, onDropOn_m_hua1);
        DropTarget(c.m_dianxiang, onDropOn_m_dianxiang);
        DropTarget(c.m_nanhai, onDropOn_m_nanhai);
        TapTarget(c.m_guizi, onClicked_m_guizi);
        TapTarget(c.m_dianxiang2, onClicked_m_dianxiang2);
        WinsAt(c.m_t6);
        LosesAt(c.m_t3);
        LosesAt(c.m_t5);
    }

    public void onClicked_m_guizi() => Step(Content.m_t1);

    public void onDropOn_m_dianxiang(string item, string target)
    {
        LogDrop(item, target);
        if (item == "luosidao") Step(Content.m_t2);
    }

    public void onDropOn_m_nanhai(string item, string target)
    {
        LogDrop(item, target);
        if (item != "shoutao") return;
        Step(Content.m_t7);
        shoutao = true;
    }

    public void onClicked_m_dianxiang2()
    {
        ClearTaps(Content.m_dianxiang2);
        if (shoutao) Step(Content.m_t4);
        else Ending(-2, Content.m_t3);
    }

    public void onDropOn_m_n95(string item, string target)
    {
        LogDrop(item, target);
        if (item == "fangdajing") Ending(1, Content.m_t6);
    }

    public void onDropOn_m_hua1(string item, string target)
    {
        LogDrop(item, target);
        if (item == "fangdajing") Ending(-1, Content.m_t5);
    }
}
