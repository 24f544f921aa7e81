using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

/// <summary>
/// A timeline of a component: tracks of (target, property) keyed by time, and labels with hooks. Runs in game time.
/// Each pass applies its instant keys and fires its hooks once, in time order, also when one frame steps over several.
/// </summary>
public sealed class UiTransition
{
    readonly UiComponent _owner;
    readonly TransitionDef _def;
    readonly UiObject?[] _targets;
    readonly UiController?[]?[] _keyControllers;
    readonly int[]?[] _keyPages;
    readonly Action?[] _hooks;
    float _time, _delayLeft;
    int _nextCue, _passesLeft, _version;
    bool _playing, _paused, _autoPlay, _startedByAuto;
    int _autoTimes;
    float _autoDelay;
    Action? _onComplete;
    internal bool Listed;

    internal UiTransition(UiComponent owner, TransitionDef def)
    {
        _owner = owner;
        _def = def;
        TimeScale = def.TimeScale;
        _autoPlay = def.AutoPlay;
        _autoTimes = def.Repeat < 0 ? -1 : def.Repeat + 1;
        _autoDelay = def.Delay;
        _hooks = new Action?[def.LabelNames.Length];
        _targets = new UiObject?[def.Tracks.Length];
        _keyControllers = new UiController?[]?[def.Tracks.Length];
        _keyPages = new int[]?[def.Tracks.Length];
        for (int i = 0; i < def.Tracks.Length; i++)
        {
            var track = def.Tracks[i];
            var target = track.Target.Length == 0 ? owner : owner.GetChild(track.Target);
            _targets[i] = target;
            if (track.Property != TrackProperty.Page || target is not UiComponent comp) continue;
            var ctrls = new UiController?[track.Keys.Length];
            var pages = new int[track.Keys.Length];
            for (int k = 0; k < track.Keys.Length; k++)
            {
                ctrls[k] = comp.GetController(track.Keys[k].S ?? "");
                pages[k] = ctrls[k]?.GetPageIndex(track.Keys[k].S2 ?? "") ?? -1;
                if (pages[k] < 0)
                    Log.Warning($"[UI] transition '{def.Name}' of {owner}: {comp} has no page '{track.Keys[k].S2}' of controller '{track.Keys[k].S}'");
            }
            _keyControllers[i] = ctrls;
            _keyPages[i] = pages;
        }
    }

    public string Name => _def.Name;
    public UiComponent Owner => _owner;
    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;
    /// <summary>Seconds of one pass (the last key or label).</summary>
    public float Duration => _def.Duration;
    /// <summary>Multiplies game time for this transition.</summary>
    public float TimeScale { get; set; }
    public IReadOnlyList<string> Labels => _def.LabelNames;

    /// <summary>The time of the label's first occurrence, or -1 when the transition has no such label.</summary>
    public float GetLabelTime(string label)
    {
        foreach (var l in _def.Labels) if (l.Name == label) return l.Time;
        return -1;
    }

    public bool AutoPlay => _autoPlay;

    /// <summary>Plays whenever the component comes onto the root (at once when it is there), times passes
    /// (-1 without end) after the delay; the authored setting comes from the package.</summary>
    public void SetAutoPlay(bool value, int times = -1, float delay = 0)
    {
        _autoPlay = value;
        _autoTimes = times;
        _autoDelay = delay;
        if (value && _owner.OnStage && !_playing) { Play(times, delay); _startedByAuto = true; }
        else if (!value && _playing && _startedByAuto) Stop(setToEnd: false);
    }

    // ---- playing ---------------------------------------------------------------------------------

    /// <summary>Plays once, now. Playing again while playing starts over.</summary>
    public void Play() => Play(1, 0, null);

    public void Play(Action? onComplete) => Play(1, 0, onComplete);

    /// <summary>Plays times passes (-1 without end) after delay seconds of game time; onComplete runs after the last pass.</summary>
    public void Play(int times, float delay = 0, Action? onComplete = null)
    {
        if (_owner.IsDisposed) return;
        _version++;
        _playing = true;
        _paused = false;
        _startedByAuto = false;
        _passesLeft = times < 0 ? -1 : Math.Max(1, times);
        _onComplete = onComplete;
        _delayLeft = MathF.Max(0, delay);
        _time = 0;
        _nextCue = 0;
        UiRuntime.Current.Track(this);
        if (_delayLeft <= 0) StartPass(_version);
    }

