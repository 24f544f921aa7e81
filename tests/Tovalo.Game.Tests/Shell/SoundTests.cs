/*
 * Tests the sound files themselves and the soundController that plays them. The file tests decode
 * a WAV with ReadWav and measure its length, loudness, peak and loop point. The controller tests
 * enter the shipped scene through EntryRun, which must happen before soundController.instance is
 * read, and then call the controller directly. Played records the one-shot clips an action sets
 * off, while the music is checked through the state of bgmSound.
 */
using System.Text.Json;
using Tovalo.Engine;

namespace Tovalo.Game.Tests.Shell;

public class SoundTests
{
    static readonly string Sounds = Path.Combine(AssetPaths.FindAssetsRoot(), "sounds");

    /// <summary>Every clip a part of the game names: the shell's, the first levels', the soft click, the music.</summary>
    public static readonly TheoryData<string> Named = new() { "itemClicked", "win", "over", "end", "click", "bodadianhua", "jingdi", "nanrenku", "bgm" };

    [Theory]
    [MemberData(nameof(Named))]
    public void Every_named_clip_is_a_wav_of_ours_that_is_audible_and_does_not_clip(string name)
    {
        var (samples, rate) = ReadWav(Path.Combine(Sounds, name + ".wav"));
        double seconds = samples.Length / (double)rate;
        // The music must last 30 to 120 seconds, any other clip 0.05 to 5. This also rejects an
        // empty clip before its length divides the sum below.
        Assert.InRange(seconds, name == "bgm" ? 30 : 0.05, name == "bgm" ? 120 : 5);
        double sum = 0;
        int peak = 0, railed = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
            // Widened first because Math.Abs on the short -32768 throws; as an int it gives 32768.
            int a = Math.Abs((int)s);
            peak = Math.Max(peak, a);
            if (a >= 32767) railed++;
        }
        // Scaled so that full level is 1: the 0.02 limit below is about 655 in sample units.
        double rms = Math.Sqrt(sum / samples.Length) / 32768;
        Assert.True(rms > 0.02, $"{name}: too quiet (rms {rms:0.000})");
        // 0.99 * 32768 is 32440.32, so a peak of 32440 passes and 32441 fails.
        Assert.True(peak < 0.99 * 32768 && railed == 0, $"{name}: clipped (peak {peak})");
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var (samples, _) = ReadWav(Path.Combine(Sounds, "bgm.wav"));
        // the last sample runs into the first as neighbouring samples do
        int jump = Math.Abs(samples[^1] - samples[0]);
        // The largest step between neighbours anywhere in the music, not an average. With a last
        // sample of 120 and a first of -80 the jump is 200, which passes only if some neighbouring
        // pair differs by at least 200.
        int typical = 0;
        for (int i = 1; i < samples.Length; i++) typical = Math.Max(typical, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(jump <= typical, $"a step of {jump} at the loop point");
    }

    [Fact]
    public void The_entry_scene_names_every_clip_in_its_two_lists_and_plays_the_music()
    {
        using var run = new EntryRun();
        run.Enter();
        var sound = soundController.instance!;
        Assert.Equal(["itemClicked", "win", "over", "end", "click"], sound.sound_List.Select(s => s.soundName));
        Assert.Equal(["bodadianhua", "jingdi", "nanrenku", "wao", "shiban", "tiaoqi"], sound.sound_Listnew.Select(s => s.soundName));
        // A group whose clip did not load has a null audioClip, which fails here as a name
        // mismatch.
        Assert.All(sound.sound_List.Concat(sound.sound_Listnew), s => Assert.Equal(s.soundName, s.audioClip?.Name));
        Assert.Equal("bgm", sound.bgmSound?.Clip?.Name);
        Assert.True(sound.bgmSound!.Loop);
        run.Host.Frame();
        Assert.True(sound.bgmSound.IsPlaying); // silent without a device, but playing all the same
        Assert.DoesNotContain(run.Lines, l => l.Message.Contains("not found"));
    }

