using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>Level 3 (the pill seller) on the headless host with the game's own packages, as the entry registers them,
/// without the stamina loop: what the level and its frame cost.</summary>
public abstract class Level03Bench
{
    protected const string Scene = "Level_xingfenji";
    protected HeadlessHost Host = null!;

    protected void Start(bool load = true)
    {
        Language.ResetForNewRun();
        Host = new HeadlessHost();
        ComponentTypes.Register(GameAssembly.Assembly);
        _ = UiRoot.Instance;
        foreach (var name in AppEnterSceneController.PackageNames())
            if (UiPackageRegistry.Exists(name) && UiPackage.GetByName(name) == null)
            {
                UiPackage.AddPackage(name);
                UiPackageRegistry.GetBinder(name)?.Invoke();
            }
        var game = new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        game.mLevelScenes = game.mLevelScenesList.First(r => r.Index == "3");
        if (load) Host.LoadScene(Scene);
    }

    protected static levelxingfenji Level => EngineObject.FindObjectOfType<levelxingfenji>()!;

    [GlobalCleanup]
    public void Cleanup()
    {
        Host.Dispose();
        DragAndDropManager.inst = null;
        Language.ResetForNewRun();
    }
}

/// <summary>One frame of the winning call, the level's longest transition (6.5 s: the booth, the police car across
/// three views, the seller in tears), looped so every frame is mid-ending; its hooks are cleared so the panel and the
/// view turns stay out of the loop.</summary>
[MemoryDiagnoser]
public class Level03CallTransitionBenchmark : Level03Bench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        Host.Frame();
        var c = Level.m_UI_LevelCurrent.m_Content;
        c.m_t2.ClearHooks();
        Level.m_LevelController.playTransIndex(c.m_t2, true);
        c.m_t2.Play(-1);
        Host.Frame(120);
    }

    [Benchmark]
    public void CallFrame() => Host.Frame();
}

/// <summary>From asking for the level's scene to its first drawn frame, the level left before each load as the
/// panels leave it. Warm: the same level again (a replay).</summary>
[MemoryDiagnoser]
public class Level03SceneChangeBenchmark : Level03Bench
{
    [GlobalSetup]
    public void Setup() => Start();

    [IterationSetup]
    public void Leave()
    {
        EngineObject.FindObjectOfType<levelxingfenji>()?.disposeCurrentLevel();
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

/// <summary>The first load of level 3 in a fresh process (after the entry's set-up): each launch measures once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class Level03ColdSceneChangeBenchmark : Level03Bench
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
