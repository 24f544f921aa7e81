/*
 * Checks how GameEventMgr files, sends and drops events. A key and its layer form one id, layer *
 * 65536 + key, with KERNEL_EVT at 0, UI_EVT at 1 and AUDIO_EVT at 2; handlers receive that id, and
 * Recorder writes it after its name. Other tests change the subscriptions during a send, let a
 * handler throw, and empty a layer or the whole bus.
 */
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using static Tovalo.Game.Sdk.TEventLayer.LayerEnum;

namespace Tovalo.Game.Tests.Sdk;

public class EventBusTests : SdkTestBase
{
    readonly List<string> _calls = new();
    /// <summary>
    /// Reads Instance at each use, so after a Dispose the next call gets the new bus.
    /// </summary>
    static GameEventMgr Bus => GameEventMgr.Instance;

    [Theory]
    [InlineData(0, true)]
    [InlineData(65535, true)]
    [InlineData(65536, false)]
    [InlineData(-1, false)]
    [InlineData(70000, false)]
    public void Keys_outside_one_layer_are_refused_and_never_reach_the_neighbouring_layers(int key, bool accepted)
    {
        // the last key below the UI layer and the first above it, where an out-of-range key would alias
        var below = new Recorder("below", _calls);
        var above = new Recorder("above", _calls);
        // Without the range check, UI key -1 would become id 65535 and hit "below", and UI key
        // 65536 would become id 131072 and hit "above".
        Assert.True(Bus.Subscribe(65535, below.Handle, KERNEL_EVT));
        Assert.True(Bus.Subscribe(0, above.Handle, AUDIO_EVT));
        var ui = new Recorder("ui", _calls);

        Assert.Equal(accepted, Bus.Subscribe(key, ui.Handle, UI_EVT));
        Assert.Equal(accepted, Bus.Send(key, UI_EVT));
        // With a refused key these calls must not remove the neighbours' handlers, which the two
        // sends at the end prove.
        Bus.Unsubscribe(key, below.Handle, UI_EVT);
        Bus.Unsubscribe(key, above.Handle, UI_EVT);

        Assert.Equal(accepted ? ["ui:" + (65536 + key)] : [], _calls);
        var refusal = "键值超出TEventLayer的极限范围:" + key;
        // Four calls use the refused key, but only two warning lines are expected.
        Assert.Equal(accepted ? 0 : 2, LinesAt(LogLevel.Warning).Count(l => l == refusal));

        _calls.Clear();
        Bus.Send(65535, KERNEL_EVT);
        Bus.Send(0, AUDIO_EVT);
        Assert.Equal(["below:65535", "above:131072"], _calls);
    }

    [Fact]
    public void The_same_handler_subscribes_once_and_a_handler_made_anew_unsubscribes_it()
    {
        var r = new Recorder("r", _calls);
        Assert.True(Bus.Subscribe(TGlobalEvents.APP_ISFOCUS, r.Handle, KERNEL_EVT));
        // A new delegate on the same object and method equals the first one, so it counts as a
        // duplicate here and is enough to unsubscribe further down.
        Assert.False(Bus.Subscribe(TGlobalEvents.APP_ISFOCUS, new OnEvent(r.Handle), KERNEL_EVT));
        Assert.Contains("Already Register Same Event:APP_ISFOCUS", LinesAt(LogLevel.Warning));

        Assert.True(Bus.Send(TGlobalEvents.APP_ISFOCUS, KERNEL_EVT));
        Assert.False(Bus.Send(TGlobalEvents.APP_ISBACKGROUND, KERNEL_EVT));
        Assert.Equal(["r:1003"], _calls);

        Bus.Unsubscribe(TGlobalEvents.APP_ISFOCUS, new OnEvent(r.Handle), KERNEL_EVT);
        Bus.Send(TGlobalEvents.APP_ISFOCUS, KERNEL_EVT);
        Assert.Equal(["r:1003"], _calls);
    }

    [Fact]
    public void Handlers_may_unsubscribe_themselves_and_subscribe_others_while_the_event_is_sent()
    {
        // Declared before it is assigned, because the lambda has to name itself to unsubscribe.
        OnEvent a = null!;
        a = (_, _) => { _calls.Add("a"); Bus.Unsubscribe(7, a, GAMEPLAY_EVT); };
        OnEvent d = (_, _) => _calls.Add("d");
        Bus.Subscribe(7, a, GAMEPLAY_EVT);
        Bus.Subscribe(7, (_, _) => _calls.Add("b"), GAMEPLAY_EVT);
        Bus.Subscribe(7, (_, _) => { _calls.Add("c"); Bus.Subscribe(7, d, GAMEPLAY_EVT); }, GAMEPLAY_EVT);

        Assert.True(Bus.Send(7, GAMEPLAY_EVT));
        // "b" is not skipped although "a" removed itself just before it, and "d", added by "c",
        // still runs in the same pass.
        Assert.Equal(["a", "b", "c", "d"], _calls);

        _calls.Clear();
        Bus.Send(7, GAMEPLAY_EVT);
        // "c" subscribes "d" again, but the duplicate is refused, so it runs once.
        Assert.Equal(["b", "c", "d"], _calls);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_handlers_after_it_still_run()
    {
        Bus.Subscribe(TGlobalEvents.PAUSE_GAME, (_, _) => throw new InvalidOperationException("boom"), AUDIO_EVT);
        Bus.Subscribe(TGlobalEvents.PAUSE_GAME, new Recorder("after", _calls).Handle, AUDIO_EVT);

        // Send still reports true: the exception ends in the error log, not at the sender.
        Assert.True(Bus.Send(TGlobalEvents.PAUSE_GAME, AUDIO_EVT));
        Assert.Equal(["after:" + (2 * 65536 + 1000)], _calls);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.Contains("GameEventMgr") && l.Contains("boom"));
    }

    [Fact]
    public void Sending_to_nobody_is_false_and_silent_also_on_a_bus_made_afresh()
    {
        Assert.False(Bus.Send(TGlobalEvents.LIVE_GAME, AUDIO_EVT));
        Bus.Subscribe(TGlobalEvents.LIVE_GAME, new Recorder("r", _calls).Handle, AUDIO_EVT);
        Bus.Dispose();
        Assert.False(Bus.Send(TGlobalEvents.LIVE_GAME, AUDIO_EVT));
        Assert.Empty(_calls);
        Assert.Empty(Lines);
    }

    [Fact]
    public void CleanUp_empties_one_layer_and_leaves_the_first_key_of_the_next()
    {
        // The two ids are neighbours, 131071 and 131072, so a clean-up that went one too far would
        // also remove the audio handler.
        Bus.Subscribe(65535, new Recorder("ui", _calls).Handle, UI_EVT);
        Bus.Subscribe(0, new Recorder("audio", _calls).Handle, AUDIO_EVT);

        Bus.CleanUp(UI_EVT);
        Assert.False(Bus.Send(65535, UI_EVT));
        Assert.True(Bus.Send(0, AUDIO_EVT));
        Assert.Equal(["audio:131072"], _calls);

        Bus.CleanUpAll();
        Assert.False(Bus.Send(0, AUDIO_EVT));
    }
}
