using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>Level 4 on the headless host with the game's own assets, set up as the entry and the menu leave it
/// (packages read and bound, the shell's data objects), without the stamina loop.</summary>
public abstract class Level04Bench
{
    public const string Scene = "Level_tiaogao";
    protected HeadlessHost Host = null!;
    protected leveltiaogao Level = null!;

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
        game.mLevelScenes = game.mLevelScenesList.First(r => r.Index == 4.ToString(CultureInfo.InvariantCulture));
        if (!load) return;
        Host.LoadScene(Scene);
        Level = EngineObject.FindObjectOfType<leveltiaogao>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Host.Dispose();
        DragAndDropManager.inst = null;
        Language.ResetForNewRun();
    }
}

/// <summary>One frame of the level's longest transition, the winning jump (the grown boy runs to the bar, clears
/// it, the confetti falls), looping so that every frame is mid-jump; its hooks are off so no panel opens.</summary>
[MemoryDiagnoser]
public class Level04JumpBenchmark : Level04Bench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        var c = Level.m_UI_LevelCurrent.m_Content;
        c.m_t3.Play();
        Host.Advance(2);
        c.m_t4.ClearHooks();
        c.m_t4.Play(-1);
        Host.Frame(240);
        if (!c.m_t4.IsPlaying) throw new InvalidOperationException("the jump is not playing");
    }

    [Benchmark]
    public void JumpFrame() => Host.Frame();
}

/// <summary>From asking for the level's scene to its first drawn frame, the level left before each load as the
/// panels leave it. Warm: the same level again (a replay).</summary>
[MemoryDiagnoser]
public class Level04SceneChangeBenchmark : Level04Bench
{
    [GlobalSetup]
    public void Setup() => Start();

    [IterationSetup]
    public void Leave()
    {
        EngineObject.FindObjectOfType<leveltiaogao>()?.disposeCurrentLevel();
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

/// <summary>The first load of the level in a fresh process (after the entry's set-up): each launch measures once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class Level04ColdSceneChangeBenchmark : Level04Bench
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