    /// <summary>Plays once from the start and moves the play to the given time (in the transition's own seconds) at
    /// once, applying its keys and firing its labels on the way: a preview or a test looking at one moment.</summary>
    public void Seek(float time)
    {
        Play(1, 0, null);
        float scale = TimeScale > 0 ? TimeScale : 1;
        if (time > 0) Update(time / scale);
    }

    /// <summary>Stops. The target is left at rest at the transition's end state (unless setToEnd is false); no further
    /// hooks run, and the completion callback only when asked.</summary>
    public void Stop(bool setToEnd = true, bool runCompletion = false)
    {
        if (!_playing) return;
        _version++;
        _playing = false;
        _paused = false;
        if (setToEnd) ApplyEndState();
        var cb = _onComplete;
        _onComplete = null;
        if (runCompletion && cb != null) UiDispatch.Run(cb);
    }

    internal void StopSilently()
    {
        _version++;
        _playing = false;
        _paused = false;
        _onComplete = null;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void Resume() => _paused = false;

    /// <summary>Runs the callback each time a pass reaches the label (null removes it). One hook per label. A label the
    /// transition lacks is warned of, or with <see cref="UiUsage.Strict"/> (tests) an error.</summary>
    public void SetHook(string label, Action? callback)
    {
        UiUsage.Hook(this, label);
        int slot = System.Array.IndexOf(_def.LabelNames, label);
        if (slot < 0)
        {
            var message = $"transition '{Name}' of {_owner} has no label '{label}' (it has: {string.Join(", ", _def.LabelNames)})";
            if (UiUsage.Strict) throw new InvalidOperationException(message);
            Log.Warning("[UI] " + message);
            return;
        }
        _hooks[slot] = callback;
    }

    public void ClearHooks() => System.Array.Clear(_hooks);

    internal void OnOwnerAdded()
    {
        if (!_autoPlay || _playing) return;
        Play(_autoTimes, _autoDelay);
        _startedByAuto = true;
    }

    internal void OnOwnerRemoved()
    {
        if (_playing && _startedByAuto) Stop(setToEnd: false);
    }

    // ---- time --------------------------------------------------------------------------------------

    internal void Update(float dt)
    {
        if (!_playing || _paused || dt <= 0) return;
        if (_owner.IsDisposed) { StopSilently(); return; }
        dt *= TimeScale;
        int v = _version;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
            if (!StartPass(v)) return;
        }
        float target = _time + dt;
        float duration = _def.Duration;
        for (int guard = 0; guard < 10000; guard++)
        {
            float end = MathF.Min(target, duration);
            if (!RunCues(end, v)) return;
            _time = end;
            ApplyTweens(end);
            if (target < duration) return;
            if (_passesLeft > 0) _passesLeft--;
            if (_passesLeft == 0 || duration <= 0) { Finish(); return; }
            target -= duration;
            if (!StartPass(v)) return;
        }
    }

    bool StartPass(int version)
    {
        _time = 0;
        _nextCue = 0;
        if (!RunCues(0, version)) return false;
        ApplyTweens(0);
        return true;
    }

    void Finish()
    {
        _playing = false;
        var cb = _onComplete;
        _onComplete = null;
        if (cb != null) UiDispatch.Run(cb);
    }

    /// <summary>Applies the keys and fires the hooks up to the time; false when a callback stopped or restarted the play.</summary>
    bool RunCues(float until, int version)
    {
        var cues = _def.Cues;
        while (_nextCue < cues.Length && cues[_nextCue].Time <= until)
        {
            var cue = cues[_nextCue++];
            ApplyTweens(cue.Time);
            if (cue.LabelSlot >= 0)
            {
                var hook = _hooks[cue.LabelSlot];
                if (hook != null) UiDispatch.Run(hook);
            }
            else ApplyKey(cue.Track, cue.Key, endState: false);
            if (_version != version || !_playing) return false;
        }
        return true;
    }

