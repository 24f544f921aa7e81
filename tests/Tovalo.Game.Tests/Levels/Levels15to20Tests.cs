using System.Numerics;
using Level_17;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game.Tests.LevelFrame;
using Tovalo.Game.Tests.Menu;
using Tovalo.Testing.Levels;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// What the level table's paths cannot say of levels 15 to 20: the frozen jumper's drag range (level 17), the view
/// turns of level 18 that wait half a second, and the wins the frame treats in its own ways (levels 19 and 20).
/// </summary>
public class Levels15to20Tests
{
    /// <summary>A headless game at the main menu with the service facade (for the milestone events) and a session to
    /// play levels from it.</summary>
    sealed class Run : IDisposable
    {
        readonly Action<LogLevel, string> _listen;
        public readonly List<string> Infos = new();
        public MenuRun Menu { get; }
        public LevelSession Session { get; }

        public Run(int level, int stamina = 50)
        {
            HeadlessTestBase.ResetStatics();
            Menu = new MenuRun(beforeObjects: () =>
            {
                var ads = new GameObject("adController");
                ads.AddComponent<adController>();
                ads.AddComponent<sdkController>();
            });
            // the frame's draw finds no interstitial to show: nothing covers the level
            GameRandom.Seed(PanelTests.LowDraw);
            _listen = (l, text) => { if (l == LogLevel.Info) Infos.Add(text); };
            Log.Written += _listen;
            AppEnterSceneController.RegisterPackages();
            Prefs.TiLiNum = stamina;
            if (Menu.Data.getLevelState(level) == MainSceneController.PageLocked) Menu.Data.setLevelState(level, MainSceneController.PageOpen);
            Menu.OpenMenu();
            Session = new LevelSession(Menu.Host);
            Session.WaitForMenu();
        }

        public HeadlessHost Host => Menu.Host;

        public IEnumerable<string> Milestones => Infos.Where(t => t.StartsWith("事件统计：stage", StringComparison.Ordinal)).Select(t => t["事件统计：".Length..]);

        public void Play(string name, PathEnd end, int ending, params string[] actions) => Session.Play(new LevelPath(name, actions, end, ending));

        public void Dispose()
        {
            Log.Written -= _listen;
            Session.Dispose();
            Menu.Dispose();
            HeadlessTestBase.ResetStatics();
        }
    }

    // ---- level 17: the frozen jumper ---------------------------------------------------------------

    [Theory]
    // where the drag would take him, where he is kept, the ending of the clock's tap once the jump has run out
    [InlineData(1627, 1628, -1)]
    [InlineData(1628, 1628, -1)]
    [InlineData(1899, 1899, -1)]
    [InlineData(1900, 1900, 1)]
    [InlineData(2244, 2244, 1)]
    [InlineData(2245, 2244, 1)]
    public void The_frozen_jumper_is_kept_on_the_pit_and_the_clock_decides_by_his_place(int dragTo, int keptAt, int ending)
    {
        using var run = new Run(17);
        run.Session.EnterLevel(17);
        run.Play("the jump frozen in mid-air", PathEnd.Nothing, 0, "tap n108", "wait 1.7", "tap n125", "shows n149");
        var content = (UI_contenttiaoyuan)run.Session.Content;
        var jumper = content.m_n149;
        Assert.Equal(new Vector2(1780, leveltiaoyuan.DragY), jumper.Position);
        // pressed on his back half, so that the far drags to the left stay on the screen; moved off his line as well
        // whole pixels and one move, so that the place he is dragged to is exact
        var from = Vector2.Round(jumper.LocalToRoot(new Vector2(jumper.Width * 0.75f, jumper.Height * 0.5f)));
        run.Host.Pointer.Drag(from, from + new Vector2(dragTo - jumper.X, 37), 1);
        run.Host.Frame();
        Assert.Equal(new Vector2(keptAt, leveltiaoyuan.DragY), jumper.Position);
        run.Host.Advance(2);
        Assert.False(content.m_t1.IsPlaying);
        run.Play("the clock once the jump has run out", PathEnd.Ending, ending, "tap n125");
        Assert.False(jumper.Visible);
    }

    [Fact]
    public void A_drag_that_is_not_a_frozen_jumper_moves_nothing()
    {
        using var run = new Run(17);
        run.Session.EnterLevel(17);
        var content = (UI_contenttiaoyuan)run.Session.Content;
        // the waiting jumper is no drag handle: a drag on him is no tap either
        run.Play("a drag on the waiting jumper", PathEnd.Nothing, 0, "drag n108 by 200 0", "is isJump false", "shows n108", "hides n149");
        Assert.False(content.m_n149.Draggable);
        Assert.Equal(new Vector2(700, 560), content.m_n108.Position);
    }

