using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The background music and the named clips: the shell's list and the levels' list.</summary>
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
    public AudioSource? bgmSound;
    public AudioSource? bgmSound2;
    public bool soundIsOn = true;

    public void PlayBGM() { }
    public void StopBGM() { }
    public void PlayBGM2() { }
    public void StopBGM2() { }
    public void toggleStopBGM() => StopBGM();
    public void togglePlayBGM() => PlayBGM();
    public void PlayingSound(string name) { }
    public void PlayingSoundNew(string name) { }
    public int FindSound(string name) => sound_List.FindIndex(s => s.soundName == name) is var i and >= 0 ? i : sound_List.Count;
    public int FindSoundNew(string name) => sound_Listnew.FindIndex(s => s.soundName == name) is var i and >= 0 ? i : sound_Listnew.Count;
    public void PlayGameWin() { }
    public void PlayGameOver() { }
}
