/*
 * Moves values over game time along easing curves, singly or chained. The Tweens factories put
 * each new tween on the current runtime's TweenRunner, whose Update hands dt to Advance, which
 * runs the subclass's Step and then the completion callback. Step returns the time it did not
 * need, or -1 while still running, and Sequence passes that rest to its next item, so a chain
 * loses no time at item borders. Killing only clears a flag; the runner drops dead and finished
 * tweens at the end of Update.
 */
using System.Numerics;

namespace Tovalo.Engine;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack, OutBounce, InExpo, OutExpo, InOutExpo, OutElastic,
}

public static class Easing
{
    /// <summary>
    /// Both ends are pinned because some curves miss them: InExpo's formula gives 2^-10, about
    /// 0.001, at 0. In between, the Back and Elastic curves can leave 0..1, as InBack does at 0.5
    /// with about -0.088. Linear has no case and takes the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutBounce: return Bounce(t);
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    /// <summary>
    /// Four arcs that meet at 1, the last three dipping to 0.75, 0.9375 and 0.984375; they join
    /// because n1 is d1 squared. For t = 0.5 the second arc applies: t becomes about -0.045 and the
    /// result about 0.766.
    /// </summary>
    static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>A tween in game time. Sequences are tweens too.</summary>
public abstract class Tween
{
    EngineObject? _link;
    Action? _onComplete;

    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public object? Id { get; private set; }

    /// <summary>The tween dies with its owner.</summary>
    public Tween SetLink(EngineObject owner) { _link = owner; return this; }
    public Tween SetId(object id) { Id = id; return this; }
    /// <summary>
    /// Holds one callback, so a later call replaces the earlier one. It returns Tween, so in a
    /// chain SetEase or the Append calls must come first.
    /// </summary>
    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }

    public void Kill() => IsActive = false;

    internal bool LinkDead => _link is { IsDestroyed: true };

    /// <summary>Advances by dt game seconds; returns the time left over once complete, or -1 while running.</summary>
    internal float Advance(float dt)
    {
        // A dead or finished tween uses no time, so a sequence passes over it with its budget
        // whole.
        if (!IsActive || IsComplete) return dt;
        float rest = Step(dt);
        // IsActive is read again because Step runs callers' delegates, which may kill this tween;
        // it then ends without its completion callback.
        if (rest >= 0 && IsActive)
        {
            IsComplete = true;
            var cb = _onComplete;
            try { cb?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "tween completion"); }
        }
        return rest;
    }

    private protected abstract float Step(float dt);
}

public sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly T _end;
    readonly float _duration;
    T _start;
    float _elapsed;
    bool _begun;
    Ease _ease = Ease.OutQuad;

    internal ValueTween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        _get = get; _set = set; _end = end; _duration = MathF.Max(0, duration); _lerp = lerp;
    }

    public ValueTween<T> SetEase(Ease ease) { _ease = ease; return this; }

    private protected override float Step(float dt)
    {
        // The start is read at the first step, not at creation, so a tween waiting in a sequence
        // starts from the value the earlier items left.
        if (!_begun) { _start = _get(); _begun = true; }
        _elapsed += dt;
        float t = _duration <= 0 ? 1 : MathF.Min(1, _elapsed / _duration);
        _set(_lerp(_start, _end, Easing.Evaluate(_ease, t)));
        // With a duration of 0.5, 0.4 already elapsed and a dt of 0.25, t is capped at 1 and about
        // 0.15 is returned. A zero duration finishes at the first step and returns all of dt.
        return _elapsed >= _duration ? _elapsed - _duration : -1;
    }
}

/// <summary>Intervals, callbacks and tweens run one after another.</summary>
public sealed class Sequence : Tween
{
    enum Kind : byte { Interval, Callback, Tween }
    readonly record struct Item(Kind Kind, float Seconds, Action? Callback, Tween? Tween);

    readonly List<Item> _items = new(4);
    int _cursor;
    float _inItem;

    public Sequence AppendInterval(float seconds) { _items.Add(new(Kind.Interval, MathF.Max(0, seconds), null, null)); return this; }
    public Sequence AppendCallback(Action callback) { _items.Add(new(Kind.Callback, 0, callback, null)); return this; }

    public Sequence Append(Tween tween)
    {
        // Left on the runner, the tween would be advanced twice a frame, by the runner and by this
        // sequence. Once detached, it is no longer found by Kill with its own id.
        Tweens.Detach(tween);
        _items.Add(new(Kind.Tween, 0, null, tween));
        return this;
    }

    private protected override float Step(float dt)
    {
        float budget = dt;
        while (_cursor < _items.Count)
        {
            // A callback or setter in an earlier item may have killed the sequence; the items
            // after it must not run.
            if (!IsActive) return -1;
            var item = _items[_cursor];
            switch (item.Kind)
            {
                case Kind.Interval:
                    // The budget moves into _inItem, which lasts across frames. With an interval
                    // of 0.2 and a dt of 0.25, about 0.05 goes on to the next item.
                    _inItem += budget;
                    if (_inItem < item.Seconds) return -1;
                    budget = _inItem - item.Seconds;
                    _inItem = 0;
                    break;
                case Kind.Callback:
                    try { item.Callback!(); }
                    catch (Exception e) { Log.Exception(e, "sequence callback"); }
                    break;
                case Kind.Tween:
                    float rest = item.Tween!.Advance(budget);
                    if (rest < 0) return -1;
                    budget = rest;
                    break;
            }
            _cursor++;
        }
        return budget;
    }
}

/// <summary>Creates and runs tweens in game time. They survive scene loads unless linked to an owner.</summary>
public static class Tweens
{
    static TweenRunner R => EngineRuntime.Current.TweenRunner;

    /// <summary>
    /// Registered while still empty, and an empty sequence completes at its first Update, so its
    /// items must be appended before then.
    /// </summary>
    public static Sequence Sequence() => R.Add(new Sequence());

    public static ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration) =>
        R.Add(new ValueTween<float>(get, set, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        R.Add(new ValueTween<Vector2>(get, set, end, duration, static (a, b, t) => Vector2.Lerp(a, b, t)));

    /// <summary>Kills every tween whose id equals the given one; returns how many.</summary>
    public static int Kill(object id) => R.Kill(id);

    public static void KillAll() => R.KillAll();

    public static int ActiveCount => R.Count;

    internal static void Detach(Tween t) => R.Remove(t);
}

internal sealed class TweenRunner
{
    readonly List<Tween> _tweens = new(64);

    public int Count => _tweens.Count;

    public T Add<T>(T t) where T : Tween { _tweens.Add(t); return t; }

    public void Remove(Tween t) => _tweens.Remove(t);

    public int Kill(object id)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (t.IsActive && Equals(t.Id, id)) { t.Kill(); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    public void Update(float dt)
    {
        // Tweens that callbacks append past this count wait for the next Update; the second bound
        // covers entries that Detach removes during the loop.
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.LinkDead) t.Kill();
            if (t.IsActive && !t.IsComplete) t.Advance(dt);
        }
        // Swept only after the loop, so the indices above are not shifted by kills; until then
        // Count still includes dead tweens.
        _tweens.RemoveAll(static t => !t.IsActive || t.IsComplete);
    }
}
