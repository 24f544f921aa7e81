using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tovalo.Engine;
using Tovalo.Engine.Gui;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.RandomPlay;

/// <summary>What a player can touch on the screen now, and how.</summary>
public enum TargetKind { Button, Clickable, ListItem, Draggable, DropTarget, Slider, EngineButton, AdClose }

/// <summary>A thing on the screen, the point where a finger reaches it, and its name ("UiButton 'btnStart'
/// (UIMain/m_left/btnStart)", an engine button's or the ad's).</summary>
public readonly record struct Target(TargetKind Kind, Vector2 Point, UiObject? Ui, string Name)
{
    /// <summary>Tells apart things of one name (the items of a list): the name and the child indexes from the root.</summary>
    public string Key { get; init; } = Name;
}

/// <summary>
/// A seeded player that knows no screen of the game: before each gesture it walks the UI root for what a finger can
/// reach (buttons, objects with click or drop listeners, list items, draggable backpack items, sliders), adds the
/// engine UI's buttons and, while a full-screen ad shows, only its close button (mostly after watching it out); then it
/// taps, double-taps, long-presses, drags a backpack item onto a drop target or anything off the screen's edge, lands
/// two gestures in one frame, or lets the window lose its focus, and waits a while. Within a scene it prefers what it
/// touched least and passes over what a tap left unchanged. Every frame goes through the frame action it is given.
/// </summary>
public sealed class RandomPlayer
{
    const float Width = UiConfig.DesignWidth, Height = UiConfig.DesignHeight;

    readonly Random _rng;
    readonly EngineRuntime _runtime;
    readonly Action _frame;
    readonly List<Target> _targets = new(64);
    readonly List<Target> _taps = new(64), _drags = new(8), _drops = new(16);
    // Since the scene began: how often each thing was touched, and the things whose tap changed nothing on the
    // screen (a locked level's button). The player prefers what it touched least and what does something, so it
    // gets further into the game than taps spread evenly would.
    readonly Dictionary<string, int> _touched = new(StringComparer.Ordinal);
    readonly HashSet<string> _inert = new(StringComparer.Ordinal);

    public RandomPlayer(int seed, EngineRuntime runtime, Action frame)
    {
        _rng = new Random(seed);
        _runtime = runtime;
        _frame = frame;
        runtime.SceneLoaded += _ =>
        {
            _touched.Clear();
            _inert.Clear();
        };
    }

    /// <summary>The gesture played last, in words.</summary>
    public string LastGesture { get; private set; } = "";

    // ---- the screen ----------------------------------------------------------------------------

    /// <summary>Looks at the screen: what a finger can reach now.</summary>
    void Look()
    {
        _targets.Clear();
        if (AdModuleStandIn.TryCurrent is { Card: not AdCardKind.None })
        {
            // the ad's card lies over everything and takes every touch
            _targets.Add(new Target(TargetKind.AdClose, AdModuleStandIn.CloseButtonCenter, null, "the ad's close button"));
            return;
        }
        foreach (var b in EngineObject.FindObjectsOfType<GuiButton>())
            if (b.IsShown && b.interactable && b.width > 0 && b.height > 0)
                _targets.Add(new Target(TargetKind.EngineButton, new Vector2(b.x + b.width / 2, b.y + b.height / 2), null, $"engine button '{b.name}'"));
        Walk(UiRoot.Instance);
    }

    void Walk(UiObject o)
    {
        if (o.IsDisposed || !o.IsShown || !o.Touchable) return;
        if (o is not UiRoot && Kind(o) is { } kind && UiPointer.TryTouchPoint(o, out var p))
        {
            var t = new Target(kind, p, o, UiPointer.Describe(o)) { Key = KeyOf(o) };
            _targets.Add(t);
            // a drop target that also takes taps is both
            if (kind != TargetKind.DropTarget && o.HasEventListeners(UiEvents.Drop)) _targets.Add(t with { Kind = TargetKind.DropTarget });
        }
        if (o is UiComponent c)
            for (int i = 0; i < c.NumChildren; i++) Walk(c.Children[i]);
    }

    static string KeyOf(UiObject o)
    {
        var sb = new System.Text.StringBuilder(o.Name);
        for (var c = o; c.Parent is { } parent; c = parent) sb.Append('/').Append(parent.GetChildIndex(c));
        return sb.ToString();
    }

    static TargetKind? Kind(UiObject o)
    {
        if (o is UiSlider) return TargetKind.Slider;
        if (o is UiButton) return TargetKind.Button;
        if (o.Parent is UiList list && list.HasEventListeners(UiEvents.ClickItem)) return TargetKind.ListItem;
        if (o.Draggable) return TargetKind.Draggable;
        if (o.HasEventListeners(UiEvents.Click) || o.HasEventListeners(UiEvents.TouchBegin)) return TargetKind.Clickable;
        if (o.HasEventListeners(UiEvents.Drop)) return TargetKind.DropTarget;
        return null;
    }

