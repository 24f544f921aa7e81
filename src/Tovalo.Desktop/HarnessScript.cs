using System.Globalization;
using System.Numerics;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>
/// A test harness script: timed pointer gestures in design coordinates and screenshots, so a window test can play
/// the game as a player would. One step a line, times in seconds of the engine's real time since the start:
/// <code>
/// 2.5 tap 320 600
/// 3.0 drag 100 900 400 500      (0.4 s from the first point to the second)
/// 3.0 down 10 10 / move 20 20 / up
/// 4.0 shot /tmp/menu.png
/// 4.0 memory level 5            (logs the texture memory held now, with the label)
/// sync Level_tiaogao            (waits until that scene loads; the times after it count from that moment)
/// 5.0 quit
/// </code>
/// A sync is met by the first load of its scene after the steps before it were played; one that is not met within
/// <see cref="SyncWithin"/> seconds ends the run with an error. Blank lines and lines starting with # are skipped.
/// While a script runs the mouse is not read.
/// </summary>
public sealed class HarnessScript
{
    public enum StepKind { Down, Move, Up, Shot, Quit, Sync, Memory }

    /// <summary>A step; <see cref="Path"/> is a screenshot's file, a sync's scene or a memory note's label.</summary>
    public readonly record struct Step(double Time, StepKind Kind, Vector2 Point, string? Path);

    public const double SyncWithin = 30;

    readonly List<Step> _steps;
    int _next;
    double _base, _waitingSince = -1, _loadedAt;
    string? _loaded;

    HarnessScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;
    public bool Done => _next >= _steps.Count;
    /// <summary>Why the script gave up (a sync not met), null while it plays.</summary>
    public string? Failure { get; private set; }

    public static HarnessScript Parse(string text, string shownName = "script")
    {
        var steps = new List<(Step Step, int Section)>();
        var lines = text.Split('\n');
        int section = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w[0] == "sync")
            {
                if (w.Length != 2) throw new FormatException($"{shownName}: line {n + 1}: a sync names one scene: '{line}'");
                steps.Add((new Step(0, StepKind.Sync, default, w[1]), ++section));
                continue;
            }
            void Add(Step step) => steps.Add((step, section));
            try
            {
                double t = Num(w[0]);
                switch (w[1])
                {
                    case "down": Add(new(t, StepKind.Down, Point(w, 2), null)); break;
                    case "move": Add(new(t, StepKind.Move, Point(w, 2), null)); break;
                    case "up": Add(new(t, StepKind.Up, default, null)); break;
                    case "tap":
                        Add(new(t, StepKind.Down, Point(w, 2), null));
                        Add(new(t + 0.05, StepKind.Up, default, null));
                        break;
                    case "drag":
                    {
                        Vector2 a = Point(w, 2), b = Point(w, 4);
                        Add(new(t, StepKind.Down, a, null));
                        for (int i = 1; i <= 8; i++) Add(new(t + 0.05 * i, StepKind.Move, Vector2.Lerp(a, b, i / 8f), null));
                        Add(new(t + 0.5, StepKind.Up, default, null));
                        break;
                    }
                    case "shot": Add(new(t, StepKind.Shot, default, System.IO.Path.GetFullPath(string.Join(' ', w[2..])))); break;
                    case "quit": Add(new(t, StepKind.Quit, default, null)); break;
                    case "memory": Add(new(t, StepKind.Memory, default, string.Join(' ', w[2..]))); break;
                    default: throw new FormatException($"unknown step '{w[1]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"{shownName}: line {n + 1}: {e.Message}: '{line}'");
            }
        }
        // a sync opens a section; within one a stable sort keeps the steps of one time in the order written
        var ordered = steps.Select((s, i) => (s, i))
            .OrderBy(p => p.s.Section).ThenBy(p => p.s.Step.Kind == StepKind.Sync ? 0 : 1).ThenBy(p => p.s.Step.Time).ThenBy(p => p.i)
            .Select(p => p.s.Step).ToList();
        return new HarnessScript(ordered);
    }

    static double Num(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    static Vector2 Point(string[] w, int at) => new((float)Num(w[at]), (float)Num(w[at + 1]));

    /// <summary>A scene has loaded at the given time: it may meet the sync the script waits at.</summary>
    public void SceneLoaded(string name, double at)
    {
        _loaded = name;
        _loadedAt = at;
    }

    /// <summary>Feeds the pointer steps that are due; one step of each kind a frame, so a press and its release
    /// land in different frames as a player's would. Returns the due screenshot, memory and quit steps.</summary>
    public void Run(double now, ref Vector2 pointer, List<Step> dueOther)
    {
        bool fedPointer = false;
        while (_next < _steps.Count)
        {
            var s = _steps[_next];
            if (s.Kind == StepKind.Sync)
            {
                if (_waitingSince < 0)
                {
                    // only a load after the steps before it counts
                    _waitingSince = now;
                    _loaded = null;
                    break;
                }
                if (_loaded == s.Path)
                {
                    _base = _loadedAt;
                    _waitingSince = -1;
                    _loaded = null;
                    _next++;
                    continue;
                }
                if (now - _waitingSince > SyncWithin)
                {
                    Failure = $"scene '{s.Path}' did not load within {SyncWithin} s of step {_next + 1}";
                    _next = _steps.Count;
                    dueOther.Add(new Step(now, StepKind.Quit, default, null));
                }
                break;
            }
            if (_base + s.Time > now) break;
            if (s.Kind is StepKind.Shot or StepKind.Quit or StepKind.Memory)
            {
                dueOther.Add(s);
                _next++;
                continue;
            }
            if (fedPointer) break;
            var p = s.Kind == StepKind.Up ? pointer : s.Point;
            Input.Feed(new PointerEvent(s.Kind switch
            {
                StepKind.Down => PointerAction.Down,
                StepKind.Move => PointerAction.Move,
                _ => PointerAction.Up,
            }, p));
            pointer = p;
            fedPointer = true;
            _next++;
        }
    }
}
