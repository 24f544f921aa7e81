/*
 * Runs the bindings generator on malformed package files held in memory and checks what it
 * reports: the diagnostic id, the file path and field that open the message, and the location. A
 * table of JSON texts feeds one theory, and small string builders wrap a fragment in an otherwise
 * sound package so that the fault lies where the row says. The facts after it cover what a row
 * cannot show: the exact position of a syntax error, several faults in one file, and a faulty file
 * beside a sound one. Nothing mutable is shared, since each test makes its own run through
 * Harness.
 */
using Microsoft.CodeAnalysis;

namespace Tovalo.Bindings.Tests;

public sealed class DiagnosticTests
{
    /// <summary>
    /// Holds the root properties without their braces, so that a row can add braces and append more
    /// after a comma. It already contains an "id", which the duplicate property row relies on when
    /// it appends a second one.
    /// </summary>
    private const string Head = """ "format": 1, "name": "Bad", "id": "bad00pkg" """;

    /// <summary>
    /// Takes the inside of the array without its brackets, so a row can pass one component or
    /// several separated by commas. The root around them stays sound, which keeps the reported path
    /// under components.
    /// </summary>
    private static string Components(string components) => "{" + Head + ", \"components\": [" + components + "] }";

    /// <summary>
    /// The raw string stops just after the opening bracket of children, and the tail closes that
    /// array and the component. The argument is therefore the inside of the children array: {
    /// "name": "icon" } ends up as components[Button].children[icon], the path its row expects.
    /// </summary>
    private static string Button(string children) =>
        Components("""{ "id": "b1", "name": "Button", "kind": "button", "bind": true, "children": [""" + children + "] }");

