/*
 * Checks how PackageLoader.Read turns package JSON into a definition and reports faults as a list
 * of PackageProblem instead of throwing. One valid document, held in a constant, feeds nearly the
 * whole class: a test replaces a fragment of it, reads the result and looks at the path and
 * message of the problems. The replacements match text exactly, so the spacing and key order of
 * that document are part of the tests. The tests share no mutable state, since each read gets a
 * new problem list.
 */
namespace Tovalo.UI.Tests;

/// <summary>The loader's checks: each broken file names the file, the item and the field.</summary>
public class LoaderTests
{
    /// <summary>
    /// The parts refer to one another: pic shows image i1, btn embeds component b1, the gear uses
    /// page b of c1, and the track moves pic. Renaming one end breaks the template itself and can
    /// stop the find strings below from matching.
    /// </summary>
    const string Valid = """
        { "format": 1, "name": "T", "id": "tpkg0001",
          "images": [ { "id": "i1", "file": "a.svg", "width": 10, "height": 10 } ],
          "components": [
            { "id": "b1", "name": "Btn", "kind": "button",
              "controllers": [ { "name": "button", "pages": ["up", "down"] } ] },
            { "id": "m1", "name": "Main", "kind": "component",
              "controllers": [ { "name": "c1", "pages": ["a", "b"] } ],
              "children": [
                { "name": "pic", "kind": "image", "src": "i1",
                  "gears": [ { "kind": "xy", "controller": "c1", "values": { "b": [1, 2] } } ] },
                { "name": "btn", "kind": "component", "src": "b1" }
              ],
              "transitions": [ { "name": "t0", "labels": [ { "name": "end", "time": 1 } ],
                "tracks": [ { "target": "pic", "property": "xy", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [5, 5] } ] } ] } ] }
          ] }
        """;

    /// <summary>
    /// Passing null for the folder leaves out the check that art files exist: nothing here creates
    /// a.svg, yet the template reads without a problem.
    /// </summary>
    static List<PackageProblem> Read(string json)
    {
        var problems = new List<PackageProblem>();
        PackageLoader.Read(json, "ui/T/package.json", null, problems);
        return problems;
    }

    [Fact]
    public void The_template_is_valid_and_reads_its_timeline()
    {
        var problems = new List<PackageProblem>();
        var def = PackageLoader.Read(Valid, "ui/T/package.json", null, problems);
        Assert.Empty(problems);
        var t = def!.ComponentsByName["Main"].Transitions[0];
        // The last key and the label both lie at time 1, which agrees with a duration of 1.
        Assert.Equal(1f, t.Duration);
        Assert.Equal(["end"], t.LabelNames);
    }

