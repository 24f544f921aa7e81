using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>The game's levels on the headless host with the game's own packages as the entry registers them, texts
/// measured with the shipped face, without the stamina loop: what a level and its frame cost.</summary>
public abstract class GameLevelBench
{
    [Params(1, 2, 3, 4)]
    public int Number;

    protected HeadlessHost Host = null!;
    protected string Scene = "";
    FontCache _fonts = null!;

    protected void Start(bool load = true)
    {
        Language.ResetForNewRun();
        (Host, _fonts) = MenuSetup.Start();
        ComponentTypes.Register(GameAssembly.Assembly);
        MenuSetup.RegisterAll();
        var game = new GameObject("GameController").AddComponent<GameController>();
        new GameObject("DataController").AddComponent<DataController>();
        game.mLevelScenes = game.mLevelScenesList.First(r => r.Index == Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Scene = game.mLevelScenes.SceneName;
        if (load) Load();
    }

    protected void Load()
    {
        Host.Runtime.LoadScene(Scene);
        Host.Frame();
    }

    protected static T Level<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    /// <summary>The level left as the panels leave it: its view disposed, its scene still there.</summary>
    protected void Leave()
    {
        EngineObject.FindObjectOfType<LevelController>()?.DisposeCurrentLevel?.Invoke();
        Host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MenuSetup.Stop(Host, _fonts);
        DragAndDropManager.inst = null;
        Language.ResetForNewRun();
    }
}

/// <summary>One frame of each level's longest transition, started as the game starts it and looped without its hooks,
/// so that every frame is mid-story and no panel opens: level 1's walk-in, level 2's short circuit by the magnifier,
/// level 3's call to the police across three views, level 4's jump of the grown boy.</summary>
[MemoryDiagnoser]
public class GameLevelTransitionBenchmark : GameLevelBench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        UiTransition longest;
        switch (Number)
        {
            case 1:
                longest = Level<leveldognoentry>().m_UI_LevelCurrent.m_Content.m_t3;
                break;
            case 2:
                var torch = Level<leveldianranhuoju>();
                torch.onDropOn_m_huoju("fangdajing", "huoju");
                longest = torch.m_UI_LevelCurrent.m_Content.m_t6;
                break;
            case 3:
                var seller = Level<levelxingfenji>();
                longest = seller.m_UI_LevelCurrent.m_Content.m_t2;
                longest.ClearHooks();
                seller.m_LevelController.playTransIndex(longest, true);
                break;
            default:
                var jump = Level<leveltiaogao>().m_UI_LevelCurrent.m_Content;
                jump.m_t3.Play();
                Host.Advance(2);
                longest = jump.m_t4;
                break;
        }
        longest.ClearHooks();
        longest.Play(-1);
        Host.Frame(240);
        if (!longest.IsPlaying) throw new InvalidOperationException($"level {Number}'s transition is not playing");
    }

    [Benchmark]
    public void LongestTransitionFrame() => Host.Frame();
}

/// <summary>From asking for the level's scene to its first frame, the level left before each load as the panels leave
/// it. Warm: the same level again (a replay).</summary>
[MemoryDiagnoser]
public class GameLevelSceneChangeBenchmark : GameLevelBench
{
    [GlobalSetup]
    public void Setup() => Start();

    [IterationSetup]
    public void LeaveLevel() => Leave();

    [Benchmark]
    [InvocationCount(1)]
    public void SceneToFirstFrameWarm() => Load();
}

/// <summary>The first load of the level in a fresh process (after the entry's set-up): each launch measures once.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class GameLevelColdSceneChangeBenchmark : GameLevelBench
{
    [GlobalSetup]
    public void Setup() => Start(load: false);

    [Benchmark]
    public void SceneToFirstFrameCold() => Load();
}