    /// <summary>Case, file content, expected id, field path the message must name ("" for syntax errors).</summary>
    public static readonly TheoryData<string, string, string, string> Malformed = new()
    {
        { "truncated", """{ "format": 1, "name": """, "TOVB001", "" },
        { "empty file", "", "TOVB001", "" },
        { "comment", "// note\n{" + Head + "}", "TOVB001", "" },
        { "trailing comma", "{" + Head + ", }", "TOVB001", "" },
        { "duplicate property", "{" + Head + ", \"id\": \"bad00pkg\" }", "TOVB001", "" },
        { "bad escape", """{ "format": 1, "name": "B\q" }""", "TOVB001", "" },
        { "deep nesting", new string('[', 100_000), "TOVB001", "" },
        { "root not an object", "[]", "TOVB003", "(root)" },
        { "missing format", """{ "name": "Bad", "id": "bad00pkg" }""", "TOVB002", "format" },
        { "format not integer", """{ "format": "1", "name": "Bad", "id": "bad00pkg" }""", "TOVB003", "format" },
        { "future format", """{ "format": 2, "name": "Bad", "id": "bad00pkg" }""", "TOVB007", "format" },
        { "missing package id", """{ "format": 1, "name": "Bad" }""", "TOVB002", "id" },
        { "package id not 8 characters", """{ "format": 1, "name": "Bad", "id": "bad0" }""", "TOVB006", "id" },
        { "package name not a namespace", """{ "format": 1, "name": "Level 01", "id": "bad00pkg" }""", "TOVB005", "name" },
        { "components not an array", "{" + Head + ", \"components\": {} }", "TOVB003", "components" },
        { "component without id", Components("""{ "name": "Button", "kind": "component", "bind": true }"""), "TOVB002", "components[Button].id" },
        { "component without kind", Components("""{ "id": "b1", "name": "Button", "bind": true }"""), "TOVB002", "components[Button].kind" },
        { "item id with capitals", Components("""{ "id": "B1", "name": "Button", "kind": "component" }"""), "TOVB006", "components[Button].id" },
        { "bind not boolean", Components("""{ "id": "b1", "name": "Button", "kind": "component", "bind": "yes" }"""), "TOVB003", "components[Button].bind" },
        { "unknown component kind", Components("""{ "id": "b1", "name": "Button", "kind": "toggle", "bind": true }"""), "TOVB004", "components[Button].kind" },
        { "name not an identifier", Components("""{ "id": "b1", "name": "My Button", "kind": "component", "bind": true }"""), "TOVB005", "components[My Button].name" },
        { "children not an array", Components("""{ "id": "b1", "name": "Button", "kind": "component", "bind": true, "children": 3 }"""), "TOVB003", "components[Button].children" },
        { "controller without name", Components("""{ "id": "b1", "name": "Button", "kind": "component", "bind": true, "controllers": [ { "pages": ["a"] } ] }"""), "TOVB002", "components[Button].controllers[0].name" },
        { "child without kind", Button("""{ "name": "icon" }"""), "TOVB002", "components[Button].children[icon].kind" },
        { "unknown child kind", Button("""{ "name": "icon", "kind": "sprite" }"""), "TOVB004", "components[Button].children[icon].kind" },
        { "child name not an identifier", Button("""{ "name": "ic-on", "kind": "image" }"""), "TOVB005", "components[Button].children[ic-on].name" },
        { "component child without src", Button("""{ "name": "inner", "kind": "component" }"""), "TOVB002", "components[Button].children[inner].src" },
        { "src names nothing", Button("""{ "name": "inner", "kind": "component", "src": "zz9" }"""), "TOVB011", "components[Button].children[inner].src" },
        { "own URL names nothing", Button("""{ "name": "inner", "kind": "component", "src": "ui://bad00pkgzz9" }"""), "TOVB011", "components[Button].children[inner].src" },
        { "src not a URL", Button("""{ "name": "inner", "kind": "component", "src": "ui://short" }"""), "TOVB006", "components[Button].children[inner].src" },
        {
            "duplicate field",
            Components("""{ "id": "b1", "name": "Button", "kind": "component", "bind": true, "controllers": [ { "name": "icon", "pages": ["a"] } ], "children": [ { "name": "icon", "kind": "loader" } ] }"""),
            "TOVB009", "components[Button].children[icon].name"
        },
        {
            "duplicate component name",
            Components("""{ "id": "b1", "name": "Button", "kind": "component", "bind": true }, { "id": "b2", "name": "Button", "kind": "component", "bind": true }"""),
            "TOVB008", "components[1].name"
        },
        {
            "bound name shared with an unbound component",
            Components("""{ "id": "b1", "name": "Button", "kind": "component" }, { "id": "b2", "name": "Button", "kind": "component", "bind": true }"""),
            "TOVB008", "components[1].name"
        },
        {
            "class named like the binder",
            """{ "format": 1, "name": "UI_Bad", "id": "bad00pkg", "components": [ { "id": "b1", "name": "BadBinder", "kind": "component", "bind": true } ] }""",
            "TOVB008", "components[BadBinder].name"
        },
        {
            "duplicate item id",
            Components("""{ "id": "b1", "name": "A", "kind": "component" }, { "id": "b1", "name": "B", "kind": "component" }"""),
            "TOVB010", "components[B].id"
        },
        { "unknown field", Button("""{ "name": "icon", "kind": "loader", "colour": "#fff" }"""), "TOVB014", "components[Button].children[icon].colour" },
        { "field of another kind", Button("""{ "name": "icon", "kind": "loader", "fontSize": 20 }"""), "TOVB014", "components[Button].children[icon].fontSize" },
        { "number out of range", Button("""{ "name": "icon", "kind": "loader", "alpha": 2 }"""), "TOVB015", "components[Button].children[icon].alpha" },
        { "value not in the enumeration", Button("""{ "name": "icon", "kind": "loader", "fill": "cover" }"""), "TOVB015", "components[Button].children[icon].fill" },
        { "colour not a colour", Button("""{ "name": "icon", "kind": "loader", "color": "red" }"""), "TOVB006", "components[Button].children[icon].color" },
        {
            "key of another type than its track's property",
            Components("""{ "id": "b1", "name": "Button", "kind": "component", "transitions": [ { "name": "t0", "tracks": [ { "property": "alpha", "keys": [ { "time": 0, "value": true } ] } ] } ] }"""),
            "TOVB003", "components[Button].transitions[t0].tracks[0].keys[0].value"
        },
        {
            "binder of a package with bound components",
            """{ "format": 1, "name": "Bad", "id": "bad00pkg", "binder": "Bad.Other", "components": [ { "id": "b1", "name": "A", "kind": "component", "bind": true } ] }""",
            "TOVB016", "binder"
        },
        {
            "binder without a namespace",
            """{ "format": 1, "name": "Bad", "id": "bad00pkg", "binder": "OnlyAClass" }""",
            "TOVB006", "binder"
        },
    };

