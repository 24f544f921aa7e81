using System.Globalization;
using System.Numerics;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>
/// A test harness script: timed pointer gestures in design coordinates and screenshots, so a window test can play
/// the game as a player would. One step a line, times in seconds of real time since the start:
/// <code>
/// 2.5 tap 320 600
/// 3.0 drag 100 900 400 500      (0.4 s from the first point to the second)
/// 3.0 down 10 10 / move 20 20 / up
/// 4.0 shot /tmp/menu.png
/// 5.0 quit
/// </code>
/// Blank lines and lines starting with # are skipped. While a script runs the mouse is not read.
/// </summary>
public sealed class HarnessScript
{
    public enum StepKind { Down, Move, Up, Shot, Quit }

    public readonly record struct Step(double Time, StepKind Kind, Vector2 Point, string? Path);

    readonly List<Step> _steps;
    int _next;

    HarnessScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;
    public bool Done => _next >= _steps.Count;

    public static HarnessScript Parse(string text, string shownName = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                double t = Num(w[0]);
                switch (w[1])
                {
                    case "down": steps.Add(new(t, StepKind.Down, Point(w, 2), null)); break;
                    case "move": steps.Add(new(t, StepKind.Move, Point(w, 2), null)); break;
                    case "up": steps.Add(new(t, StepKind.Up, default, null)); break;
                    case "tap":
                        steps.Add(new(t, StepKind.Down, Point(w, 2), null));
                        steps.Add(new(t + 0.05, StepKind.Up, default, null));
                        break;
                    case "drag":
                    {
                        Vector2 a = Point(w, 2), b = Point(w, 4);
                        steps.Add(new(t, StepKind.Down, a, null));
                        for (int i = 1; i <= 8; i++) steps.Add(new(t + 0.05 * i, StepKind.Move, Vector2.Lerp(a, b, i / 8f), null));
                        steps.Add(new(t + 0.5, StepKind.Up, default, null));
                        break;
                    }
                    case "shot": steps.Add(new(t, StepKind.Shot, default, System.IO.Path.GetFullPath(string.Join(' ', w[2..])))); break;
                    case "quit": steps.Add(new(t, StepKind.Quit, default, null)); break;
                    default: throw new FormatException($"unknown step '{w[1]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"{shownName}: line {n + 1}: {e.Message}: '{line}'");
            }
        }
        // a stable sort keeps the steps of one time in the order written
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
        return new HarnessScript(ordered);
    }

    static double Num(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    static Vector2 Point(string[] w, int at) => new((float)Num(w[at]), (float)Num(w[at + 1]));

    /// <summary>Feeds the pointer steps that are due; one step of each kind a frame, so a press and its release
    /// land in different frames as a player's would. Returns the due screenshot and quit steps.</summary>
    public void Run(double now, ref Vector2 pointer, List<Step> dueOther)
    {
        bool fedPointer = false;
        while (_next < _steps.Count && _steps[_next].Time <= now)
        {
            var s = _steps[_next];
            if (s.Kind is StepKind.Shot or StepKind.Quit)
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