    void ApplyEndState()
    {
        for (int i = 0; i < _def.Tracks.Length; i++)
        {
            var track = _def.Tracks[i];
            if (track.IsTweened) ApplyTrack(i, float.PositiveInfinity);
            else if (track.Keys.Length > 0) ApplyKey(i, track.Keys.Length - 1, endState: true);
        }
    }

    void ApplyTweens(float time)
    {
        for (int i = 0; i < _def.Tracks.Length; i++)
            if (_def.Tracks[i].IsTweened) ApplyTrack(i, time);
    }

    void ApplyTrack(int index, float time)
    {
        var target = _targets[index];
        if (target == null || target.IsDisposed) return;
        var track = _def.Tracks[index];
        var keys = track.Keys;
        if (keys.Length == 0 || time < keys[0].Time) return;
        int k = 0;
        while (k + 1 < keys.Length && keys[k + 1].Time <= time) k++;
        var from = keys[k];
        float e = 0;
        KeyDef to = from;
        if (k + 1 < keys.Length && !from.Hold)
        {
            to = keys[k + 1];
            float span = to.Time - from.Time;
            e = Easing.Evaluate(from.Ease, span <= 0 ? 1 : (time - from.Time) / span);
        }
        float a = from.A + (to.A - from.A) * e, b = from.B + (to.B - from.B) * e;
        switch (track.Property)
        {
            case TrackProperty.XY: target.SetPosition(a, b); break;
            case TrackProperty.Size: target.SetSize(a, b); break;
            case TrackProperty.Scale: target.SetScale(a, b); break;
            case TrackProperty.Rotation: target.Rotation = a; break;
            case TrackProperty.Alpha: target.Alpha = a; break;
            case TrackProperty.Color: SetColor(target, Lerp(from.Color, to.Color, e)); break;
        }
    }

    static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));

    static void SetColor(UiObject target, Rgba c)
    {
        switch (target)
        {
            case UiImage i: i.Color = c; break;
            case UiTextField t: t.Color = c; break;
            case UiGraph g: g.FillColor = c; break;
            case UiLoader l: l.Color = c; break;
            case UiMovieClip m: m.Color = c; break;
        }
    }

    void ApplyKey(int trackIndex, int keyIndex, bool endState)
    {
        var target = _targets[trackIndex];
        if (target == null || target.IsDisposed) return;
        var track = _def.Tracks[trackIndex];
        var key = track.Keys[keyIndex];
        switch (track.Property)
        {
            case TrackProperty.Visible: target.Visible = key.Flag; break;
            case TrackProperty.Touchable: target.Touchable = key.Flag; break;
            case TrackProperty.Text: target.Text = key.S; break;
            case TrackProperty.Icon: target.Icon = key.S; break;
            case TrackProperty.Page:
                var ctrl = _keyControllers[trackIndex]?[keyIndex];
                int page = _keyPages[trackIndex]?[keyIndex] ?? -1;
                if (ctrl != null && page >= 0) ctrl.Select(page, notify: true);
                break;
            case TrackProperty.MovieClip:
                if (target is UiMovieClip clip)
                {
                    if (key.HasNumber) clip.Frame = key.Number;
                    clip.Playing = key.Flag;
                }
                break;
            case TrackProperty.Sound:
                if (!endState && key.S != null) PlaySound(key.S, key.A);
                break;
            case TrackProperty.Transition:
                if (!endState && target is UiComponent comp && comp.GetTransition(key.S ?? "") is { } inner)
                    inner.Play(key.Number < 0 ? -1 : key.Number + 1);
                break;
        }
    }

    static string? _soundName;
    static float _soundVolume;
    static readonly Action PlayPendingSound = () => UiConfig.PlaySound(_soundName!, _soundVolume);

    static void PlaySound(string name, float volume)
    {
        _soundName = name;
        _soundVolume = volume;
        UiDispatch.Run(PlayPendingSound);
    }

    public override string ToString() => $"transition '{Name}' of {_owner}";
}