    /// <summary>
    /// Each row of Malformed makes one run with a single package. The expected id must occur
    /// exactly once, while diagnostics with other ids are tolerated as long as they are errors too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_package_reports_its_diagnostic_naming_file_and_field_and_emits_nothing(
        string @case, string json, string id, string field)
    {
        // Package builds its path with the same UiPath call, so the message and the location are
        // compared with the very path the generator was given.
        string path = Harness.UiPath("Bad");
        GeneratorRunResult result = Harness.Run(Harness.Package("Bad", json));

        // This looks at the raw list and not at HintNames, so it also demands that the package
        // registry is not generated when the sole package is refused.
        Assert.Empty(result.GeneratedSources);
        // Assert.All passes on an empty list, so this line alone does not prove that anything was
        // reported; the count below does.
        Assert.All(result.Diagnostics, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
        Diagnostic[] matching = result.Diagnostics.Where(d => d.Id == id).ToArray();
        // The condition is spelled out instead of using Assert.Single so that a failure names the
        // row and lists the diagnostics that did come.
        Assert.True(matching.Length == 1, @case + ": expected one " + id + ", got: " + string.Join("; ", result.Diagnostics));
        // For a syntax error field is "" and just the path with its colon is checked. For the
        // missing format row the message must begin with "/repo/assets/ui/Bad/package.json:
        // format". The comparison is by prefix, so the explanation that follows the field is left
        // open.
        Assert.StartsWith(path + ": " + field, matching[0].GetMessage());
        Assert.Equal(path, matching[0].Location.GetLineSpan().Path);
    }

    /// <summary>
    /// In the third line of the text, two spaces and the six characters of "name" with its quotes
    /// fill columns 1 to 8 and a space fills column 9. The value that stands where a colon was due
    /// therefore starts at column 10.
    /// </summary>
    [Fact]
    public void Syntax_error_points_at_its_line_and_column()
    {
        GeneratorRunResult result = Harness.Run(Harness.Package("Bad", "{\n  \"format\": 1,\n  \"name\" \"Bad\"\n}"));

        Diagnostic diagnostic = Assert.Single(result.Diagnostics);
        Assert.Equal("TOVB001", diagnostic.Id);
        Assert.Contains("line 3, column 10", diagnostic.GetMessage());
        Assert.Equal(new Microsoft.CodeAnalysis.Text.LinePosition(2, 9), diagnostic.Location.GetLineSpan().StartLinePosition);
    }

    /// <summary>
    /// The faults sit at different depths: child a has no kind, child b has an unknown kind, and
    /// the second component has no id. To find all three, the reader has to go on after a faulty
    /// child and after a faulty component.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        string json = Components("""
            { "id": "b1", "name": "Button", "kind": "component", "bind": true, "children": [ { "name": "a" }, { "name": "b", "kind": "sprite" } ] },
            { "name": "NoId", "kind": "component" }
            """);

        GeneratorRunResult result = Harness.Run(Harness.Package("Bad", json));

        // The ids are sorted before the comparison, so the test fixes which problems are reported
        // but not their order. The two TOVB002 are the missing kind and the missing id.
        Assert.Equal(["TOVB002", "TOVB002", "TOVB004"], result.Diagnostics.Select(d => d.Id).Order());
    }

    /// <summary>
    /// The lone "{" is a syntax error, and its package yields nothing. The sound fixture in the
    /// same run must still get its bindings, so a failure has to stay within its own file.
    /// </summary>
    [Fact]
    public void A_malformed_package_does_not_stop_the_others()
    {
        GeneratorRunResult result = Harness.Run(Harness.Package("Bad", "{"), Harness.Fixture("Fixture"));

        Assert.Equal("TOVB001", Assert.Single(result.Diagnostics).Id);
        Assert.Equal(["Fixture.Bindings.g.cs"], result.HintNames());
    }

    /// <summary>
    /// Two files in different folders carry identical text and so the same package name. One must
    /// win and the other must be reported at its own path, with the winner's path in the message.
    /// </summary>
    [Fact]
    public void Second_package_with_the_same_name_is_reported_and_the_first_is_kept()
    {
        MemoryText first = Harness.Fixture("Fixture");
        var copy = new MemoryText("/repo/assets/ui/FixtureCopy/package.json", first.GetText().ToString());

        // The copy is passed first and still loses, so arrival order does not decide. In an
        // ordinal comparison of the paths, '/' sorts before 'C', which puts Fixture/package.json
        // ahead of FixtureCopy/package.json.
        GeneratorRunResult result = Harness.Run(copy, first);

        Diagnostic diagnostic = Assert.Single(result.Diagnostics);
        Assert.Equal("TOVB012", diagnostic.Id);
        Assert.Equal(copy.Path + ": name: package 'Fixture' is already defined by " + first.Path, diagnostic.GetMessage());
        // The kept package must come out exactly as in a run without the copy. Single also fails
        // if the copy leaves a second source behind.
        Assert.Equal(Harness.Run(first).Bindings().Single().SourceText.ToString(),
            result.Bindings().Single().SourceText.ToString());
    }
}
