/*
 * Checks the stored player data and the loop that refills stamina: first-run set-up, stamina
 * limits, the one-second countdown and the maps of level and ending states. Most tests take a
 * ShellRun, call InitGame to fill the store and start the loop, then change values through
 * DataController or Prefs and read them back. InitGame's set-up puts stamina at 50, so a test that
 * wants another value sets it afterwards. Loop tests move time with Host.Advance and usually stop
 * half a second past a step, so that rounding cannot decide whether it ran.
 */
using Tovalo.Engine;

namespace Tovalo.Game.Tests.Shell;

public class PlayerDataTests
{
    [Fact]
    public void A_fresh_install_opens_levels_1_and_21_sets_stamina_50_and_zeroes_every_ending_and_hint()
    {
        using var run = new ShellRun();
        run.Data.InitGame(Prefs.InitState, false);
        Assert.Equal(50, run.Data.getTiLi());
        Assert.Equal(1, run.Data.getLevelState(1));
        Assert.Equal(0, run.Data.getLevelState(21));
        // Samples both ends of each block of twenty. Level 1 gets state 1 and level 21 state 0,
        // while the others start at 4.
        foreach (var n in new[] { 2, 20, 22, 40 }) Assert.Equal(4, run.Data.getLevelState(n));
        var endings = RecordJson.ParseList<Achievements>(run.Game.AchievementsJson, "a");
        Assert.Equal(97, endings.Count);
        Assert.All(endings, e =>
        {
            Assert.False(run.Data.getAchievementsState(e.Index));
            Assert.Equal(0, run.Data.getAchievementsIsNew(e.Index));
            Assert.False(run.Data.getNoAchievementsState(e.Index));
            // Hints are kept by level, not by ending: the part before the underscore is the key,
            // so an index such as "5_2" asks for "5".
            Assert.Equal(0, run.Data.getLevelTipsState(e.Index.Split('_')[0]));
        });
        Assert.True(Prefs.InitState);
        Assert.True(PlayerPrefs.HasKey("IsXunZhangGet"));
        Assert.Equal("1", Prefs.LifeTime);
    }

    [Theory]
    [InlineData(true, true, false)]   // initialised before: progress kept
    [InlineData(true, false, true)]   // InitState without IsXunZhangGet: everything again
    [InlineData(false, true, true)]   // the flag the caller read says no
    public void The_first_run_set_up_runs_unless_both_keys_are_there(bool flag, bool medalKeyPresent, bool resets)
    {
        using var run = new ShellRun();
        // Forces the set-up once for a known start. The next lines make 50 into 20 and level 5's
        // state 4 into 1, so a kept and a reset store differ in both values.
        run.Data.InitGame(false, false);
        run.Data.setTiLi(-30);
        run.Data.setLevelState(5, 1);
        // Has to follow the first InitGame, which writes this key itself.
        if (!medalKeyPresent) PlayerPrefs.DeleteKey("IsXunZhangGet");
        run.Data.InitGame(flag, false);
        Assert.Equal(resets ? 50 : 20, run.Data.getTiLi());
        Assert.Equal(resets ? 4 : 1, run.Data.getLevelState(5));
    }

    [Fact]
    public void Clearing_every_key_before_start_runs_the_first_run_set_up_again()
    {
        using var run = new ShellRun();
        run.Data.InitGame(Prefs.InitState, false);
        run.Data.setTiLi(-45);
        PlayerPrefs.DeleteAll();
        // InitState is read anew here, so the call sees the store as it is after the delete, as a
        // fresh start would.
        run.Data.InitGame(Prefs.InitState, false);
        Assert.Equal(50, run.Data.getTiLi());
    }

    /// <summary>
    /// A change that would end below zero is refused whole: 4 - 5 leaves 4, while 5 - 5 may reach
    /// 0. Gains are cut at 100, so 98 + 5 adds only 2. At 100 a gain still succeeds and notifies
    /// although nothing is added.
    /// </summary>
    [Theory]
    [InlineData(4, -5, false, 4, 0)]
    [InlineData(5, -5, true, 0, -5)]
    [InlineData(98, 5, true, 100, 2)]
    [InlineData(100, 5, true, 100, 0)]
    [InlineData(50, 10, true, 60, 10)]
    public void Stamina_changes_refuse_going_below_zero_and_cap_at_100(int start, int change, bool ok, int after, int notifiedGain)
    {
        using var run = new ShellRun();
        Prefs.TiLiNum = start;
        int notified = 0;
        run.Data.ActionTiLiChanged = () => notified++;
        Assert.Equal(ok, run.Data.setTiLi(change));
        Assert.Equal(after, run.Data.getTiLi());
        Assert.Equal(ok ? 1 : 0, notified);
        Assert.Equal(notifiedGain, after - start);
    }

