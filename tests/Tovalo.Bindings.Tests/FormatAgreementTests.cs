/*
 * Gives the same JSON to the source generator and to the toolkit's PackageChecker and compares the
 * paths at which they find fault. One sound package is the base, and each row of the table swaps a
 * piece of its text to create one structural fault. The test of the unmodified text is the
 * baseline that gives the others their meaning, because a fault already in the base would show up
 * in every row. The generator reads from memory, while the checker needs a folder on disk, which a
 * helper creates and removes.
 */
using Microsoft.CodeAnalysis;
using Tovalo.UI;

namespace Tovalo.Bindings.Tests;

/// <summary>The generator and the toolkit's loader read one format definition: a file broken in its structure is
/// refused by both, at the same path; a sound one passes both.</summary>
public sealed class FormatAgreementTests
{
    /// <summary>
    /// The rows of Broken search this text literally, spaces included, so a change of layout or
    /// wording here can break them. Replace acts on every match, so each searched piece must also
    /// stay unique: "kind": "component", "bind": true, occurs just once, because btnOk has a src
    /// after its kind.
    /// </summary>
    private const string Sound = """
        { "$schema": "../../../docs/ui-package.schema.json", "format": 1, "name": "Agree", "id": "agree001",
          "images": [ { "id": "i1", "file": "a.svg", "width": 10, "height": 10 } ],
          "components": [
            { "id": "b1", "name": "Btn", "kind": "button", "bind": true,
              "controllers": [ { "name": "button", "pages": ["up", "down"] } ],
              "children": [ { "name": "icon", "kind": "loader", "fill": "fit" } ] },
            { "id": "m1", "name": "Main", "kind": "component", "bind": true,
              "controllers": [ { "name": "c1", "pages": ["a", "b"] } ],
              "children": [
                { "name": "pic", "kind": "image", "src": "i1", "alpha": 0.5,
                  "gears": [ { "kind": "size", "controller": "c1", "values": { "b": [1, 2, 1, 1] } } ] },
                { "name": "btnOk", "kind": "component", "src": "b1" },
                { "name": "label", "kind": "text", "text": "Hi", "autoSize": "none" }
              ],
              "transitions": [ { "name": "t0", "tracks": [ { "target": "pic", "property": "alpha", "keys": [ { "time": 0, "value": 1, "ease": "hold" } ] } ] } ] }
          ] }
        """;

    /// <summary>
    /// Paths name an element by its name where it has one, as in children[pic]. A gear goes by its
    /// kind, as in gears[size], and tracks and keys go by index. The row for ease on an instant
    /// track also changes the value to true, so that the value suits the new property and ease
    /// stays the one fault.
    /// </summary>
    public static readonly TheoryData<string, string, string, string> Broken = new()
    {
        // case, text to find, its replacement, the path both readers name
        { "component without kind", "\"kind\": \"component\", \"bind\": true,", "\"bind\": true,", "components[Main].kind" },
        { "unknown field", "\"alpha\": 0.5,", "\"alpha\": 0.5, \"colour\": \"#fff\",", "components[Main].children[pic].colour" },
        { "field of another kind", "\"fill\": \"fit\"", "\"fill\": \"fit\", \"fontSize\": 20", "components[Btn].children[icon].fontSize" },
        { "number out of range", "\"alpha\": 0.5", "\"alpha\": 1.5", "components[Main].children[pic].alpha" },
        { "not in the enumeration", "\"autoSize\": \"none\"", "\"autoSize\": \"shrink\"", "components[Main].children[label].autoSize" },
        { "wrong type", "\"text\": \"Hi\"", "\"text\": 3", "components[Main].children[label].text" },
        { "required field of a kind", "\"src\": \"i1\", ", "", "components[Main].children[pic].src" },
        { "gear value of the wrong shape", "[1, 2, 1, 1]", "[1, 2, 1]", "components[Main].children[pic].gears[size].values.b" },
        { "key value of the track's property", "\"value\": 1,", "\"value\": \"full\",", "components[Main].transitions[t0].tracks[0].keys[0].value" },
        { "ease on an instant track", "\"property\": \"alpha\", \"keys\": [ { \"time\": 0, \"value\": 1, \"ease\": \"hold\" }", "\"property\": \"visible\", \"keys\": [ { \"time\": 0, \"value\": true, \"ease\": \"hold\" }", "components[Main].transitions[t0].tracks[0].keys[0].ease" },
        { "empty page list", "\"pages\": [\"a\", \"b\"]", "\"pages\": []", "components[Main].controllers[c1].pages" },
        { "item id pattern", "\"id\": \"m1\"", "\"id\": \"M-1\"", "components[Main].id" },
    };

    [Fact]
    public void A_sound_file_passes_both_readers()
    {
        Assert.Empty(Harness.Run(Harness.Package("Agree", Sound)).Diagnostics);
        Assert.Empty(Loader(Sound));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_broken_in_its_structure_is_refused_by_both_readers_at_the_same_path(string @case, string find, string replace, string path)
    {
        // Replace returns the text unchanged when it finds nothing, so without this check a row
        // that has gone stale would test the sound package and fail with a misleading message.
        Assert.Contains(find, Sound);
        string json = Sound.Replace(find, replace);

        Diagnostic[] diagnostics = Harness.Run(Harness.Package("Agree", json)).Diagnostics.ToArray();
        Assert.True(diagnostics.Length == 1, @case + ": " + string.Join("; ", diagnostics.Select(d => d.GetMessage())));
        // The trailing colon and space make the path match as a whole, so a fault reported at a
        // deeper field under the same path does not pass.
        Assert.StartsWith(Harness.UiPath("Agree") + ": " + path + ": ", diagnostics[0].GetMessage());
        // The checker's list needs one problem at the path and may hold others, whereas the
        // generator must report exactly one.
        Assert.Contains(Loader(json), p => p.Path == path);
    }

    /// <summary>
    /// PackageChecker gets the root folder and finds the package in the Agree folder below it. The
    /// random part of the folder name keeps runs at the same time apart, and the finally block
    /// removes the folder even when the check throws.
    /// </summary>
    private static IReadOnlyList<PackageProblem> Loader(string json)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tovalo-agree-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Agree"));
            File.WriteAllText(Path.Combine(dir, "Agree", "package.json"), json);
            // The sound package lists a.svg as the file of image i1, so a drawing of the declared
            // 10 by 10 size is placed beside the JSON.
            File.WriteAllText(Path.Combine(dir, "Agree", "a.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>");
            return PackageChecker.CheckFolder(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
