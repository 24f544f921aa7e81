using System.Globalization;
using System.Text;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.Testing.Levels;
using Xunit.Abstractions;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// Every playable level in the real program, from the menu to one win and one loss (the window paths of its row in
/// the level table), with a screenshot of its start, of each action and of each panel (<c>TOVALO_SHOTS=DIR</c> keeps
/// them, <c>TOVALO_LEVELS=5-8</c> plays only those). The paths are first played on a headless copy of the same start
/// (the entry scene over the same player data), whose gestures, timed from each scene's load, the program replays:
/// it must reach the same endings in the same order, log no error and show each panel over its level.
/// </summary>
public class LevelWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-levels-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>The settings of both runs: no ad card or banner comes between the player and the level.</summary>
    static readonly Dictionary<string, string> Settings = new() { ["ads.standIn"] = "nofill" };

    /// <summary>Paths one program plays at most: the loss of each costs 5 of the 100 stamina it starts with.</summary>
    const int PathsPerRun = 16;

    sealed record Play(int Level, int Index, LevelPath Path);

    sealed record Batch(int Number, List<Play> Plays)
    {
        public string Data = "", Script = "";
        public readonly List<string> Endings = new();
        /// <summary>Each play's start and panel pictures.</summary>
        public readonly List<(Play Play, string Start, string? Panel)> Shots = new();
        public double Seconds;
    }

    [Fact]
    public void Every_playable_level_is_played_from_the_menu_to_its_win_and_its_loss()
    {
        var plays = Plays();
        Assert.NotEmpty(plays);
        var shots = Environment.GetEnvironmentVariable("TOVALO_SHOTS") is { Length: > 0 } keep ? Path.Combine(keep, "Levels") : Path.Combine(_dir, "shots");
        int runs = (plays.Count + PathsPerRun - 1) / PathsPerRun;
        var batches = Enumerable.Range(0, runs)
            .Select(b => new Batch(b, plays.Where((_, i) => i * runs / plays.Count == b).ToList()))
            .ToList();

        // the headless copies play one at a time (one engine a process); the programs then run side by side
        foreach (var batch in batches) Record(batch, shots);
        var results = batches.AsParallel().WithDegreeOfParallelism(batches.Count)
            .Select(b => (Batch: b, Run: WindowTests.RunProgram(b.Data, psi =>
            {
                // several software-rendered windows at once share the machine's cores
                if (batches.Count > 1) psi.Environment["LP_NUM_THREADS"] = "2";
            }, (int)b.Seconds + 90, [.. Settings.SelectMany(s => new[] { "--set", s.Key + "=" + s.Value }), "--script", b.Script])))
            .ToList();

        var failures = new List<string>();
        foreach (var (batch, (exit, err)) in results.OrderBy(r => r.Batch.Number))
        {
            output.WriteLine($"run {batch.Number + 1}: levels {string.Join(", ", batch.Plays.Select(p => p.Level).Distinct())}, " +
                $"{batch.Plays.Count} paths, {batch.Seconds:0} s of play; script {batch.Script}");
            var log = File.ReadAllText(Path.Combine(batch.Data, "log.txt"));
            // beside the pictures, what the run played and logged
            File.Copy(batch.Script, Path.Combine(shots, $"run{batch.Number + 1}.script"), overwrite: true);
            File.WriteAllText(Path.Combine(shots, $"run{batch.Number + 1}.log"), log);
            foreach (var line in log.Split('\n').Where(l => l.Contains("texture memory (level", StringComparison.Ordinal)))
                output.WriteLine("  " + line.Trim());
            if (exit != 0) { failures.Add($"run {batch.Number + 1} ended with {exit}: {err}"); continue; }
            var errors = log.Split('\n').Where(l => l.Contains("[E]", StringComparison.Ordinal)).ToList();
            if (errors.Count > 0) failures.Add($"run {batch.Number + 1} logged: {string.Join(" | ", errors)}");
            var endings = log.Split('\n').Select(l => l.IndexOf("[LevelController] ending ", StringComparison.Ordinal) is var at and >= 0
                ? l[(at + "[LevelController] ending ".Length)..].Trim() : null).OfType<string>().ToList();
            if (!endings.SequenceEqual(batch.Endings))
                failures.Add($"run {batch.Number + 1} reached [{string.Join(", ", endings)}], the headless copy [{string.Join(", ", batch.Endings)}]");
            foreach (var (play, start, panel) in batch.Shots)
            {
                var name = $"level {play.Level}, '{play.Path.Name}'";
                if (!File.Exists(start)) { failures.Add($"{name}: no picture of its start"); continue; }
                var (colours, _) = Shots.Look(start, null);
                if (colours <= 20) failures.Add($"{name}: the level looks blank ({colours} colours)");
                if (panel == null) continue;
                if (!File.Exists(panel)) { failures.Add($"{name}: no picture of its panel"); continue; }
                var (_, differs) = Shots.Look(panel, start);
                if (differs <= 1000) failures.Add($"{name}: no panel over the level (only {differs} points differ from its start)");
            }
        }
        output.WriteLine($"pictures in {shots}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The window paths of the playable levels (those of <c>TOVALO_LEVELS</c> when it is set), in level order.</summary>
    static List<Play> Plays()
    {
        int from = 1, to = 40;
        if (Environment.GetEnvironmentVariable("TOVALO_LEVELS") is { Length: > 0 } only)
        {
            var range = only.Split('-');
            from = int.Parse(range[0], CultureInfo.InvariantCulture);
            to = int.Parse(range[^1], CultureInfo.InvariantCulture);
        }
        return LevelTable.Rows.Where(r => r.Number >= from && r.Number <= to && r.Paths.Length > 0)
            .SelectMany(r => r.WindowPaths.Select(p => new Play(r.Number, Array.IndexOf(r.Paths, p), p)))
            .ToList();
    }

    /// <summary>Plays the batch on a headless copy of the program's start and writes what the program replays.</summary>
    void Record(Batch batch, string shots)
    {
        var root = Path.Combine(_dir, "run" + (batch.Number + 1));
        batch.Data = Path.Combine(root, "data");
        Directory.CreateDirectory(shots);
        PrepareData(batch.Data);
        var copy = Path.Combine(root, "headless");
        CopyFolder(batch.Data, copy);

        var script = new StringBuilder();
        double since = 0;
        string F(double t) => t.ToString("0.000", CultureInfo.InvariantCulture);
        string P(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        Language.ResetForNewRun();
        AppEnterSceneController.Instance = null;
        using var host = new HeadlessHost(dataFolder: copy, settings: Settings);
        double Now() => Time.RealtimeSinceStartup - since;
        host.Runtime.SceneLoaded += name =>
        {
            script.AppendLine("sync " + name);
            since = Time.RealtimeSinceStartup;
        };
        host.Pointer.Sent += e => script.AppendLine(e.Action switch
        {
            PointerAction.Down => $"{F(Now())} down {P(e.Position.X)} {P(e.Position.Y)}",
            PointerAction.Move => $"{F(Now())} move {P(e.Position.X)} {P(e.Position.Y)}",
            _ => $"{F(Now())} up",
        });
        using var session = new LevelSession(host) { SecondPanelWait = 0 };
        Program.Compose(host.Runtime);
        host.Frame();
        session.WaitForMenu();
        foreach (var play in batch.Plays)
        {
            string Shot(string name) => Path.Combine(shots, $"L{play.Level:00}-{play.Index + 1}-{name}.png");
            string? panel = null;
            session.Shot = name =>
            {
                var file = Shot(name);
                script.AppendLine($"{F(Now())} shot {file}");
                if (name == "panel")
                {
                    panel = file;
                    script.AppendLine($"{F(Now())} memory level {play.Level}");
                }
            };
            session.EnterLevel(play.Level);
            session.Play(play.Path);
            if (play.Path.End == PathEnd.Ending) batch.Endings.Add(LevelSession.EndingKey(play.Path.Ending));
            batch.Shots.Add((play, Shot("start"), panel));
            session.Shot = null;
            session.ToMenu();
        }
        script.AppendLine($"{F(Now() + 0.5)} quit");
        batch.Seconds = Time.RealtimeSinceStartup;
        batch.Script = Path.Combine(root, "levels.script");
        File.WriteAllText(batch.Script, script.ToString());
    }

    /// <summary>A player's data in which every level is open, with full stamina, in English, the stories seen.</summary>
    static void PrepareData(string data)
    {
        Language.ResetForNewRun();
        using (new HeadlessHost(dataFolder: data))
        {
            new GameObject("GameController").AddComponent<GameController>();
            var store = new GameObject("DataController").AddComponent<DataController>();
            store.InitGame(Prefs.InitState, false);
            for (int n = 1; n <= 40; n++) store.setLevelState(n, MainSceneController.PageOpen);
            Prefs.TiLiNum = 100;
            Prefs.IsStory01Played = true;
            Prefs.IsStory02Played = true;
            PlayerPrefs.SetString(Language.PrefKey, "English");
            PlayerPrefs.Save();
        }
        Language.ResetForNewRun();
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
