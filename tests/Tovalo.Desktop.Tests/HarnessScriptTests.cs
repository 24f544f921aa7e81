using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Desktop.Tests;

/// <summary>The harness script's timing: steps by time, a sync that waits for its scene's next load and times the
/// steps after it from that load, and a sync never met that ends the run.</summary>
public class HarnessScriptTests
{
    const string Script = """
        0.5 tap 10 10
        sync Level_x
        0.2 down 20 20
        0.3 up
        1.0 shot /tmp/harness-a.png
        """;

    /// <summary>The pointer actions the script fed at this moment, seen by the frame that follows.</summary>
    static List<PointerAction> RunAt(HeadlessHost host, HarnessScript script, double now, List<HarnessScript.Step> other)
    {
        var pointer = new Vector2(-1, -1);
        script.Run(now, ref pointer, other);
        host.Frame();
        return Input.FrameEvents.Select(e => e.Action).ToList();
    }

    [Fact]
    public void A_sync_waits_for_the_next_load_of_its_scene_and_the_steps_after_it_count_from_that_load()
    {
        using var host = new HeadlessHost();
        var script = HarnessScript.Parse(Script);
        var other = new List<HarnessScript.Step>();
        Assert.Empty(RunAt(host, script, 0.4, other));
        // a load before the steps ahead of the sync were played does not meet it
        script.SceneLoaded("Level_x", 0.45);
        Assert.Equal([PointerAction.Down], RunAt(host, script, 0.5, other));
        Assert.Equal([PointerAction.Up], RunAt(host, script, 0.56, other));
        Assert.Empty(RunAt(host, script, 0.6, other));
        script.SceneLoaded("Other", 2.0);
        Assert.Empty(RunAt(host, script, 5.0, other));
        script.SceneLoaded("Level_x", 6.0);
        Assert.Empty(RunAt(host, script, 6.1, other));
        Assert.Equal([PointerAction.Down], RunAt(host, script, 6.2, other));
        Assert.Equal([PointerAction.Up], RunAt(host, script, 6.3, other));
        Assert.Empty(other);
        RunAt(host, script, 7.0, other);
        Assert.Equal(HarnessScript.StepKind.Shot, Assert.Single(other).Kind);
        Assert.True(script.Done);
        Assert.Null(script.Failure);
    }

    [Fact]
    public void A_sync_not_met_in_time_ends_the_run_with_its_reason()
    {
        using var host = new HeadlessHost();
        var script = HarnessScript.Parse(Script);
        var other = new List<HarnessScript.Step>();
        RunAt(host, script, 0.5, other);
        RunAt(host, script, 0.6, other);
        RunAt(host, script, 0.7, other);
        RunAt(host, script, 0.7 + HarnessScript.SyncWithin + 0.1, other);
        Assert.Equal(HarnessScript.StepKind.Quit, Assert.Single(other).Kind);
        Assert.Contains("Level_x", script.Failure);
        Assert.True(script.Done);
    }
}