    // ---- level 18: the two half-second turns ---------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_half_second_turns_come_through_the_level_and_end_with_it(bool leaveFirst)
    {
        HeadlessTestBase.ResetStatics();
        using var play = new LevelPlay(18);
        var level = play.Level<levelbengchuang>();
        var c = level.m_UI_LevelCurrent.m_Content;
        play.HudArrowLeft();
        play.Wait(0.4);
        play.Tap(c.m_youshiyigeludeng);
        play.Wait(1.2);
        play.PickUp(c.m_n192);
        play.HudArrowRight();
        play.Wait(0.4);
        play.Give(c.m_n192, c.m_rabbitgirl);
        Assert.Equal(LevelController.SceneType.onMiddle, play.Frame.mSceneType);
        play.Wait(levelbengchuang.TurnDelay - 0.1);
        Assert.Equal(LevelController.SceneType.onMiddle, play.Frame.mSceneType);
        // the panels leave a level by its dispose action first; a turn still pending would act on the left level
        if (leaveFirst) play.Frame.DisposeCurrentLevel!.Invoke();
        play.Wait(0.5);
        Assert.Equal(leaveFirst ? LevelController.SceneType.onMiddle : LevelController.SceneType.onRight, play.Frame.mSceneType);
        Assert.Empty(play.Run.Warnings);
    }

    [Fact]
    public void The_maid_outfit_ending_turns_the_view_left_half_a_second_after_it_starts()
    {
        HeadlessTestBase.ResetStatics();
        using var play = new LevelPlay(18);
        var c = play.Level<levelbengchuang>().m_UI_LevelCurrent.m_Content;
        play.HudArrowLeft();
        play.Wait(0.4);
        play.PickUp(c.m_n200);
        play.HudArrowRight();
        play.Wait(0.4);
        play.HudArrowRight();
        play.Wait(0.4);
        play.Give(c.m_n200, c.m_unclestand1);
        Assert.Equal(-2, play.Level<levelbengchuang>().EndingStarted);
        play.Wait(levelbengchuang.TurnDelay - 0.1);
        Assert.Equal(LevelController.SceneType.onRight, play.Frame.mSceneType);
        play.Wait(0.2);
        // the frame's own operation: its record and the arrows follow
        Assert.Equal(LevelController.SceneType.onMiddle, play.Frame.mSceneType);
        Assert.Equal(1, play.Frame.m_sceneChange.SelectedIndex);
        Assert.Equal(-2, play.WaitForEnding());
    }

    // ---- levels 19 and 20: the wins the frame treats in its own ways ----------------------------------

    [Fact]
    public void Level_19_sends_the_milestone_for_20_on_its_first_win_only()
    {
        using var run = new Run(19);
        var win = LevelTable.Path(19, "the gas bottle for the uncle");
        run.Session.EnterLevel(19);
        run.Session.Play(win);
        Assert.Equal(["stage20"], run.Milestones);
        // again, by the win panel's replay: level 20 is open now, nothing more is sent
        run.Host.Pointer.Tap(LevelSession.WinPanel!.m_btnReplay);
        Assert.True(run.Host.RunUntil(() => LevelSession.WinPanel == null && run.Session.Frame.m_UI_LevelCurrentView is { OnStage: true }, 5));
        run.Host.Advance(LevelSession.SettleSeconds);
        run.Session.Play(win);
        Assert.Equal(["stage20"], run.Milestones);
        Assert.Equal(MainSceneController.PageSelected, run.Menu.Data.getLevelState(20));
    }

    [Fact]
    public void Level_20_gives_no_stamina_back_replays_for_free_and_goes_back_to_the_first_list()
    {
        using var run = new Run(20, stamina: 40);
        var win = LevelTable.Path(20, "the cloud under the platform, then the uncle side-on");
        run.Session.EnterLevel(20);
        run.Session.Play(win);
        Assert.Equal(35, run.Menu.Data.getTiLi());
        run.Host.Pointer.Tap(LevelSession.WinPanel!.m_btnReplay);
        Assert.True(run.Host.RunUntil(() => LevelSession.WinPanel == null && run.Session.Frame.m_UI_LevelCurrentView is { OnStage: true }, 5));
        Assert.Equal(35, run.Menu.Data.getTiLi());
        run.Host.Advance(LevelSession.SettleSeconds);
        run.Session.Play(win);
        Assert.Equal(35, run.Menu.Data.getTiLi());
        run.Session.ToMenu();
        var main = EngineObject.FindObjectOfType<MainSceneController>()!.m_UI_UIMain!;
        Assert.Equal(MainSceneController.PageLevels, main.m_c1.SelectedIndex);
        Assert.True(main.m_glistLevels.Visible);
        Assert.False(main.m_glistLevels2.Visible);
    }
}