    [Fact]
    public void The_one_second_loop_refills_298_s_after_start_then_every_300_s_in_real_time()
    {
        using var run = new ShellRun();
        run.Data.InitGame(false, false);
        Prefs.TiLiNum = 10;
        var lifeTimes = new List<string>();
        int ticks = 0;
        run.Data.ActionOneSecondPassed = () => ticks++;
        Time.TimeScale = 0; // the loop counts real time
        // The first step runs inside InitGame, so 298 steps are done by now and the countdown from
        // 300 stands at 2. The life time is stored only at multiples of 30, hence 270.
        run.Host.Advance(297.5);
        Assert.Equal(10, run.Data.getTiLi());
        Assert.Equal(2, run.Data.awardTime);
        Assert.Equal("270", Prefs.LifeTime);
        // The step at second 298 refills, with 2 still on the countdown, because the life time
        // reaches 300 there: it runs two ahead of the elapsed seconds. The next refill comes at
        // second 598, at life time 600, a full 300 s later.
        run.Host.Advance(1);
        Assert.Equal(15, run.Data.getTiLi());
        Assert.Equal(300, run.Data.awardTime);
        Assert.Equal("300", Prefs.LifeTime);
        run.Host.Advance(299);
        Assert.Equal(15, run.Data.getTiLi());
        Assert.Equal(1, run.Data.awardTime);
        run.Host.Advance(1);
        Assert.Equal(20, run.Data.getTiLi());
        // The advances add up to 598.5 s, so 598 steps are expected after the one InitGame ran
        // before the callback was set; one either way is allowed.
        Assert.InRange(ticks, 597, 599);
        Assert.Equal("600", Prefs.LifeTime);
    }

    [Fact]
    public void The_one_second_loop_ticks_where_a_task_delay_would_calls_back_before_its_step_and_a_tick_allocates_nothing()
    {
        using var run = new ShellRun(awardTime: 5);
        // real time at time scale 0, on a step that does not divide the second
        run.Host.Step = 0.37;
        Time.TimeScale = 0;
        run.Data.InitGame(false, false);
        Prefs.TiLiNum = 10;
        var ticks = new List<long>(4096);
        var byTask = new List<long>(4096);
        var order = new List<string>();
        bool taskLoop = true;
        // Reference for the timing: a loop that awaits a new one-second delay each round and notes
        // the frame it wakes on. It starts in the same frame as the loop under test, so both lists
        // must hold the same frame numbers.
        async void ByTask()
        {
            while (taskLoop)
            {
                await MainThread.DelayRealtime(1.0);
                byTask.Add(Time.FrameCount);
            }
        }
        ByTask();
        run.Data.ActionOneSecondPassed = () =>
        {
            ticks.Add(Time.FrameCount);
            order.Add("second " + run.Data.awardTime);
        };
        // Writes to the same list as the second callback, so their order can be compared. With a
        // period of 5, InitGame's own step leaves 4; the callbacks then see 4, 3 and 2, the step
        // after that 2 refills 10 to 15, and the countdown starts again at 5.
        run.Data.ActionTiLiChanged = () => order.Add("stamina " + run.Data.getTiLi());
        run.Host.Advance(12);
        Assert.Equal(byTask, ticks);
        // each callback sees the countdown before its second's step; the step that reaches the period refills
        Assert.Equal(["second 4", "second 3", "second 2", "stamina 15", "second 5", "second 4"], order.Take(6));

        // The reference loop sees this flag only when it next wakes. The 2 s advance below gives
        // it time to end, so its awaits are not counted as allocations.
        taskLoop = false;
        int seconds = 0;
        // The earlier callbacks build strings and would allocate on each tick; a plain counter
        // does not.
        run.Data.ActionOneSecondPassed = () => seconds++;
        run.Data.ActionTiLiChanged = null;
        // a refill at full stamina changes nothing
        Prefs.TiLiNum = 100;
        run.Host.Advance(2);
        // only the frames whose step stores the life time (every 30 s) allocate: its text and the autosave
        var allocating = new long[256];
        int n = 0;
        // 270 frames of 0.37 s are 99.9 s. At one store every 30 steps that makes about three
        // allocating frames, which the range of 1 to 4 allows for.
        for (int frame = 0; frame < 90 * 3; frame++)
        {
            // Counts this thread only, which works because the host runs its frames on the calling
            // thread.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frame();
            if (GC.GetAllocatedBytesForCurrentThread() != bytes) allocating[n++] = run.Data.lifeTime;
        }
        Assert.True(seconds >= 80);
        Assert.InRange(n, 1, 4);
        Assert.All(allocating.Take(n), lifeTime => Assert.Equal(0, lifeTime % 30));
    }

