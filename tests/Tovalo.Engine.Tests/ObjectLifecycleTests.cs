/*
 * Plays small JSON scenes in a headless host and checks when components awake, start, update, are
 * destroyed and hear of quitting. Probe components write what happens to them into the static
 * Probe.Journal, and most tests compare that list, or parts of it, with the expected order. A test
 * writes its scenes through TempAssets, takes a host from it, loads a scene and then moves time on
 * by calling Frame itself. Because the journal outlives a test, it is emptied before each one, and
 * some tests empty it again after loading so that only the frames of interest are compared.
 */
using Tovalo.Engine;

namespace Tovalo.Engine.Tests;

public class ObjectLifecycleTests : IDisposable
{
    readonly TempAssets _assets = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before each of them.
    /// Without it, lines left by an earlier test would break the exact journal comparisons.
    /// </summary>
    public ObjectLifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// B leaves out "number", so its awake line shows the int default: "awake b 0" beside "awake a
    /// 7". The order of the objects matters too, since the expected journals have A act before B.
    /// </summary>
    const string TwoProbes = """
        { "format": 1, "objects": [
          { "name": "A", "components": [ { "type": "Probe", "fields": { "tag": "a", "number": 7 } } ] },
          { "name": "B", "components": [ { "type": "Probe", "fields": { "tag": "b" } } ] } ] }
        """;

    [Fact]
    public void Scene_components_all_awake_with_their_field_values_before_any_start_then_update_each_frame()
    {
        using var host = _assets.Scene("S", TwoProbes).Host();
        host.LoadScene("S");
        host.Frame();
        // Two rounds of updates come from one LoadScene and one Frame. A single Frame gives one
        // round, as the next test shows, so the host's LoadScene has already run the first.
        Assert.Equal(["awake a 7", "awake b 0", "start a", "start b", "update a", "update b", "update a", "update b"], Probe.Journal);
    }

    [Fact]
    public void Destroy_inside_a_callback_waits_until_the_callback_returns()
    {
        using var host = _assets.Scene("S", TwoProbes).Host();
        host.LoadScene("S");
        // Taken before the frame, because Find no longer returns B once it is destroyed, and the
        // checks below still need the object.
        var b = GameObject.Find("B")!;
        bool destroyRanDuring = false, foundDuring = false;
        GameObject.Find("A")!.GetComponent<Probe>()!.OnUpdate = p =>
        {
            // Clears itself first so that the destroy is asked for only once, however many frames
            // follow.
            p.OnUpdate = null;
            EngineObject.Destroy(b);
            destroyRanDuring = Probe.Journal.Contains("destroy b");
            // Looks at B right after Destroy was called on it: its component must still be
            // attached while A's callback is running.
            foundDuring = b.GetComponent<Probe>() != null || b.Components.Count == 1;
        };
        // Drops the awake, start and first update lines written during the load, leaving the
        // journal to show just the one frame below.
        Probe.Journal.Clear();
        host.Frame();
        Assert.False(destroyRanDuring);
        Assert.True(foundDuring);
        Assert.True(b.IsDestroyed);
        // b was marked before its turn, so it did not update this frame
        Assert.Equal(["update a", "destroy b"], Probe.Journal);
        Assert.Null(GameObject.Find("B"));
    }

    [Fact]
    public void Destroy_outside_any_callback_happens_at_once_and_twice_is_harmless()
    {
        using var host = _assets.Scene("S", TwoProbes).Host();
        host.LoadScene("S");
        var a = GameObject.Find("A")!;
        EngineObject.Destroy(a);
        EngineObject.Destroy(a);
        // No frame runs between the calls and this check, so the line must have been written
        // inside Destroy itself. Single also fails on a second "destroy a", which covers the
        // repeated call.
        Assert.Single(Probe.Journal, "destroy a");
    }

    [Fact]
    public void Scene_load_keeps_surviving_objects_and_destroys_the_rest_at_the_next_frame_boundary()
    {
        using var host = _assets.Scene("S", TwoProbes).Scene("T", """{ "format": 1, "objects": [ { "name": "C", "components": [ { "type": "Probe", "fields": { "tag": "c" } } ] } ] }""").Host();
        host.LoadScene("S");
        // Handing over a component is enough to keep the whole object: A itself is still found
        // after the switch.
        EngineObject.DontDestroyOnLoad(GameObject.Find("A")!.GetComponent<Probe>()!);
        // SceneManager.LoadScene called from an update only asks for the scene. The first frame
        // below ends with S still active and B alive, and the second carries out the switch.
        GameObject.Find("B")!.GetComponent<Probe>()!.OnUpdate = _ => SceneManager.LoadScene("T");
        Probe.Journal.Clear();
        host.Frame();
        Assert.Equal("S", SceneManager.ActiveSceneName);
        Assert.DoesNotContain("destroy b", Probe.Journal);
        host.Frame();
        Assert.Equal("T", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("A"));
        Assert.Null(GameObject.Find("B"));
        Assert.NotNull(GameObject.Find("C"));
        Assert.Contains("destroy b", Probe.Journal);
        Assert.DoesNotContain("destroy a", Probe.Journal);
    }

