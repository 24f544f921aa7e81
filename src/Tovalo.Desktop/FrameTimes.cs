using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>
/// With the setting "debug.frameTimes" on, the log gets the main thread's work per frame (the engine's frame, and the
/// drawing of it, without the wait for the display) every <see cref="Window"/> frames, and for each released touch the
/// time from reading it to the end of drawing the frame that handled it; for the mouse also the time from reading its
/// press, and how long it was held.
/// </summary>
internal sealed class FrameTimes
{
    public const string Setting = "debug.frameTimes";
    const int Window = 120;

    int _frames, _drawnFrames;
    readonly List<(long Press, long Release, Vector2 At)> _released = new(4);
    long _press;
    bool _mouse;
    double _engineSum, _engineMax, _drawSum, _drawMax;

    public static FrameTimes? From(IReadOnlyDictionary<string, string> settings) =>
        settings.TryGetValue(Setting, out var v) && bool.TryParse(v, out var on) && on ? new FrameTimes() : null;

    /// <summary>One frame: seconds of the whole frame's work and of its drawing (0 when nothing was drawn).</summary>
    public void Add(double totalSeconds, double drawSeconds)
    {
        double engine = (totalSeconds - drawSeconds) * 1000, draw = drawSeconds * 1000;
        _frames++;
        _engineSum += engine;
        _engineMax = Math.Max(_engineMax, engine);
        if (drawSeconds > 0)
        {
            _drawnFrames++;
            _drawSum += draw;
            _drawMax = Math.Max(_drawMax, draw);
        }
        if (_mouse)
        {
            long now = Stopwatch.GetTimestamp();
            foreach (var (press, release, at) in _released)
                Log.Info($"[frame times] release at ({F(at.X)}, {F(at.Y)}) handled and drawn {Ms(release, now)} ms after it was read, "
                    + $"{Ms(press, now)} ms after its press was read (held {Ms(press, release)} ms)");
            _released.Clear();
        }
        else
        {
            // a harness script feeds the touch at the frame's start
            foreach (var e in Input.FrameEvents)
                if (e.Action == PointerAction.Up)
                    Log.Info($"[frame times] release at ({F(e.Position.X)}, {F(e.Position.Y)}) handled and drawn {F(totalSeconds * 1000)} ms after it was read");
        }
        if (_frames < Window) return;
        Log.Info($"[frame times] {_frames} frames in '{SceneManager.ActiveSceneName}': engine {F(_engineSum / _frames)} ms mean, {F(_engineMax)} ms max; "
            + $"drawing {_drawnFrames} of them {F(_drawnFrames == 0 ? 0 : _drawSum / _drawnFrames)} ms mean, {F(_drawMax)} ms max");
        _frames = _drawnFrames = 0;
        _engineSum = _engineMax = _drawSum = _drawMax = 0;
    }

    /// <summary>The mouse's press or release, when it was read (a <see cref="Stopwatch"/> timestamp).</summary>
    public void Read(bool press, long timestamp, Vector2 at)
    {
        _mouse = true;
        if (press) _press = timestamp;
        else _released.Add((_press, timestamp, at));
    }

    static string Ms(long from, long to) => F(Stopwatch.GetElapsedTime(from, to).TotalMilliseconds);

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
