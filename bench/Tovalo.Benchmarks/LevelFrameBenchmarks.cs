using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.LevelFixture;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>The fixture level on the headless host, without the stamina loop: what the level and its frame cost.</summary>
public abstract class LevelFrameBench
{
    protected HeadlessHost Host = null!;
    protected levelfixture Level = null!;

    protected void Start(bool load = true)
    {
        Language.ResetForNewRun();
        Host = new HeadlessHost(assetsRoot: FixtureAssets.Root);
        FixturePlay.Prepare(5, staminaLoop: false);
        if (!load) return;
        Host.LoadScene(FixtureAssets.Scene);
        Level = EngineObject.FindObjectOfType<levelfixture>()!;
    }

    protected static void Feed(PointerAction action, Vector2 p) => Input.Feed(new PointerEvent(action, p));

    [GlobalCleanup]
    public void Cleanup()
    {
        Host.Dispose();
        Language.ResetForNewRun();
    }
}

/// <summary>One frame of a drag: the agent follows the finger over a drop target, whose "selected" loop plays.</summary>
[MemoryDiagnoser]
public class LevelFrameDragBenchmark : LevelFrameBench
{
    Vector2 _a, _b;
    bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        Start();
        var c = Level.m_UI_LevelCurrent.m_Content;
        var item = UiPointer.TouchPoint(c.m_item3);
        Host.Pointer.Tap(item.X, item.Y);
        Host.Advance(1);
        var copy = UiPointer.TouchPoint(Level.m_LevelController.m_UI.m_BackPack.GetChildAt(0)!);
        var target = UiPointer.TouchPoint(c.m_target);
        Host.Pointer.Down(copy.X, copy.Y);
        Host.Pointer.Move(copy.X + 20, copy.Y + 20);
        Host.Pointer.Move(target.X, target.Y);
        if (!DragAndDropManager.inst.dragging || !c.m_target.m_selected.IsPlaying)
            throw new InvalidOperationException("the drag did not reach the target");
        _a = target - new Vector2(12, 0);
        _b = target + new Vector2(12, 0);
        Host.Frame(120);
    }

    [Benchmark]
    public void DragFrame()
    {
        _flip = !_flip;
        Feed(PointerAction.Move, _flip ? _a : _b);
        Host.Frame();
    }
}

/// <summary>One frame while a story step's transition plays (looping, so every frame is mid-step).</summary>
[MemoryDiagnoser]
public class LevelFrameTransitionBenchmark : LevelFrameBench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        var c = Level.m_UI_LevelCurrent.m_Content;
        Level.m_LevelController.playTransIndex(c.m_t1, false);
        c.m_t1.Play(-1);
        Host.Frame(120);
    }

    [Benchmark]
    public void TransitionFrame() => Host.Frame();
}

/// <summary>From asking for the level's scene to its first drawn frame (built, bound, started, on the root, drawn),
/// with the level left before each load as the panels leave it. Warm: the same level again (a replay).</summary>
[MemoryDiagnoser]
public class LevelFrameSceneChangeBenchmark : LevelFrameBench
{
    [GlobalSetup]
    public void Setup() => Start();

    [IterationSetup]
    public void Leave()
    {
        EngineObject.FindObjectOfType<levelfixture>()?.disposeCurrentLevel();
        Host.Frame();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void SceneToFirstFrameWarm()
    {
        Host.Runtime.LoadScene(FixtureAssets.Scene);
        Host.Frame();
    }
}

/// <summary>The first level load of a fresh process (after the entry's set-up): each launch measures once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class LevelFrameColdSceneChangeBenchmark : LevelFrameBench
{
    [GlobalSetup]
    public void Setup() => Start(load: false);

    [Benchmark]
    public void SceneToFirstFrameCold()
    {
        Host.Runtime.LoadScene(FixtureAssets.Scene);
        Host.Frame();
    }
}
