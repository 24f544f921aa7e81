/*
 * Checks how JSON values in a scene file become field values, and how audio sources behave on a
 * machine without sound output. Configured, Settings and Linked exist only as targets: the first
 * test loads a scene that fills them and reads the fields back. The bad-scene rows in
 * ObjectLifecycleTests name the same types and fields, so renaming one here changes the messages
 * expected there. The audio test needs no scene; it puts a file in the sounds folder and drives an
 * AudioSource directly.
 */
using Tovalo.Engine;

namespace Tovalo.Engine.Tests;

/// <summary>
/// Scene files may give a member by name or by number, so the order counts: 1 is Middle and 2 is
/// Right.
/// </summary>
public enum Side { Left, Middle, Right }

/// <summary>
/// Not a component, so it has no "type" in a scene file. A nested JSON object fills it field by
/// field, and fields left out keep their initial values.
/// </summary>
public sealed class Settings
{
    public string name = "";
    public float volume;
}

public sealed class Configured : Component
{
    public long period;
    public double ratio;
    public bool on;
    public Side side;
    public Side other;
    public int[] numbers = [];
    public List<string> words = new();
    public Settings? settings;
    public string raw = "";
    public GameObject? other_object;
    public List<Settings> groups = new();
    public Side[] sides = [];
}

/// <summary>
/// In a scene file these references are written as the name of an object, and the component of the
/// field's type is taken from it.
/// </summary>
public sealed class Linked : Component
{
    public Probe? probe;
    public Configured? configured;
}

public class SceneValueAndAudioTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Scene_files_set_public_fields_of_every_common_type()
    {
        // C refers to L, which is declared after it, and L refers back to C, so links can be
        // resolved only once both objects exist.
        using var host = _assets.Scene("S", """
            { "format": 1, "objects": [ { "name": "C", "components": [ { "type": "Configured", "fields": {
              "period": 300, "ratio": 0.5, "on": true, "side": "Right", "other": 1,
              "numbers": [3, 1, 2], "words": ["a", "b"], "settings": { "name": "bgm", "volume": 0.25 }, "raw": 12,
              "other_object": "L", "Enabled": false, "groups": [ { "name": "a" }, null, { "volume": 2 } ], "sides": ["Left", 2] } } ] },
              { "name": "L", "components": [ { "type": "Linked", "fields": { "configured": "C", "probe": null } } ] } ] }
            """).Host();
        host.LoadScene("S");
        var c = GameObject.Find("C")!.GetComponent<Configured>()!;
        Assert.Equal(300, c.period);
        Assert.Equal(0.5, c.ratio);
        Assert.True(c.on);
        Assert.Equal(Side.Right, c.side);
        Assert.Equal(Side.Middle, c.other);
        Assert.Equal([3, 1, 2], c.numbers);
        Assert.Equal(["a", "b"], c.words);
        Assert.Equal("bgm", c.settings!.name);
        Assert.Equal(0.25f, c.settings.volume);
        // The file holds the number 12; a string field takes it as text.
        Assert.Equal("12", c.raw);
        Assert.Same(GameObject.Find("L"), c.other_object);
        Assert.False(c.Enabled);
        // A null entry keeps its place in the list, and the third entry, which gives only a
        // volume, keeps the empty default name.
        Assert.Equal(["a", null, ""], c.groups.Select(g => g?.name));
        Assert.Equal(2f, c.groups[2].volume);
        Assert.Equal([Side.Left, Side.Right], c.sides);
        Assert.Same(c, GameObject.Find("L")!.GetComponent<Linked>()!.configured);
    }

    [Fact]
    public void Without_a_sound_device_sources_keep_their_state_and_unknown_clips_are_reported()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Root, "sounds"));
        // A single byte is not a playable Ogg file, yet a clip is returned for it below, so the
        // test relies on nothing being decoded.
        File.WriteAllBytes(Path.Combine(_assets.Root, "sounds", "bgm.ogg"), [0]);
        using var host = _assets.Host();
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Written += Listen;
        AudioClip? missing;
        try { missing = Audio.LoadClip("nope"); }
        finally { Log.Written -= Listen; }
        Assert.Null(missing);
        Assert.Contains(warnings, w => w.Contains("nope"));
        // This path leads back to the existing bgm file, so the null comes from the form of the
        // name and not from a missing file.
        Assert.Null(Audio.LoadClip("../sounds/bgm"));

        var src = new GameObject("Music").AddComponent<AudioSource>();
        src.Clip = Audio.LoadClip("bgm");
        Assert.NotNull(src.Clip);
        src.Loop = true;
        src.Play();
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.PlayOneShot(src.Clip);
        // Confirms that the play, pause and stop states above were kept without a device.
        Assert.False(Audio.DeviceAvailable);
    }
}
