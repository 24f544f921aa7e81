using Level_17;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>
/// Level 17, the long jump with a clock that stops time. A tap on the jumper starts the jump (played directly, input
/// stays open); left alone it ends short at the pit's edge. A tap on the clock during the jump freezes him in mid-air
/// where he can be dragged along the pit; the first clock tap after the jump has run out decides by how far he was
/// dragged.
/// </summary>
public sealed class leveltiaoyuan : LevelLogic<UI_leveltiaoyuan, leveltiaoyuan.StoryState>
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2, labelready = 3 }

    /// <summary>The frozen jumper's drag range along the pit, in the content's coordinates.</summary>
    public const float DragMinX = 1628, DragMaxX = 2244, DragY = 856;
    /// <summary>The frozen jumper wins from here on.</summary>
    public const float RecordX = 1900;

    /// <summary>Time is frozen: flips on every tap on the clock.</summary>
    public bool isClickZhong;
    /// <summary>The jump has been started; it never goes back.</summary>
    public bool isJump;

    Action? _drag;

    UI_contenttiaoyuan Content => m_UI_LevelCurrent.m_Content;

    protected override UI_leveltiaoyuan CreateView() => UI_leveltiaoyuan.CreateInstance();

    protected override int? StartView => 1;

    protected override void Wire()
    {
        var c = Content;
        c.m_n108.OnClick.Add(Unlatched(onClickedJumper));
        c.m_t1.SetHook("tiaoqi", changeToMindle);
        c.m_t1.SetHook("over", changeToright);
        LosesAt(c.m_t2);
        WinsAt(c.m_t3);
        c.m_n125.OnClick.Add(Unlatched(onClickedClock));
    }

    void onClickedJumper()
    {
        if (isClickZhong) return;
        PlayDirect(Content.m_t1);
        isJump = true;
    }

    void onClickedClock()
    {
        var c = Content;
        isClickZhong = !isClickZhong;
        if (isClickZhong) c.m_t4.Pause();
        else c.m_t4.Resume();
        if (!isJump || c.m_t2.IsPlaying) return;
        ArrowOperation(right: true);
        if (c.m_t1.IsPlaying)
        {
            // frozen in mid-air: the jump runs out unseen and can no longer end by itself
            c.m_t1.ClearHooks();
            c.m_n148.Visible = false;
            c.m_n149.Visible = true;
            c.m_n149.Draggable = true;
            c.m_n149.OnDragMove.Set(_drag ??= drag);
            return;
        }
        if (c.m_n149.X < RecordX) Ending(-1, c.m_t2);
        else Ending(1, c.m_t3);
    }

    public void changeToMindle() => ArrowOperation(right: true);

    public void changeToright()
    {
        ArrowOperation(right: true);
        Ending(-1, Content.m_t2);
    }

    /// <summary>Keeps the dragged jumper on the pit's line, between its two ends.</summary>
    public void drag()
    {
        var jumper = Content.m_n149;
        float x = Math.Clamp(jumper.X, DragMinX, DragMaxX);
        jumper.SetPosition(x, DragY);
    }
}