    [Fact]
    public void Leaving_a_scene_is_told_while_its_objects_still_stand_and_not_when_the_next_scene_is_missing()
    {
        using var host = _assets.Scene("S", TwoProbes).Scene("T", """{ "format": 1, "objects": [] }""").Host();
        host.LoadScene("S");
        var told = new List<string>();
        // The text is built while the event is being raised, so it captures the state at that
        // moment: whether B can still be found and how many destroy lines exist so far.
        host.Runtime.SceneUnloading += left => told.Add($"{left} left, b {(GameObject.Find("B") != null ? "there" : "gone")}, journal {Probe.Journal.Count(j => j.StartsWith("destroy"))}");
        // A scene that does not exist must not raise the event, since the current scene is not
        // left.
        host.LoadScene("Missing");
        Assert.Empty(told);
        host.LoadScene("T");
        // Loading the active scene again counts as leaving it. By then both probes of S are gone,
        // hence "b gone" and 2 destroy lines, against "b there" and 0 when S was left.
        host.LoadScene("T");
        Assert.Equal(["S left, b there, journal 0", "T left, b gone, journal 2"], told);
    }

    [Fact]
    public void Find_by_type_sees_every_loaded_scene_and_skips_destroyed_components()
    {
        using var host = _assets.Scene("S", TwoProbes).Host();
        host.LoadScene("S");
        // Made by code and not by the scene file, so the search has to cover objects from both
        // sources.
        var extra = new GameObject("Extra").AddComponent<Runner>();
        Assert.Same(extra, EngineObject.FindObjectOfType<Runner>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Count);
        // Destroys just the component, not its object. Outside a callback this takes effect at
        // once, so the search below needs no frame in between.
        EngineObject.Destroy(extra);
        Assert.Null(EngineObject.FindObjectOfType<Runner>());
    }

    /// <summary>
    /// Each row holds one defect and a piece of text the error must contain, so rewording an engine
    /// message means changing its row. "Action`1" is the .NET runtime name of a generic delegate
    /// with one type argument. In the Linked row the object "X" does exist but carries no Probe, so
    /// the message names the missing component and not a missing object.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""", "field 'format'")]
    [InlineData("""{ "format": 1, "objects": [ { "components": [] } ] }""", "objects[0]: field 'name'")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""", "unknown or ambiguous component type 'Nope'")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Probe", "fields": { "missing": 1 } } ] } ] }""", "no public field 'missing'")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Probe", "fields": { "number": "seven" } } ] } ] }""", "field 'number'")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Probe", "fields": { "OnUpdate": 1 } } ] } ] }""", "field 'OnUpdate': cannot set a value of type Action`1 from number")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Configured", "fields": { "settings": { "nope": 1 } } } ] } ] }""", "Settings has no public field 'nope'")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Configured", "fields": { "settings": [] } } ] } ] }""", "cannot set a value of type Settings from array")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Linked", "fields": { "probe": "X" } } ] } ] }""", "object 'X' has no Probe")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "X", "components": [ { "type": "Hidden" } ] } ] }""", "unknown or ambiguous component type 'Hidden'")]
    public void Bad_scene_files_are_reported_with_file_and_place(string json, string expected)
    {
        using var host = _assets.Scene("Bad", json).Host();
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Log.Written is static, so the listener has to come off in the finally block even when
        // loading throws. Otherwise it would go on collecting lines from later tests.
        Log.Written += Listen;
        try { host.LoadScene("Bad"); }
        finally { Log.Written -= Listen; }
        // One defect gives exactly one error line, and LoadScene reports it through the log
        // without throwing.
        var e = Assert.Single(errors);
        Assert.Contains("scenes/Bad.scene.json", e);
        Assert.Contains(expected, e);
    }

    /// <summary>Nested privately: no catalog can name it, so scenes cannot either, but code can add it.</summary>
    sealed class Hidden : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_component_no_catalog_lists_still_updates_when_code_adds_it()
    {
        using var host = _assets.Host();
        var hidden = new GameObject("H").AddComponent<Hidden>();
        host.Frame(3);
        // Confirms the premise: the type has no catalog entry, so the updates counted below cannot
        // depend on one.
        Assert.Null(ComponentTypes.Of(typeof(Hidden)));
        // Three frames ran but two updates are enough, which leaves open whether a component added
        // by code updates in the very first frame.
        Assert.True(hidden.updates >= 2, $"{hidden.updates} updates");
    }

    [Fact]
    public void Quit_runs_quit_callbacks_and_saves_the_preferences()
    {
        using var host = _assets.Scene("S", TwoProbes).Host();
        host.LoadScene("S");
        // Save is not called here, so the key can reach prefs.json only through Quit.
        PlayerPrefs.SetInt("k", 3);
        host.Quit();
        Assert.Contains("quit a", Probe.Journal);
        Assert.Contains("\"k\"", File.ReadAllText(Path.Combine(host.DataFolder, "prefs.json")));
    }
}
