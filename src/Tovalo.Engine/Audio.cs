namespace Tovalo.Engine;

/// <summary>What a host's sound device offers. The null device keeps the game silent.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
    object? LoadClip(string path);
    IAudioVoice Play(object clip, bool loop, float volume, float pitch);
    void PlayOneShot(object clip, float volume);
    void Update();
}

public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Pause();
    void Resume();
    void Stop();
    float Volume { set; }
    float Pitch { set; }
    bool Loop { set; }
}

public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public object? LoadClip(string path) => null;
    public IAudioVoice Play(object clip, bool loop, float volume, float pitch) => throw new InvalidOperationException();
    public void PlayOneShot(object clip, float volume) { }
    public void Update() { }
    public void Dispose() { }
}

public sealed class AudioClip
{
    internal AudioClip(string name, object? data) { Name = name; Data = data; }
    public string Name { get; }
    internal object? Data { get; }
    public override string ToString() => Name;
}

public static class Audio
{
    static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    /// <summary>A clip from assets/sounds/ by name; null when no such file exists.</summary>
    public static AudioClip? LoadClip(string name)
    {
        var rt = EngineRuntime.Current;
        if (rt.ClipCache.TryGetValue(name, out var cached)) return cached;
        string? path = null;
        foreach (var ext in Extensions)
        {
            var p = AssetPaths.Resolve(rt.Options.AssetsRoot, "sounds", name + ext);
            if (p != null && File.Exists(p)) { path = p; break; }
        }
        if (path == null)
        {
            Log.Warning($"sound '{name}' not found");
            return null;
        }
        var clip = new AudioClip(name, rt.Audio.IsAvailable ? rt.Audio.LoadClip(path) : null);
        rt.ClipCache[name] = clip;
        return clip;
    }

    public static bool DeviceAvailable => EngineRuntime.Current.Audio.IsAvailable;

    /// <summary>Raised for every one-shot that is asked for, with a device or without; tests and tools listen here.</summary>
    public static event Action<AudioClip, float>? OneShotPlayed;

    /// <summary>Plays the clip once, overlapping whatever plays; silent without a device.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1)
    {
        if (clip == null) return;
        OneShotPlayed?.Invoke(clip, volume);
        if (clip.Data != null) EngineRuntime.Current.Audio.PlayOneShot(clip.Data, volume);
    }
}

/// <summary>A music or effect source. Keeps its state without a device, so the game behaves the same silent.</summary>
public sealed class AudioSource : Component
{
    IAudioVoice? _voice;
    float _volume = 1, _pitch = 1;
    bool _loop, _playing, _paused;

    public AudioClip? Clip { get; set; }

    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0, 1); if (_voice != null) _voice.Volume = _volume; } }
    public float Pitch { get => _pitch; set { _pitch = value; if (_voice != null) _voice.Pitch = value; } }
    public bool Loop { get => _loop; set { _loop = value; if (_voice != null) _voice.Loop = value; } }

    public bool IsPlaying => _voice != null ? _voice.IsPlaying : _playing && !_paused;

    /// <summary>Paused by <see cref="Pause"/> after a play; <see cref="UnPause"/> goes on from there.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>Starts playing when the component starts (a scene's music).</summary>
    public bool PlayOnAwake { get; set; }

    protected override void Start()
    {
        if (PlayOnAwake && !_playing) Play();
    }

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _playing = true;
        _paused = false;
        var audio = EngineRuntime.Current.Audio;
        if (audio.IsAvailable && Clip.Data != null) _voice = audio.Play(Clip.Data, _loop, _volume, _pitch);
    }

    public void Pause() { _paused = true; _voice?.Pause(); }

    public void UnPause() { _paused = false; _voice?.Resume(); }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _voice?.Stop();
        _voice = null;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1) => Audio.PlayOneShot(clip, _volume * volumeScale);

    protected override void OnDestroy() => Stop();
}