    [Fact]
    public void A_refill_period_below_one_is_taken_as_one_so_the_countdown_never_goes_negative()
    {
        // The period has to come from a scene field here, so that the component corrects it as it
        // loads. ShellRun would not do, as it writes the period after the component has been
        // added.
        var assets = Path.Combine(Path.GetTempPath(), "tovalo-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "scenes", "First.scene.json"),
            """{ "format": 1, "objects": [ { "name": "DataController", "components": [ { "type": "DataController", "fields": { "TheAwardTime": 0 } } ] } ] }""");
        try
        {
            Language.ResetForNewRun();
            using var host = new Tovalo.Engine.Hosting.HeadlessHost(assetsRoot: assets);
            // Needed before the scene loads, so that the type name "DataController" in it can be
            // resolved.
            ComponentTypes.Register(typeof(DataController).Assembly);
            new GameObject("GameController").AddComponent<GameController>();
            host.LoadScene("First");
            var data = DataController.inst!;
            Assert.Equal(1, data.TheAwardTime);
            data.InitGame(false, false); // its first step runs at once
            // Follows InitGame, whose set-up has just put stamina at 50. Five refills of 5 then
            // give 25.
            Prefs.TiLiNum = 0;
            var seen = new List<long>();
            data.ActionOneSecondPassed = () => seen.Add(data.awardTime);
            host.Advance(5.5);
            Assert.All(seen, t => Assert.True(t >= 0));
            // one refill a second: the steps at 1 s to 5 s
            Assert.Equal(25, data.getTiLi());
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void State_maps_are_written_whole_compact_and_in_first_insertion_order()
    {
        using var run = new ShellRun();
        Prefs.AchievementsState = "";
        run.Data.setAchievementsState("b_1", 1);
        run.Data.setAchievementsState("a_-1", 0);
        // Writing "b_1" a second time changes its value but keeps its first place in the text. The
        // key that is not ASCII is written as it is, without escapes.
        run.Data.setAchievementsState("b_1", 0);
        run.Data.setAchievementsState("狗_1", 1);
        Assert.Equal("{\"b_1\":0,\"a_-1\":0,\"狗_1\":1}", Prefs.AchievementsState);
        Assert.True(run.Data.getAchievementsState("狗_1"));
    }

    [Fact]
    public void Level_states_follow_the_catalogue_and_level_40_opens_nothing()
    {
        using var run = new ShellRun();
        run.Data.InitGame(false, false);
        var before = Prefs.LevelsState;
        // Level 41 is not in the catalogue, so the write is dropped and reading it gives 0.
        run.Data.setLevelState(41, 1);
        Assert.Equal(before, Prefs.LevelsState);
        Assert.Equal(0, run.Data.getLevelState(41));

        // The list counts from 0, so entry 38 is level 39; passing it turns level 40 from 4 to 1.
        // Entry 39 is level 40, which has no successor, so the stored map stays the same.
        run.Game.mLevelScenes = run.Game.mLevelScenesList[38];
        run.Data.LevelPassed();
        Assert.Equal(1, run.Data.getLevelState(40));
        run.Game.mLevelScenes = run.Game.mLevelScenesList[39];
        var after39 = Prefs.LevelsState;
        run.Data.LevelPassed();
        Assert.Equal(after39, Prefs.LevelsState);
    }
}
