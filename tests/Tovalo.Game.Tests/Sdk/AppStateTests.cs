/*
 * Tests how CorvaneAppState turns pause and focus changes into bound actions, and how the pause of
 * CorvaneSystem acts on the time scale and on audio pitch. The bound actions run when an event
 * arrives on the KERNEL_EVT layer of GameEventMgr; the pause announces itself there with
 * PAUSE_GAME and LIVE_GAME on AUDIO_EVT. Tests drive the host runtime, the bus or CorvaneSystem,
 * then read the order of calls or the captured log lines.
 */
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using static Tovalo.Game.Sdk.TEventLayer.LayerEnum;

namespace Tovalo.Game.Tests.Sdk;

public class AppStateTests : SdkTestBase
{
    readonly List<string> _ran = new();
    static GameEventMgr Bus => GameEventMgr.Instance;

    /// <summary>
    /// Only the paused rows expect an action: the focus value then picks which one. Without a pause
    /// neither action runs and no line with the class prefix appears.
    /// </summary>
    [Theory]
    [InlineData(false, false, null, null)]
    [InlineData(false, true, null, null)]
    [InlineData(true, false, "background", "[CorvaneAppState]应用切入到了后台")]
    [InlineData(true, true, "focus", "[CorvaneAppState]应用回到了前台")]
    public void Focus_changes_while_paused_run_only_the_matching_actions(bool paused, bool focused, string? ran, string? line)
    {
        var app = CorvaneAppState.Instance;
        app.BindEvent_OnGameInBackgroud(() => _ran.Add("background"), "probe");
        app.BindEvent_OnGameIsFocused(() => _ran.Add("focus"), "probe");

        // The pause is set before the focus, so its log line still shows isFocus False in every
        // row, while the focus line already carries the new pause value.
        Host.Runtime.SetPaused(paused);
        Host.Runtime.SetFocus(focused);

        Assert.Equal(ran == null ? [] : new[] { ran }, _ran);
        var info = LinesAt(LogLevel.Info).ToList();
        Assert.Contains($"[OnApplicationPause]isPause {paused} isFocus False", info);
        Assert.Contains($"[OnApplicationFocus]isPause {paused} isFocus {focused}", info);
        Assert.Equal(line != null, info.Any(l => l.StartsWith("[CorvaneAppState]", StringComparison.Ordinal)));
        if (line != null) Assert.Contains(line, info);
    }

    [Fact]
    public void A_name_bound_again_takes_the_new_action_in_the_place_of_its_first_binding()
    {
        var app = CorvaneAppState.Instance;
        // The second TamselRec binding replaces the action of the first, so "tamsel 1" never runs,
        // and the slot after tenjin is kept.
        app.BindEvent_OnGameIsFocused(() => _ran.Add("tenjin"), "Tenjin->OnGameRefocused");
        app.BindEvent_OnGameIsFocused(() => _ran.Add("tamsel 1"), "TamselRec->OnGameRefocused");
        app.BindEvent_OnGameIsFocused(() =>
        {
            _ran.Add("tamsel 2");
            // binding from inside an action must not break the running pass
            app.BindEvent_OnGameIsFocused(() => _ran.Add("late"), "Late");
        }, "TamselRec->OnGameRefocused");

        // "Late" is bound during this pass but first runs in the next one. That next pass binds
        // the same name again, which replaces the action, so "late" still appears once.
        Bus.Send(TGlobalEvents.APP_ISFOCUS, KERNEL_EVT);
        Assert.Equal(["tenjin", "tamsel 2"], _ran);
        Assert.Empty(LinesAt(LogLevel.Error));
        _ran.Clear();
        Bus.Send(TGlobalEvents.APP_ISFOCUS, KERNEL_EVT);
        Assert.Equal(["tenjin", "tamsel 2", "late"], _ran);
    }

    [Fact]
    public void A_destroyed_watcher_leaves_the_bus_and_the_next_access_makes_a_new_one()
    {
        var app = CorvaneAppState.Instance;
        app.BindEvent_OnGameIsFocused(() => _ran.Add("old"), "probe");
        // No frame passes between the destruction and the send, so the watcher must be off the bus
        // at once.
        EngineObject.Destroy(app.gameObject);
        Bus.Send(TGlobalEvents.APP_ISFOCUS, KERNEL_EVT);
        Assert.Empty(_ran);
        Assert.Empty(app.OnGameIsFocusedEvents);

        var next = CorvaneAppState.Instance;
        Assert.NotSame(app, next);
        next.BindEvent_OnGameIsFocused(() => _ran.Add("new"), "probe");
        Bus.Send(TGlobalEvents.APP_ISFOCUS, KERNEL_EVT);
        Assert.Equal(["new"], _ran);
    }

