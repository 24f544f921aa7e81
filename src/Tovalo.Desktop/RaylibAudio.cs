using Raylib_cs;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>The sound card through raylib: looping clips stream as music, one-shots play as sounds.</summary>
public sealed class RaylibAudio : IAudioBackend
{
    sealed record Clip(string Path);
    readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    readonly List<Voice> _voices = new();

    RaylibAudio() { }

    /// <summary>Opens the device; with none, the game runs silent and says so once.</summary>
    public static IAudioBackend Open()
    {
        // the sound libraries under raylib write their search for a device straight to stderr, dozens of lines
        // on a machine without one; the player gets one line of ours instead
        NativeStderr.Muted(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("no audio device: the game runs silent");
        return new NullAudioBackend();
    }

    public bool IsAvailable => true;

    public object? LoadClip(string path) => new Clip(path);

    public IAudioVoice Play(object clip, bool loop, float volume, float pitch)
    {
        var music = Raylib.LoadMusicStream(((Clip)clip).Path);
        var v = new Voice(music, loop, volume, pitch);
        _voices.Add(v);
        return v;
    }

    public void PlayOneShot(object clip, float volume)
    {
        var path = ((Clip)clip).Path;
        if (!_sounds.TryGetValue(path, out var s)) _sounds[path] = s = Raylib.LoadSound(path);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stopped) { Raylib.UnloadMusicStream(v.Music); _voices.RemoveAt(i); continue; }
            Raylib.UpdateMusicStream(v.Music);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) Raylib.UnloadMusicStream(v.Music);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class Voice : IAudioVoice
    {
        public Music Music;
        public bool Stopped;
        bool _paused;

        public Voice(Music music, bool loop, float volume, float pitch)
        {
            Music = music;
            Music.Looping = loop;
            Raylib.SetMusicVolume(Music, volume);
            Raylib.SetMusicPitch(Music, pitch);
            Raylib.PlayMusicStream(Music);
        }

        public bool IsPlaying => !Stopped && !_paused && Raylib.IsMusicStreamPlaying(Music);
        public void Pause() { _paused = true; Raylib.PauseMusicStream(Music); }
        public void Resume() { _paused = false; Raylib.ResumeMusicStream(Music); }
        public void Stop() { Raylib.StopMusicStream(Music); Stopped = true; }
        public float Volume { set => Raylib.SetMusicVolume(Music, value); }
        public float Pitch { set => Raylib.SetMusicPitch(Music, value); }
        public bool Loop { set => Music.Looping = value; }
    }
}