    [Theory]
    [InlineData("\"format\": 1", "\"format\": 2", "format", "not supported")]
    [InlineData("\"name\": \"T\",", "", "name", "required")]
    [InlineData("\"name\": \"T\",", "\"name\": \"T\", \"name\": \"U\",", "name", "given twice")]
    [InlineData("\"name\": \"Main\", \"kind\": \"component\",", "\"name\": \"Main\",", "components[Main].kind", "required")]
    [InlineData("\"name\": \"pic\", \"kind\": \"image\", \"src\": \"i1\",", "\"name\": \"pic\", \"kind\": \"image\", \"src\": \"i1\", \"fontSize\": 20,", "components[Main].children[pic].fontSize", "belongs to texts only")]
    [InlineData("\"tpkg0001\"", "\"TPKG\"", "id", "8 lower-case")]
    [InlineData("\"kind\": \"image\"", "\"kind\": \"blob\"", "components[Main].children[pic].kind", "not one of")]
    [InlineData("\"src\": \"i1\"", "\"src\": \"nope\"", "components[Main].children[pic].src", "no image 'nope'")]
    [InlineData("\"src\": \"i1\"", "\"src\": \"ui://tpkg0001nope\"", "components[Main].children[pic].src", "no image 'nope'")]
    [InlineData("\"src\": \"i1\"", "\"src\": \"ui://nope\"", "components[Main].children[pic].src", "not an item URL")]
    [InlineData("\"src\": \"b1\"", "\"src\": \"zz\"", "components[Main].children[btn].src", "no component 'zz'")]
    [InlineData("\"src\": \"b1\"", "\"src\": \"ui://tpkg0001zz\"", "components[Main].children[btn].src", "no component 'zz'")]
    [InlineData("\"src\": \"i1\",", "\"src\": \"i1\", \"colour\": \"#fff\",", "components[Main].children[pic].colour", "unknown field")]
    [InlineData("\"b\": [1, 2]", "\"z\": [1, 2]", "components[Main].children[pic].gears[xy].values.z", "no page 'z'")]
    [InlineData("\"b\": [1, 2]", "\"b\": [1]", "components[Main].children[pic].gears[xy].values.b", "pair")]
    [InlineData("\"target\": \"pic\"", "\"target\": \"ghost\"", "components[Main].transitions[t0].tracks[0].target", "no child 'ghost'")]
    [InlineData("\"property\": \"xy\"", "\"property\": \"wobble\"", "components[Main].transitions[t0].tracks[0].property", "not one of")]
    [InlineData("{ \"time\": 1, \"value\": [5, 5] }", "{ \"time\": 1, \"value\": [5, 5] }, { \"time\": 0.5, \"value\": [1, 1] }", "components[Main].transitions[t0].tracks[0].keys[2].time", "time order")]
    [InlineData("\"time\": 0, \"value\": [0, 0]", "\"time\": 0, \"value\": [0, 0], \"ease\": \"bouncy\"", "components[Main].transitions[t0].tracks[0].keys[0].ease", "not an ease")]
    [InlineData("\"name\": \"end\", \"time\": 1", "\"name\": \"end\", \"time\": -1", "components[Main].transitions[t0].labels[0].time", "at least 0")]
    [InlineData("\"name\": \"button\"", "\"name\": \"state\"", "components[Btn].controllers", "\"button\"")]
    [InlineData("\"src\": \"b1\" }", "\"src\": \"b1\", \"click\": { \"controller\": \"c9\", \"page\": \"a\" } }", "components[Main].children[btn].click.controller", "no controller 'c9'")]
    [InlineData("\"src\": \"b1\" }", "\"src\": \"b1\", \"click\": { \"controller\": \"c1\", \"page\": \"z\" } }", "components[Main].children[btn].click.page", "no page 'z'")]
    public void A_broken_field_is_named_by_its_path(string find, string replace, string path, string message)
    {
        // Replace returns the text unchanged when it finds nothing, so a stale find string would
        // feed in valid JSON. This line makes that show as its own failure.
        Assert.Contains(find, Valid);
        var problems = Read(Valid.Replace(find, replace));
        // Exactly one problem may carry the expected path; problems at other paths do not fail the
        // row.
        var p = Assert.Single(problems, x => x.Path == path);
        Assert.Contains(message, p.Message);
        Assert.StartsWith("ui/T/package.json: " + path + ": ", p.ToString());
    }

    [Fact]
    public void Every_problem_is_reported_not_only_the_first()
    {
        // Two unrelated faults must give exactly two problems, so the first may neither stop the
        // read nor set off a follow-on report.
        var broken = Valid.Replace("\"src\": \"i1\"", "\"src\": \"nope\"").Replace("\"target\": \"pic\"", "\"target\": \"ghost\"");
        Assert.Equal(2, Read(broken).Count);
    }

    [Fact]
    public void A_component_that_embeds_itself_is_refused()
    {
        // m1 is Main's own id, so its child btn now embeds Main. The problem is placed on the
        // component, not on the child's src.
        var problems = Read(Valid.Replace("\"src\": \"b1\"", "\"src\": \"m1\""));
        Assert.Contains(problems, p => p.Path == "components[Main]" && p.Message.Contains("embeds itself"));
    }

    [Fact]
    public void Text_that_is_not_json_is_reported()
    {
        // The text breaks off inside the object, and the parser's failure must come back as a
        // single problem, not as an exception.
        var p = Assert.Single(Read("{ \"format\": 1, "));
        Assert.Contains("not valid JSON", p.Message);
    }

    [Fact]
    public void Missing_art_is_reported_when_the_folder_is_known()
    {
        var problems = new List<PackageProblem>();
        // A real folder turns the file check on. The test relies on the temp folder holding no
        // a.svg.
        PackageLoader.Read(Valid, "ui/T/package.json", Path.GetTempPath(), problems);
        Assert.Contains(problems, p => p.Path == "images[i1].file" && p.Message.Contains("does not exist"));
    }
}
