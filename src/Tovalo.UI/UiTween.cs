/*
 * Animates object properties, and gives access to the runtime's timers and to one shared sound
 * source. Start registers a tween with UiRuntime, whose LateUpdate calls Update until the tween
 * ends or its target is disposed; Begin reads the start values once and Apply writes the blend.
 * UiTimers only forwards to the runtime that holds the TimerEntry objects and ticks them.
 */
using Tovalo.Engine;

namespace Tovalo.UI;

/// <summary>A toolkit tween of one object's property, in game time (it stands still while the time scale is 0).
/// It dies with its object.</summary>
public sealed class UiTween
{
    /// <summary>
    /// Says how the four value slots are used: SizeScale puts the size in a and b and the scale in
    /// c and d, AlphaRotation puts alpha in a and rotation in b. Begin and Apply must agree on this
    /// for every channel.
    /// </summary>
    internal enum Channel : byte { Position, Size, Scale, Alpha, Rotation, SizeScale, AlphaRotation }

    UiObject? _target;
    Channel _channel;
    float _a0, _b0, _c0, _d0, _a1, _b1, _c1, _d1;
    float _duration, _delay, _elapsed;
    /// <summary>
    /// False until the start values have been read, which happens after the delay, so changes made
    /// to the object while the tween waits are part of its start.
    /// </summary>
    bool _begun;
    Ease _ease = Ease.OutQuad;
    Action? _onComplete;
    internal bool Listed;

    public bool IsPlaying { get; private set; }
    public UiObject? Target => _target;

    internal static UiTween Start(UiObject target, Channel channel, float a, float b, float c, float d, float duration)
    {
        var t = new UiTween
        {
            _target = target, _channel = channel, _a1 = a, _b1 = b, _c1 = c, _d1 = d,
            _duration = MathF.Max(0, duration), IsPlaying = true,
        };
        UiRuntime.Current.Track(t);
        return t;
    }

    public UiTween SetEase(Ease ease) { _ease = ease; return this; }
    public UiTween SetDelay(float seconds) { _delay = MathF.Max(0, seconds); return this; }
    public UiTween OnComplete(Action callback) { _onComplete = callback; return this; }

    /// <summary>Stops where it stands; with complete true it jumps to the end value and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        // A tween that has finished or been killed ignores further calls, so its completion
        // callback cannot run a second time.
        if (!IsPlaying) return;
        IsPlaying = false;
        if (!complete) return;
        Apply(1);
        var cb = _onComplete;
        _onComplete = null;
        if (cb != null) UiDispatch.Run(cb);
    }

    internal void Update(float dt)
    {
        if (!IsPlaying) return;
        if (_target == null || _target.IsDisposed) { IsPlaying = false; return; }
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            // The part of the frame left after the delay counts towards the tween: with 0.10 s of
            // delay left and a frame of 0.25 s, it starts 0.15 s in.
            dt = -_delay;
            _delay = 0;
        }
        if (!_begun) Begin();
        _elapsed += dt;
        // A duration of zero goes straight to the end and avoids the division.
        float t = _duration <= 0 ? 1 : MathF.Min(1, _elapsed / _duration);
        Apply(Easing.Evaluate(_ease, t));
        if (t >= 1)
        {
            // State is settled before the callback runs, so a Kill from inside it does nothing.
            IsPlaying = false;
            var cb = _onComplete;
            _onComplete = null;
            if (cb != null) UiDispatch.Run(cb);
        }
    }

    void Begin()
    {
        _begun = true;
        var o = _target!;
        switch (_channel)
        {
            case Channel.Position: _a0 = o.X; _b0 = o.Y; break;
            case Channel.Size: _a0 = o.Width; _b0 = o.Height; break;
            case Channel.Scale: _a0 = o.ScaleX; _b0 = o.ScaleY; break;
            case Channel.Alpha: _a0 = o.Alpha; break;
            case Channel.Rotation: _a0 = o.Rotation; break;
            case Channel.SizeScale: _a0 = o.Width; _b0 = o.Height; _c0 = o.ScaleX; _d0 = o.ScaleY; break;
            case Channel.AlphaRotation: _a0 = o.Alpha; _b0 = o.Rotation; break;
        }
    }

    void Apply(float e)
    {
        var o = _target;
        if (o == null || o.IsDisposed) return;
        // Needed when Kill(true) comes before the first Update: the start values have not been
        // read by then.
        if (!_begun) Begin();
        // The factor is not clamped here. Alpha going from 1 to 0 stands at 0.75 when e is 0.25.
        // Slots the channel does not use stay unread in the switch below.
        float a = _a0 + (_a1 - _a0) * e, b = _b0 + (_b1 - _b0) * e, c = _c0 + (_c1 - _c0) * e, d = _d0 + (_d1 - _d0) * e;
        switch (_channel)
        {
            case Channel.Position: o.SetPosition(a, b); break;
            case Channel.Size: o.SetSize(a, b); break;
            case Channel.Scale: o.SetScale(a, b); break;
            case Channel.Alpha: o.Alpha = a; break;
            case Channel.Rotation: o.Rotation = a; break;
            case Channel.SizeScale: o.SetSize(a, b); o.SetScale(c, d); break;
            case Channel.AlphaRotation: o.Alpha = a; o.Rotation = b; break;
        }
    }
}

/// <summary>Repeating timers in real time: they keep counting while the time scale is 0.</summary>
public static class UiTimers
{
    /// <summary>Calls the callback every interval seconds, repeat times (0: without end). Adding a callback that is
    /// already there keeps the one timer and restarts its count.</summary>
    public static void Add(float interval, int repeat, Action callback) => UiRuntime.Current.AddTimer(interval, repeat, callback);

    /// <summary>
    /// Goes through TryCurrent, so with no runtime there is nothing to remove and none is created.
    /// </summary>
    public static void Remove(Action callback) => UiRuntime.TryCurrent?.RemoveTimer(callback);

    public static bool Exists(Action callback) => UiRuntime.TryCurrent?.HasTimer(callback) ?? false;
}

internal sealed class TimerEntry
{
    public Action Callback = null!;
    public float Interval, Elapsed;
    public int Repeat, Count;
    /// <summary>
    /// A flagged entry no longer ticks or matches in AddTimer and HasTimer, and leaves the list at
    /// the next Compact.
    /// </summary>
    public bool Removed;
}

internal static class UiSound
{
    static AudioSource? _source;
    static EngineRuntime? _engine;

    public static void PlayThroughEngine(string name, float volume)
    {
        var clip = Audio.LoadClip(name);
        if (clip == null) return;
        // The source is kept between sounds and across scene loads, and made again if it was
        // destroyed or belongs to another engine. A clip that fails to load returns earlier, so no
        // object is created for it.
        if (_source == null || _source.IsDestroyed || _engine != EngineRuntime.Current)
        {
            _engine = EngineRuntime.Current;
            var go = new GameObject("UiSound");
            EngineObject.DontDestroyOnLoad(go);
            _source = go.AddComponent<AudioSource>();
        }
        _source.PlayOneShot(clip, volume);
    }
}