    /// <summary>
    /// Returns the clip names in the order they were played. The handler is removed even when the
    /// action throws, because the event is static and would otherwise keep feeding this list.
    /// </summary>
    static List<string> Played(Action play)
    {
        var played = new List<string>();
        void Tap(AudioClip c, float _) => played.Add(c.Name);
        Audio.OneShotPlayed += Tap;
        try { play(); }
        finally { Audio.OneShotPlayed -= Tap; }
        return played;
    }

    [Fact]
    public void Named_clips_play_from_their_list_the_first_of_a_name_and_nothing_when_sound_is_off()
    {
        using var run = new EntryRun();
        run.Enter();
        var sound = soundController.instance!;
        Assert.Equal(["itemClicked"], Played(() => sound.PlayingSound("itemClicked")));
        Assert.Equal(["jingdi"], Played(() => sound.PlayingSoundNew("jingdi")));
        Assert.Empty(Played(() => sound.PlayingSound("jingdi"))); // a level clip is not in the shell's list
        Assert.Empty(Played(() => sound.PlayingSound("nothing")));
        // An unknown name gives the list's count, one past the last valid index, not -1.
        Assert.Equal(sound.sound_List.Count, sound.FindSound("nothing"));

        // The second "win" carries the clip of "itemClicked", so the recorded name shows which
        // entry was chosen: playing the later one, or both, would put "itemClicked" in the result.
        sound.sound_List.Add(new soundController.SoundGroup { soundName = "win", audioClip = sound.sound_List[0].audioClip });
        Assert.Equal(["win"], Played(() => sound.PlayingSound("win")));

        sound.soundIsOn = false;
        Assert.Empty(Played(() => { sound.PlayingSound("itemClicked"); sound.PlayGameWin(); sound.PlayGameOver(); }));
        Assert.False(sound.bgmSound!.IsPlaying); // the panels still pause the music
    }

    [Fact]
    public void The_music_pauses_and_goes_on_and_PlayBGM_while_it_plays_changes_nothing()
    {
        using var run = new EntryRun();
        run.Enter();
        run.Host.Frame();
        var sound = soundController.instance!;
        var music = sound.bgmSound!;
        sound.PlayBGM();
        Assert.True(music.IsPlaying);
        // StopBGM leaves the music paused rather than ended, and PlayBGM below clears that state.
        // The win sound in between shows that effects still play while the music is held.
        sound.StopBGM();
        Assert.True(music.IsPaused);
        Assert.Equal(["win"], Played(sound.PlayGameWin));
        sound.PlayBGM();
        Assert.True(music.IsPlaying);
        Assert.False(music.IsPaused);
        music.Volume = 0.3f; // the settings panel sets it directly
        Assert.Equal(0.3f, music.Volume);
    }

    [Fact]
    public void A_second_sound_controller_destroys_its_own_object()
    {
        using var run = new EntryRun();
        run.Enter();
        var first = soundController.instance!;
        // The duplicate is dealt with inside AddComponent: no frame runs before the asserts, and
        // the instance is still the first controller.
        var copy = new GameObject("copy").AddComponent<soundController>();
        Assert.Same(first, soundController.instance);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>16-bit PCM, mono or the first channel.</summary>
    static (short[] Samples, int Rate) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The chunks start after the 12-byte RIFF header. The format values stay zero until a "fmt
        // " chunk has been read.
        int pos = 12, channels = 0, rate = 0, bits = 0;
        // A chunk header is 8 bytes, four for the id and four for the size, so fewer bytes left
        // end the search.
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(bytes, pos + 8)); // PCM
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                // Also fails when "data" comes before "fmt ", as bits is still 0, and so guards
                // the division by channels below.
                Assert.Equal(16, bits);
                // Counts samples per channel: 8 bytes of stereo give 8 / 2 / 2 = 2, read at
                // offsets 0 and 4, which are both the first channel.
                int n = size / 2 / channels;
                var s = new short[n];
                for (int i = 0; i < n; i++) s[i] = BitConverter.ToInt16(bytes, pos + 8 + i * 2 * channels);
                return (s, rate);
            }
            // Chunks are padded to an even length and the size leaves the pad byte out: a size of
            // 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + " has no data chunk");
    }
}
