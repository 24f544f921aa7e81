using System.Globalization;
using System.Text;
using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.RandomPlay;

/// <summary>How long to play, with which seed, and how a reader replays it.</summary>
public sealed class RandomPlayOptions
{
    public int Seed { get; init; }
    /// <summary>Seconds of the host's clock to play, from the first frame of the entry scene.</summary>
    public double Seconds { get; init; } = 300;
    /// <summary>The command that replays a run, with {seed} and {seconds} in it.</summary>
    public string ReplayCommand { get; init; } = "seed {seed}, {seconds} s";
    /// <summary>Settings of both launches (the ad module's answer, say), over the shipped ones.</summary>
    public IReadOnlyDictionary<string, string>? Settings { get; init; }
    /// <summary>Runs one frame of the game (the action given); a caller that times frames wraps it here.</summary>
    public Action<Action>? RunFrame { get; init; }
    /// <summary>Told every gesture, with the time and the scene: a trace of the run.</summary>
    public Action<string>? Trace { get; init; }
    /// <summary>A line of progress every minute of play (a soak runs for long).</summary>
    public Action<string>? Progress { get; init; }
}

/// <summary>What a run found and measured.</summary>
public sealed class RandomPlayReport
{
    public int Seed { get; init; }
    public double Seconds { get; init; }
    public string Replay { get; init; } = "";
    public List<string> Faults { get; } = new();
    public int Gestures { get; set; }
    /// <summary>Scenes loaded, in the order of their first load, with their counts.</summary>
    public Dictionary<string, int> ScenesLoaded { get; } = new(StringComparer.Ordinal);
    /// <summary>Endings whose win or lose panel showed, by ending key.</summary>
    public SortedSet<string> EndingsReached { get; } = new(StringComparer.Ordinal);
    public int WarningLines { get; set; }
    /// <summary>The first few distinct warnings, for a reader of a soak.</summary>
    public SortedSet<string> Warnings { get; } = new(StringComparer.Ordinal);
    /// <summary>The managed heap after a full collection: the least of the samples in the first tenth of the run and
    /// in the last.</summary>
    public long MemoryFirstTenth { get; set; }
    public long MemoryLastTenth { get; set; }
    /// <summary>UI objects alive after a full collection, at the first sample and at the last, and of them those
    /// disposed already.</summary>
    public int LiveUiFirst { get; set; }
    public int LiveUiLast { get; set; }
    public int DisposedLiveFirst { get; set; }
    public int DisposedLiveLast { get; set; }
    public long UiObjectsMade { get; set; }

    public bool Passed => Faults.Count == 0;

    public override string ToString()
    {
        static string Mb(long bytes) => (bytes / 1024.0 / 1024).ToString("F2", CultureInfo.InvariantCulture) + " MB";
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"random play, seed {Seed}, {Seconds:F0} s: {Gestures} gestures; scenes ")
            .AppendJoin(", ", ScenesLoaded.Select(kv => $"{kv.Key} ×{kv.Value}"))
            .Append(CultureInfo.InvariantCulture, $"; endings shown {EndingsReached.Count} ({string.Join(", ", EndingsReached)})")
            .Append(CultureInfo.InvariantCulture, $"; managed memory {Mb(MemoryFirstTenth)} in the first tenth, {Mb(MemoryLastTenth)} in the last")
            .Append(CultureInfo.InvariantCulture, $"; live UI objects {LiveUiFirst} → {LiveUiLast}, disposed of them {DisposedLiveFirst} → {DisposedLiveLast} ({UiObjectsMade} made)")
            .Append(CultureInfo.InvariantCulture, $"; {WarningLines} warning lines");
        foreach (var w in Warnings) sb.AppendLine().Append("  warning: ").Append(w);
        if (Faults.Count == 0) return sb.AppendLine().Append("no fault").ToString();
        sb.AppendLine().Append(CultureInfo.InvariantCulture, $"{Faults.Count} fault(s):");
        foreach (var f in Faults) sb.AppendLine().Append("- ").Append(f);
        return sb.AppendLine().Append("replay: ").Append(Replay).ToString();
    }
}

/// <summary>
/// A seeded random play of the whole game on the headless host (<see cref="RandomPlayer"/>), from a fresh data folder
/// through the entry scene for the seconds given, then a relaunch on the same folder. Faults: an exception or an error
/// line; more than a minute with nothing a player can touch; a view or dialog of a scene still on the root 5 s of game
/// time into the next; managed memory after a collection 2 MB or more above the first tenth of the run in the last;
/// stores that do not read back, or that the relaunch changed; a relaunch that shows no main menu. The same seed plays
/// the same run.
/// </summary>
public static class RandomPlayRun
{
    public const double StuckSeconds = 60;
    public const double LeftoverSeconds = 5;
    public const long MemoryGrowthLimit = 2 * 1024 * 1024;
    public const double RelaunchSeconds = 5;
    const int MaxFaults = 20;
    const int SamplesPerTenth = 4;
    // above every level: the run reports its own faults, the console stays quiet
    const LogLevel Silent = LogLevel.Error + 1;