    /// <summary>The target is touched now: it counts toward what the player prefers next.</summary>
    string Touch(in Target t)
    {
        _touched[t.Key] = _touched.GetValueOrDefault(t.Key) + 1;
        return t.Name;
    }

    double Novelty(in Target t) => (_inert.Contains(t.Key) ? 0.1 : 1) / Math.Sqrt(1 + _touched.GetValueOrDefault(t.Key));

    /// <summary>What shows on the screen, as one number: which objects are shown. A tap that leaves it as it was did
    /// nothing a player sees.</summary>
    static int Shown()
    {
        var hash = new HashCode();
        Add(ref hash, UiRoot.Instance);
        return hash.ToHashCode();

        static void Add(ref HashCode hash, UiObject o)
        {
            if (!o.IsShown) return;
            hash.Add(RuntimeHelpers.GetHashCode(o));
            if (o is UiComponent c)
                for (int i = 0; i < c.NumChildren; i++) Add(ref hash, c.Children[i]);
        }
    }

    // ---- one gesture and the wait after it ------------------------------------------------------

    /// <summary>Looks, plays one gesture chosen at random from what is there, and waits a random while; how many things
    /// a finger could reach when it looked.</summary>
    public int Play()
    {
        Look();
        // a player mostly watches an ad to its end; now and then one closes it at once
        if (AdModuleStandIn.TryCurrent is { Card: not AdCardKind.None } ad && _rng.NextDouble() < 0.75)
        {
            var shown = ad.Card;
            while (ad.Card == shown && ad.SecondsLeft > 0) _frame();
            Look();
        }
        foreach (var t in _targets)
        {
            switch (t.Kind)
            {
                case TargetKind.Draggable: _drags.Add(t); break;
                case TargetKind.DropTarget: _drops.Add(t); break;
                default: _taps.Add(t); break;
            }
        }

        // weights: mostly what the screen offers (buttons, level items, drops), now and then the odd gesture
        double tap = _taps.Count > 0 ? 10 : 0;
        double drop = _drags.Count > 0 && _drops.Count > 0 ? 6 : 0;
        double odd = _taps.Count + _drags.Count > 0 ? 1 : 0;
        double[] weights =
        [
            tap,          // tap
            tap * 0.12,   // double tap
            tap * 0.08,   // long press
            drop,         // drag onto a drop target
            odd,          // drag off an edge
            0.6,          // drag from anywhere to anywhere
            1,            // tap anywhere
            tap * 0.1,    // two taps in one frame
            0.15,         // focus lost a while
        ];
        switch (Pick(weights))
        {
            case 0: Tap(PickTap()); break;
            case 1: DoubleTap(PickTap()); break;
            case 2: LongPress(PickTap()); break;
            case 3: DragOnto(Any(_drags), Any(_drops)); break;
            case 4: DragOffEdge(_drags.Count > 0 && _rng.NextDouble() < 0.7 ? Any(_drags) : PickTap()); break;
            case 5:
                var from = RandomPoint();
                Drag(from, RandomPoint(), Steps(), $"drag from {Show(from)}");
                break;
            case 6:
                var at = RandomPoint();
                TapAt(at, $"tap at {Show(at)}");
                break;
            case 7: TwoInOneFrame(PickTap(), _taps.Count > 1 || _drags.Count > 0 ? PickTapOrDrag() : PickTap()); break;
            default: LoseFocus(); break;
        }
        int found = _targets.Count;
        // what it saw must not keep closed views alive while the run counts them
        _targets.Clear();
        _taps.Clear();
        _drags.Clear();
        _drops.Clear();
        Wait(WaitSeconds());
        return found;
    }

    Target PickTap()
    {
        if (_taps.Count == 0) return new Target(TargetKind.Clickable, RandomPoint(), null, "a point of the screen");
        // a slider's grip is dragged more than tapped
        return Weighted(_taps, static k => k == TargetKind.Slider ? 0.3 : 1);
    }

    Target PickTapOrDrag() => _drags.Count > 0 && _rng.NextDouble() < 0.3 ? Any(_drags) : PickTap();

    /// <summary>One of the targets, by the kind's weight and by how seldom it was touched.</summary>
    Target Weighted(List<Target> list, Func<TargetKind, double> weight)
    {
        double total = 0;
        foreach (var t in list) total += weight(t.Kind) * Novelty(t);
        double r = _rng.NextDouble() * total;
        foreach (var t in list)
        {
            r -= weight(t.Kind) * Novelty(t);
            if (r < 0) return t;
        }
        return list[^1];
    }

    Target Any(List<Target> list) => Weighted(list, static _ => 1);

