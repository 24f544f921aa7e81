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
    /// <summary>Every level whose scene is there, or those of <c>TOVALO_LEVELS</c> ("5-8", "12").</summary>
    [ParamsSource(nameof(Playable))]
    public int Number;

    public static IEnumerable<int> Playable()
    {
        var only = Environment.GetEnvironmentVariable("TOVALO_LEVELS");
        int from = 1, to = 40;
        if (!string.IsNullOrEmpty(only))
        {
            var range = only.Split('-');
            from = int.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture);
            to = int.Parse(range[^1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var scenes = Path.Combine(AssetPaths.FindAssetsRoot(), "scenes");
        var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsRoot(), "resources", "LevelScenes.json")));
        foreach (var r in catalogue.RootElement.EnumerateArray())
        {
            int n = int.Parse(r.GetProperty("Index").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            if (n >= from && n <= to && File.Exists(Path.Combine(scenes, r.GetProperty("SceneName").GetString() + ".scene.json"))) yield return n;
        }
    }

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

/// <summary>A frame of the level's longest transition (its content's, by duration), played on a loop with its hooks
/// cleared so that every frame is mid-story and no panel opens.</summary>
[MemoryDiagnoser]
public class GameLevelTransitionBenchmark : GameLevelBench
{
    [GlobalSetup]
    public void Setup()
    {
        Start();
        var content = EngineObject.FindObjectOfType<LevelController>()!.m_Content;
        var longest = content.Transitions.MaxBy(t => t.Duration) ?? throw new InvalidOperationException($"level {Number} has no transition");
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
