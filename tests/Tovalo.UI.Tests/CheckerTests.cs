/*
 * Runs PackageChecker.CheckFolder over folders of UI packages and checks the problems it returns.
 * Two tests expect none: one for the game's own packages, one for the fixture with expectations it
 * meets. The theory on unmet expectations takes one entry from Cases by name and wants exactly one
 * problem for it. The remaining tests copy fixture packages into a temporary folder, where a
 * reference is broken by leaving a package out or by editing its address, and delete that folder
 * afterwards.
 */
using Tovalo.Engine;

namespace Tovalo.UI.Tests;

public class CheckerTests
{
    static readonly string FixtureUi = Path.Combine(UiTest.FixtureRoot, "ui");

    [Fact]
    public void Every_package_of_the_game_passes()
    {
        // No expectations are passed here, so only what the checker finds from the packages
        // themselves counts.
        var ui = Path.Combine(AssetPaths.FindAssetsRoot(), "ui");
        Assert.Empty(PackageChecker.CheckFolder(ui));
    }

    [Fact]
    public void The_fixture_packages_pass_with_what_code_expects_of_them()
    {
        // These must all stay true of the fixture: renaming or reordering a child, controller or
        // transition named here fails the test.
        var e = new PackageExpectations();
        e.Controllers.Add(new("Fixture", "Button", 0, "button"));
        e.Children.Add(new("Fixture", "Button", 1, "icon", "loader"));
        e.Children.Add(new("Fixture", "Main", 3, "btn", "component", Embeds: "Button"));
        // Holder lies in the package Other while the Button it embeds comes from Fixture, so this
        // one also covers a class found across packages.
        e.Children.Add(new("Other", "Holder", 0, "inner", "component", Embeds: "Button"));
        e.Transitions.Add(new("Fixture", "Item", 0, "selected"));
        e.Labels.Add(new("Fixture", "Main", "t0", ["start", "mid", "end"]));
        e.DropTargets.Add(new("Fixture", "Main", "target"));
        e.DropTargets.Add(new("Other", "Holder", "drop"));
        Assert.Empty(PackageChecker.CheckFolder(FixtureUi, e));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and finds the delegate
    /// here. An entry adds a single expectation the fixture does not meet; "child name", for
    /// instance, gives the right index and kind for 'pic' but calls it 'picture'.
    /// </summary>
    static readonly Dictionary<string, Action<PackageExpectations>> Cases = new()
    {
        ["child kind"] = e => e.Children.Add(new("Fixture", "Main", 1, "pic", "loader")),
        ["child index"] = e => e.Children.Add(new("Fixture", "Main", 40, "n40", "image")),
        ["child name"] = e => e.Children.Add(new("Fixture", "Main", 1, "picture", "image")),
        ["embedded class"] = e => e.Children.Add(new("Fixture", "Main", 4, "target", "component", Embeds: "Button")),
        ["controller"] = e => e.Controllers.Add(new("Fixture", "Main", 0, "sceneChange")),
        ["transition"] = e => e.Transitions.Add(new("Fixture", "Main", 5, "t5")),
        ["unbound"] = e => e.Children.Add(new("Fixture", "Row", 0, "bg", "graph")),
        ["label"] = e => e.Labels.Add(new("Fixture", "Main", "t0", ["gamewin"])),
        ["hooked transition"] = e => e.Labels.Add(new("Fixture", "Main", "t9", ["gamewin"])),
        ["drop target without selected"] = e => e.DropTargets.Add(new("Fixture", "Main", "btn")),
        ["drop target not a component"] = e => e.DropTargets.Add(new("Fixture", "Main", "pic")),
        ["package"] = e => e.Children.Add(new("Level_01", "content", 0, "bg", "image")),
    };

    /// <summary>
    /// Each row holds a key of Cases, the full path of the problem and a part of its message. The
    /// path is empty for "package", where the whole package is absent and there is no component to
    /// point at.
    /// </summary>
    [Theory]
    [InlineData("child kind", "components[Main].children[pic].kind", "bound as 'loader'")]
    [InlineData("child index", "components[Main].children[40]", "missing")]
    [InlineData("child name", "components[Main].children[pic].name", "at index 1, bound as 'picture'")]
    [InlineData("embedded class", "components[Main].children[target].src", "embeds 'Item'")]
    [InlineData("controller", "components[Main].controllers[c1].name", "bound as 'sceneChange'")]
    [InlineData("transition", "components[Main].transitions[5]", "missing")]
    [InlineData("unbound", "components[Row].bind", "must be bound")]
    [InlineData("label", "components[Main].transitions[t0].labels", "'gamewin'")]
    [InlineData("hooked transition", "components[Main].transitions", "'t9'")]
    [InlineData("drop target without selected", "components[Main].children[btn]", "no transition \"selected\"")]
    [InlineData("drop target not a component", "components[Main].children[pic].kind", "must be a component")]
    [InlineData("package", "", "missing")]
    public void What_code_expects_but_the_packages_lack_is_reported_by_path(string name, string path, string message)
    {
        var e = new PackageExpectations();
        Cases[name](e);
        // Single also proves that one wrong expectation brings no follow-up problems, and that the
        // fixture adds none of its own.
        var p = Assert.Single(PackageChecker.CheckFolder(FixtureUi, e));
        Assert.Equal(path, p.Path);
        Assert.Contains(message, p.Message);
    }

    [Fact]
    public void References_between_packages_must_resolve()
    {
        // The random part keeps runs at the same time from sharing, and deleting, one folder.
        var dir = Path.Combine(Path.GetTempPath(), "tovalo-ui-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only Other is copied, with its own picture, so what fails to resolve are its
            // references into Fixture, whose id is 'fixtur01'.
            Directory.CreateDirectory(Path.Combine(dir, "Other"));
            File.Copy(Path.Combine(FixtureUi, "Other", "package.json"), Path.Combine(dir, "Other", "package.json"));
            File.Copy(Path.Combine(FixtureUi, "Other", "box.svg"), Path.Combine(dir, "Other", "box.svg"));
            var problems = PackageChecker.CheckFolder(dir);
            // The count follows the fixture: another reference from Other to Fixture would raise
            // it.
            Assert.Equal(4, problems.Count);
            Assert.All(problems, p => Assert.Contains("no package with id 'fixtur01'", p.Message));
            Assert.Equal("components[Holder].children[inner].src", problems[0].Path);
            // The reported file starts with "ui/" although the temporary folder has another name,
            // so it is not the path on disk.
            Assert.Equal("ui/Other/package.json", problems[0].File);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// An address is the package id followed by the item id: 'fixtur01' and 'pic2'. The rows put a
    /// clip where a picture belongs, an unknown item, and a picture where a clip belongs.
    /// </summary>
    [Theory]
    [InlineData("ui://fixtur01pic2", "ui://fixtur01mc1", "has no image 'mc1'")]
    [InlineData("ui://fixtur01pic2", "ui://fixtur01nope", "has no image 'nope'")]
    [InlineData("ui://fixtur01mc1", "ui://fixtur01pic1", "has no movie clip 'pic1'")]
    public void A_picture_shown_from_another_package_must_be_one_of_its_kind(string find, string replace, string message)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovalo-ui-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both packages are copied, so the package id resolves and only the item can be wrong.
            foreach (var pkg in new[] { "Fixture", "Other" })
            {
                Directory.CreateDirectory(Path.Combine(dir, pkg));
                foreach (var f in Directory.GetFiles(Path.Combine(FixtureUi, pkg))) File.Copy(f, Path.Combine(dir, pkg, Path.GetFileName(f)));
            }
            var file = Path.Combine(dir, "Other", "package.json");
            // The quotes make the search match a whole JSON string, not the start of a longer
            // address. If the address were not in the file, nothing would change and the Single
            // below would fail on an empty list.
            File.WriteAllText(file, File.ReadAllText(file).Replace($"\"{find}\"", $"\"{replace}\""));
            var p = Assert.Single(PackageChecker.CheckFolder(dir));
            Assert.Equal("ui/Other/package.json", p.File);
            Assert.Contains(message, p.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