    int Pick(double[] weights)
    {
        double total = 0;
        foreach (var w in weights) total += w;
        double r = _rng.NextDouble() * total;
        for (int i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r < 0) return i;
        }
        return weights.Length - 1;
    }

    double WaitSeconds()
    {
        double r = _rng.NextDouble();
        // mostly a moment, sometimes long enough for a step, a panel or a comic to play out
        return r < 0.7 ? 0.05 + _rng.NextDouble() * 0.7 : r < 0.95 ? 1 + _rng.NextDouble() * 2 : 4 + _rng.NextDouble() * 6;
    }

    int Steps() => 4 + _rng.Next(16);

    Vector2 RandomPoint() => new((float)(_rng.NextDouble() * Width), (float)(_rng.NextDouble() * Height));

    /// <summary>A point a little way past one of the screen's four edges.</summary>
    Vector2 PastAnEdge()
    {
        float d = 20 + (float)_rng.NextDouble() * 200;
        return _rng.Next(4) switch
        {
            0 => new Vector2(-d, (float)_rng.NextDouble() * Height),
            1 => new Vector2(Width + d, (float)_rng.NextDouble() * Height),
            2 => new Vector2((float)_rng.NextDouble() * Width, -d),
            _ => new Vector2((float)_rng.NextDouble() * Width, Height + d),
        };
    }

    // ---- gestures ------------------------------------------------------------------------------

    void Tap(in Target t)
    {
        int before = Shown();
        TapAt(t.Point, "tap " + Touch(t));
        if (Shown() == before) _inert.Add(t.Key);
        else _inert.Remove(t.Key);
    }

    void TapAt(Vector2 p, string what)
    {
        LastGesture = what;
        Send(PointerAction.Down, p);
        Send(PointerAction.Up, p);
    }

    void DoubleTap(in Target t)
    {
        LastGesture = "double tap " + Touch(t);
        Send(PointerAction.Down, t.Point);
        Send(PointerAction.Up, t.Point);
        if (_rng.Next(2) == 0) _frame();
        Send(PointerAction.Down, t.Point);
        Send(PointerAction.Up, t.Point);
    }

    void LongPress(in Target t)
    {
        LastGesture = "long press " + Touch(t);
        Send(PointerAction.Down, t.Point);
        Wait(0.6 + _rng.NextDouble() * 1.5);
        Send(PointerAction.Up, t.Point);
    }

    void DragOnto(in Target from, in Target onto) =>
        Drag(from.Point, onto.Point, Steps(), $"drag {Touch(from)} onto {Touch(onto)}");

    void DragOffEdge(in Target from) => Drag(from.Point, PastAnEdge(), Steps(), $"drag {Touch(from)} off the edge");

    void Drag(Vector2 from, Vector2 to, int steps, string what)
    {
        LastGesture = what;
        Send(PointerAction.Down, from);
        for (int i = 1; i <= steps; i++) Send(PointerAction.Move, Vector2.Lerp(from, to, i / (float)steps));
        if (_rng.Next(4) == 0) Wait(0.2 + _rng.NextDouble() * 0.8);
        Send(PointerAction.Up, to);
    }

    /// <summary>Two gestures whose events all arrive before one frame: the second lands on what the first left.</summary>
    void TwoInOneFrame(in Target a, in Target b)
    {
        LastGesture = $"in one frame: tap {Touch(a)}, then {(b.Kind == TargetKind.Draggable ? "press and release" : "tap")} {Touch(b)}";
        Input.Feed(new PointerEvent(PointerAction.Down, a.Point));
        Input.Feed(new PointerEvent(PointerAction.Up, a.Point));
        Input.Feed(new PointerEvent(PointerAction.Down, b.Point));
        Input.Feed(new PointerEvent(PointerAction.Up, b.Point));
        _frame();
    }

    /// <summary>The window loses its focus (and sometimes is minimised) for a while, then comes back.</summary>
    void LoseFocus()
    {
        bool minimised = _rng.Next(3) == 0;
        LastGesture = minimised ? "window minimised a while" : "window lost its focus a while";
        _runtime.SetFocus(false);
        if (minimised) _runtime.SetPaused(true);
        Wait(0.3 + _rng.NextDouble() * 4);
        if (minimised) _runtime.SetPaused(false);
        _runtime.SetFocus(true);
    }

    void Send(PointerAction action, Vector2 p)
    {
        Input.Feed(new PointerEvent(action, p));
        _frame();
    }

    /// <summary>Frames for the given seconds of the host's clock.</summary>
    public void Wait(double seconds)
    {
        var until = Time.RealtimeSinceStartup + seconds - 1e-9;
        while (Time.RealtimeSinceStartup < until) _frame();
    }

    static string Show(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F0}, {p.Y:F0})");
}
