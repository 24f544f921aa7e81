using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The background music and the named clips: the shell's list and the levels' list. The music is paused,
/// never stopped, so <see cref="PlayBGM"/> goes on where it was.</summary>
public sealed class soundController : Component
{
    public static soundController? instance;

    public sealed class SoundGroup
    {
        public AudioClip? audioClip;
        public string soundName = "";
    }

    public List<SoundGroup> sound_List = new();
    public List<SoundGroup> sound_Listnew = new();
    /// <summary>The music; when the scene does not name one, the first audio source of this object.</summary>
    public AudioSource? bgmSound;
    /// <summary>A second music source; when the scene does not name one, the second audio source of this object.</summary>
    public AudioSource? bgmSound2;
    public bool soundIsOn = true;

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref instance, this)) return;
        int found = 0;
        foreach (var c in gameObject.Components)
        {
            if (c is not AudioSource source) continue;
            if (found == 0) bgmSound ??= source;
            else if (found == 1) bgmSound2 ??= source;
            found++;
        }
    }

    public void PlayBGM() => Resume(bgmSound);
    public void StopBGM() => bgmSound?.Pause();
    public void PlayBGM2() => Resume(bgmSound2);
    public void StopBGM2() => bgmSound2?.Pause();
    public void toggleStopBGM() => StopBGM();
    public void togglePlayBGM() => PlayBGM();

    static void Resume(AudioSource? source)
    {
        if (source == null || source.IsPlaying) return;
        if (source.IsPaused) source.UnPause();
        else source.Play();
    }

    public void PlayingSound(string name) => Play(sound_List, FindSound(name));
    public void PlayingSoundNew(string name) => Play(sound_Listnew, FindSoundNew(name));

    void Play(List<SoundGroup> list, int index)
    {
        if (!soundIsOn || index >= list.Count) return;
        Audio.PlayOneShot(list[index].audioClip);
    }

    public int FindSound(string name) => sound_List.FindIndex(s => s.soundName == name) is var i and >= 0 ? i : sound_List.Count;
    public int FindSoundNew(string name) => sound_Listnew.FindIndex(s => s.soundName == name) is var i and >= 0 ? i : sound_Listnew.Count;

    public void PlayGameWin()
    {
        bgmSound?.Pause();
        PlayingSound("win");
    }

    public void PlayGameOver()
    {
        bgmSound?.Pause();
        PlayingSound("over");
    }
}