    /// <summary>The line of a level whose scene is not built yet: the game says so and goes back to the menu.</summary>
    static bool Expected(string error) => error.StartsWith("[GameController] the level's scene '", StringComparison.Ordinal);

    public static RandomPlayReport Play(RandomPlayOptions options)
    {
        var report = new RandomPlayReport
        {
            Seed = options.Seed,
            Seconds = options.Seconds,
            Replay = options.ReplayCommand.Replace("{seed}", options.Seed.ToString(CultureInfo.InvariantCulture))
                .Replace("{seconds}", options.Seconds.ToString(CultureInfo.InvariantCulture)),
        };
        var folder = Path.Combine(Path.GetTempPath(), "tovalo-random-play-" + Guid.NewGuid().ToString("N"));
        var console = Log.ConsoleLevel;
        Log.ConsoleLevel = Silent;
        var run = new Run(options, report);
        Log.Written += run.Heard;
        try
        {
            if (run.Play(folder)) run.Relaunch(folder);
        }
        finally
        {
            Log.Written -= run.Heard;
            Log.ConsoleLevel = console;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return report;
    }

    sealed class Run(RandomPlayOptions options, RandomPlayReport report)
    {
        sealed class Left(string scene, List<UiObject> views)
        {
            public readonly string Scene = scene;
            public readonly List<UiObject> Views = views;
            public string Next = "";
            public double Due = double.MaxValue;
        }

        readonly int _mainThread = Environment.CurrentManagedThreadId;
        readonly List<Left> _left = new();
        readonly HashSet<UiObject> _reported = new();
        RandomPlayer? _player;
        Action? _hostFrame;
        string _scene = "";
        StoreSnapshot? _stores;

        void Fault(string what)
        {
            if (report.Faults.Count >= MaxFaults) return;
            var at = EngineRuntime.IsRunning ? Time.RealtimeSinceStartup : 0;
            var after = _player is { LastGesture.Length: > 0 } p ? $" after \"{p.LastGesture}\"" : "";
            report.Faults.Add(string.Create(CultureInfo.InvariantCulture, $"at {at:F2} s in scene '{_scene}'{after}: {what}"));
        }

        public void Heard(LogLevel level, string text)
        {
            // a line from another thread (a late request of an earlier test) is not this run's
            if (Environment.CurrentManagedThreadId != _mainThread) return;
            if (level == LogLevel.Warning)
            {
                report.WarningLines++;
                if (report.Warnings.Count < 10) report.Warnings.Add(text);
            }
            if (level == LogLevel.Error && !Expected(text)) Fault("error line: " + text);
        }

        void Frame()
        {
            if (options.RunFrame != null) options.RunFrame(_hostFrame!);
            else _hostFrame!();
            for (int i = _left.Count - 1; i >= 0; i--)
            {
                var left = _left[i];
                if (Time.GameTime < left.Due) continue;
                _left.RemoveAt(i);
                foreach (var v in left.Views)
                    if (!v.IsDisposed && v.Parent is UiRoot && _reported.Add(v))
                        Fault($"{UiPointer.Describe(v)} of the scene '{left.Scene}' is still on the root {LeftoverSeconds} s into '{left.Next}'");
            }
        }

        GameProcess Launch(string folder)
        {
            var game = new GameProcess(folder, options.Settings);
            _hostFrame = () => game.Host.Frame();
            var rt = game.Runtime;
            // what a scene leaves on the root when it is left: the change's own overlay goes in the next scene's first
            // moments, the waiting pane and the toasts by their timers; 5 s of game time later nothing of it is there
            rt.SceneUnloading += scene => _left.Add(new Left(scene, UiRoot.Instance.Children.Where(static c => !c.IsDisposed && !Exempt(c)).ToList()));
            rt.SceneLoaded += name =>
            {
                _scene = name;
                report.ScenesLoaded[name] = report.ScenesLoaded.GetValueOrDefault(name) + 1;
                foreach (var left in _left)
                    if (left.Due == double.MaxValue)
                    {
                        left.Next = name;
                        left.Due = Time.GameTime + LeftoverSeconds;
                    }
            };
            return game;
        }

        /// <summary>The platform's native alert (<see cref="Game.Sdk.WindowAlertPresenter"/>) is not the game's: it
        /// stays until its button is pressed.</summary>
        static bool Exempt(UiObject o) => o.Name == "AlertDialog" && o.PackageItem == null;

        /// <summary>True when the run played to its end (a relaunch follows).</summary>
        public bool Play(string folder)
        {
            GameRandom.Seed(options.Seed);
            using var live = new LiveUiObjects();
            using var game = Launch(folder);
            var player = _player = new RandomPlayer(options.Seed, game.Runtime, Frame);
            double total = options.Seconds, tenth = total / 10;
            // a few samples spread over the first tenth and over the last; the least of each is compared
            var samples = new Queue<(double At, bool First)>();
            for (int i = 1; i <= SamplesPerTenth; i++) samples.Enqueue((tenth * i / SamplesPerTenth, true));
            for (int i = 1; i <= SamplesPerTenth; i++) samples.Enqueue((total - tenth + tenth * i / SamplesPerTenth - 1e-6, false));
            long first = long.MaxValue, last = long.MaxValue;
            bool completed = false, sampled = false;
            double touchable = 0, progress = 0;
            try
            {
                Frame();
                while (Time.RealtimeSinceStartup < total && report.Faults.Count < MaxFaults)
                {
                    int reachable = player.Play();
                    report.Gestures++;
                    double now = Time.RealtimeSinceStartup;
                    options.Trace?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{now,8:F2} {_scene}: {player.LastGesture}"));
                    NoteEndings();
                    if (reachable > 0) touchable = now;
                    else if (now - touchable > StuckSeconds)
                    {
                        Fault($"nothing a player can touch for {now - touchable:F0} s");
                        break;
                    }
                    while (samples.Count > 0 && now >= samples.Peek().At)
                    {
                        bool isFirst = samples.Dequeue().First;
                        int count = live.CountAlive(), disposed = live.CountDisposed();
                        long bytes = LiveUiObjects.Collect();
                        if (isFirst) first = Math.Min(first, bytes);
                        else last = Math.Min(last, bytes);
                        if (!sampled) (report.LiveUiFirst, report.DisposedLiveFirst) = (count, disposed);
                        sampled = true;
                        (report.LiveUiLast, report.DisposedLiveLast) = (count, disposed);
                    }
                    if (options.Progress != null && now - progress >= 60)
                    {
                        progress = now;
                        options.Progress(string.Create(CultureInfo.InvariantCulture,
                            $"{now:F0} s, scene '{_scene}', {report.Gestures} gestures, {report.Faults.Count} faults"));
                    }
                }
                completed = Time.RealtimeSinceStartup >= total;
            }
            catch (Exception e)
            {
                Fault("exception out of a frame: " + e);
            }
            report.UiObjectsMade = live.Made;
            report.MemoryFirstTenth = first == long.MaxValue ? 0 : first;
            report.MemoryLastTenth = last == long.MaxValue ? 0 : last;
            if (completed && last - first >= MemoryGrowthLimit)
                Fault(string.Create(CultureInfo.InvariantCulture,
                    $"the managed memory after a collection grew by {(last - first) / 1024.0 / 1024:F2} MB from the first tenth of the run to the last"));
            game.Quit();
            _stores = StoreSnapshot.Read(folder);
            foreach (var p in _stores.Problems) Fault("the stores after the run: " + p);
            return completed;
        }

        public void Relaunch(string folder)
        {
            _scene = "";
            _player = null;
            _left.Clear();
            using var game = Launch(folder);
            try
            {
                Frame();
                while (Time.RealtimeSinceStartup < RelaunchSeconds) Frame();
                if (EngineObject.FindObjectOfType<MainSceneController>()?.m_UI_UIMain is not { IsDisposed: false })
                    Fault($"the relaunch shows no main menu {RelaunchSeconds} s after its start");
            }
            catch (Exception e)
            {
                Fault("exception out of a frame of the relaunch: " + e);
            }
            game.Quit();
            var after = StoreSnapshot.Read(folder);
            foreach (var p in after.Problems) Fault("the stores after the relaunch: " + p);
            foreach (var change in _stores!.Changes(after)) Fault("the relaunch changed the stores: " + change);
        }

        void NoteEndings()
        {
            if (GameController.inst is not { currentAchievementIndex: not 0 } game) return;
            foreach (var c in UiRoot.Instance.Children)
                if (c is UI_UIWin or UI_UILose && !c.IsDisposed)
                    report.EndingsReached.Add(RecordJson.LevelKey(SceneManager.ActiveSceneName) + "_" + game.currentAchievementIndex.ToString(CultureInfo.InvariantCulture));
        }
    }
}
