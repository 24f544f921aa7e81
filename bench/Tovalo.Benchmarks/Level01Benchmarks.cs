using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>Level 1 on the headless host with the game's packages, as the entry scene leaves them for a level.</summary>
public abstract class Level01Bench
{
    public const string Scene = "Level_dognoentry";
    protected HeadlessHost Host = null!;
    FontCache _fonts = null!;

    protected void Start(bool load = true)
    {
        Language.ResetForNewRun();
        (Host, _fonts) = MenuSetup.Start();
        ComponentTypes.Register(GameAssembly.Assembly);
        MenuSetup.RegisterAll();
        var game = new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        game.mLevelScenes = game.mLevelScenesList.First(r => r.SceneName == Scene);
        if (load) Load();
    }

    protected void Load()
    {
        Host.Runtime.LoadScene(Scene);
        Host.Frame();
    }

    protected static leveldognoentry Level => EngineObject.FindObjectOfType<leveldognoentry>()!;

    [GlobalCleanup]
    public void Cleanup()
    {
        MenuSetup.Stop(Host, _fonts);
        DragAndDropManager.inst = null;
        Language.ResetForNewRun();
    }
}

/// <summary>One frame while the winning transition plays (the longest: the door opens, the dog walks in, the door
/// closes), looping and without its hook, so every frame is mid-ending.</summary>
[MemoryDiagnoser]
public class Level01TransitionBenchmark : Level01Bench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        var c = Level.m_UI_LevelCurrent.m_Content;
        c.m_t3.ClearHooks();
        c.m_t3.Play(-1);
        Host.Frame(120);
        if (!c.m_t3.IsPlaying || !c.m_n56.Visible && !c.m_n86.Visible && c.m_n55.Alpha == 0)
            throw new InvalidOperationException("the winning transition is not playing");
    }

    [Benchmark]
    public void WinningTransitionFrame() => Host.Frame();
}

/// <summary>From asking for the level's scene to its first frame, the level left before each load as the panels
/// leave it. Warm: the same level again (a replay).</summary>
[MemoryDiagnoser]
public class Level01SceneChangeBenchmark : Level01Bench
{
    [GlobalSetup]
    public void Setup() => Start();

    [IterationSetup]
    public void Leave()
    {
        EngineObject.FindObjectOfType<leveldognoentry>()?.disposeCurrentLevel();
        Host.Frame();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void SceneToFirstFrameWarm() => Load();
}

/// <summary>The first load of level 1 in a fresh process (after the entry's set-up): each launch measures once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class Level01ColdSceneChangeBenchmark : Level01Bench
{
    [GlobalSetup]
    public void Setup() => Start(load: false);

    [Benchmark]
    public void SceneToFirstFrameCold() => Load();
}