    [Fact]
    public void The_ad_pause_stops_game_time_and_each_event_sees_the_time_scale_of_its_moment()
    {
        // A value other than 1 tells a restored time scale from one that is merely reset.
        Time.TimeScale = 0.5f;
        var seen = new List<(string, float)>();
        Bus.Subscribe(TGlobalEvents.PAUSE_GAME, (_, _) => seen.Add(("pause", Time.TimeScale)), AUDIO_EVT);
        Bus.Subscribe(TGlobalEvents.LIVE_GAME, (_, _) => seen.Add(("live", Time.TimeScale)), AUDIO_EVT);

        CorvaneSystem.SetGamePauseActive(true);
        Assert.True(CorvaneSystem.IsGamePause());
        var gameTime = Time.GameTime;
        Host.Advance(1);
        Assert.Equal(gameTime, Time.GameTime);

        CorvaneSystem.SetGamePauseActive(false);
        Assert.Equal(0.5f, Time.TimeScale);
        // Both events see 0.5: PAUSE_GAME goes out before the scale is changed, LIVE_GAME after it
        // is restored.
        Assert.Equal([("pause", 0.5f), ("live", 0.5f)], seen);
    }

    [Fact]
    public void A_repeated_pause_keeps_the_first_saved_time_scale_and_a_resume_without_a_pause_changes_nothing()
    {
        int pauses = 0, lives = 0;
        Bus.Subscribe(TGlobalEvents.PAUSE_GAME, (_, _) => pauses++, AUDIO_EVT);
        Bus.Subscribe(TGlobalEvents.LIVE_GAME, (_, _) => lives++, AUDIO_EVT);

        Time.TimeScale = 0.25f;
        // No pause is active yet, so this must neither write a saved scale nor send LIVE_GAME; the
        // final count of one proves the latter.
        CorvaneSystem.SetGamePauseActive(false);
        Assert.Equal(0.25f, Time.TimeScale);

        // If the second call saved the scale again, it would store the paused value and the resume
        // could not bring back 0.25.
        CorvaneSystem.SetGamePauseActive(true);
        CorvaneSystem.SetGamePauseActive(true);
        CorvaneSystem.SetGamePauseActive(false);
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.Equal((1, 1), (pauses, lives));
    }

    [Fact]
    public void Sound_pause_silences_its_present_sources_and_brings_them_back_at_pitch_one()
    {
        var go = new GameObject("music");
        var kept = go.AddComponent<AudioSource>();
        var gone = new GameObject("gone").AddComponent<AudioSource>();
        kept.Pitch = gone.Pitch = 0.5f;
        EngineObject.Destroy(gone);
        var pauser = go.AddComponent<SoundPauseComponents>();
        // The list mixes a live source, a null and a destroyed one; the last two must be skipped
        // without stopping the pass.
        pauser.CAudiosources = [kept, null, gone];
        // This component gets no sources at all, yet it still answers the events, which makes the
        // expected warning count 2.
        new GameObject("bare").AddComponent<SoundPauseComponents>();

        CorvaneSystem.SetGamePauseActive(true);
        Assert.Equal(0f, kept.Pitch);
        Assert.Equal(2, LinesAt(LogLevel.Warning).Count(l => l == "SoundPauseEvents::SEND_GAME_PAUSE"));
        CorvaneSystem.SetGamePauseActive(false);
        // The pitch returns as 1, not as the 0.5 it had before the pause. The destroyed source
        // keeps 0.5 because it was never touched.
        Assert.Equal(1f, kept.Pitch);
        Assert.Equal(0.5f, gone.Pitch);
        Assert.Equal(2, LinesAt(LogLevel.Warning).Count(l => l == "SoundPauseEvents::SEND_GAME_LIVE"));

        // A destroyed component no longer hears the pause, so the pitch stays at 1.
        EngineObject.Destroy(pauser);
        CorvaneSystem.SetGamePauseActive(true);
        Assert.Equal(1f, kept.Pitch);
    }
}
