using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Level_02;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>Level 2 on the headless host with the game's packages, without the stamina loop.</summary>
public abstract class Level02Bench
{
    public const string Scene = "Level_dianranhuoju";
    protected HeadlessHost Host = null!;
    FontCache _fonts = null!;
    protected leveldianranhuoju Level = null!;

    protected void Start(bool load = true)
    {
        Language.ResetForNewRun();
        (Host, _fonts) = MenuSetup.Start();
        ComponentTypes.Register(GameAssembly.Assembly);
        MenuSetup.RegisterAll();
        var game = new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        game.mLevelScenes = game.mLevelScenesList.First(r => r.SceneName == Scene);
        if (!load) return;
        Host.LoadScene(Scene);
        Level = EngineObject.FindObjectOfType<leveldianranhuoju>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MenuSetup.Stop(Host, _fonts);
        DragAndDropManager.inst = null;
        Language.ResetForNewRun();
    }
}

/// <summary>One frame of the magnifier's short circuit, the level's longest ending (tool, beam, sparks, smoke, lights
/// out), started as a drop starts it and looped without its panel.</summary>
[MemoryDiagnoser]
public class Level02TransitionBenchmark : Level02Bench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        var c = Level.m_UI_LevelCurrent.m_Content;
        Level.onDropOn_m_huoju("fangdajing", "huoju");
        c.m_t6.ClearHooks();
        c.m_t6.Play(-1);
        Host.Frame(120);
        if (!c.m_t6.IsPlaying || !c.m_n92.Visible || !c.OnStage)
            throw new InvalidOperationException("the short circuit is not playing on the stage");
    }

    [Benchmark]
    public void ShortCircuitFrame() => Host.Frame();
}

/// <summary>From asking for the level's scene to its first drawn frame, the level left before each load as the
/// panels leave it. Warm: the same level again (a replay).</summary>
[MemoryDiagnoser]
public class Level02SceneChangeBenchmark : Level02Bench
{
    [GlobalSetup]
    public void Setup() => Start();

    [IterationSetup]
    public void Leave()
    {
        EngineObject.FindObjectOfType<leveldianranhuoju>()?.disposeCurrentLevel();
        Host.Frame();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void SceneToFirstFrameWarm()
    {
        Host.Runtime.LoadScene(Scene);
        Host.Frame();
    }
}

/// <summary>The first load of level 2 in a fresh process (after the entry's set-up): each launch measures once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class Level02ColdSceneChangeBenchmark : Level02Bench
{
    [GlobalSetup]
    public void Setup() => Start(load: false);

    [Benchmark]
    public void SceneToFirstFrameCold()
    {
        Host.Runtime.LoadScene(Scene);
        Host.Frame();
    }
}
