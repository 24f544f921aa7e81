/*
 * Exercises UiUsage, which notes the labels, pages and targets that code asks for and later
 * compares them with the loaded packages. Each test makes requests through ordinary toolkit calls,
 * then reads the count, the problems from Check or the exception from AssertMet. Recording is
 * static: the base constructor's reset turns it off and clears it, after which this class turns it
 * on.
 */
namespace Tovalo.UI.Tests;

/// <summary>What code asks of the packages is recorded as it runs and checked against the packages at the end.</summary>
public class UsageTests : UiTest
{
    public UsageTests() => UiUsage.Recording = true;

    [Fact]
    public void Requests_the_packages_meet_pass_the_check()
    {
        var main = Main();
        main.GetTransition("t0")!.SetHook("mid", () => { });
        main.GetController("c1")!.SelectedPage = "b";
        main.GetController("c1")!.SelectedIndex = 2;
        var target = Child<UiComponent>(main, "target");
        target.stateBangdingSelected();
        Child<UiComponent>(main, "btn").stateBangdingClicked();

        // One label hook, two page selections, one selected target and one clicked target make
        // five.
        Assert.Equal(5, UiUsage.Count);
        Assert.Empty(UiUsage.Check());
        Assert.Null(UiUsage.CheckReport());
        UiUsage.AssertMet();
    }

    [Fact]
    public void The_toolkits_own_selections_are_not_the_codes_requests()
    {
        var main = Main();
        Host.Pointer.Tap(Child<UiGraph>(main, "pager")); // a click action of the package
        Host.Pointer.Tap(Child<UiComponent>(main, "btn")); // a button's state controller
        main.GetTransition("items")!.Play(); // a page key of a transition
        // Long enough for the page key of the transition to act, so page "c" proves a selection
        // took place while the count stays at zero.
        Host.Advance(0.5);
        Assert.Equal("c", main.GetController("c1")!.SelectedPage);
        Assert.Equal(0, UiUsage.Count);
    }

    [Fact]
    public void A_drop_target_without_a_selected_transition_fails_the_check_naming_package_component_child_and_request()
    {
        var main = Main();
        Child<UiComponent>(main, "btn").stateBangdingSelected();

        // Only the missing transition is a problem: the child itself exists, so the path leads to
        // it within its parent.
        var p = Assert.Single(UiUsage.Check());
        Assert.Equal("ui/Fixture/package.json", p.File);
        Assert.Equal("components[Main].children[btn]", p.Path);
        Assert.Contains("drop target 'btn' embeds 'Button', which has no transition \"selected\"", p.Message);
        // The report names the calling test, so the request can be traced back to code.
        Assert.Contains("'btn'.stateBangdingSelected() from UsageTests.A_drop_target_without_a_selected_transition", p.Message);
        Assert.Contains("UsageTests.cs:", p.Message);
        var e = Assert.Throws<InvalidOperationException>(UiUsage.AssertMet);
        Assert.StartsWith("1 request of the game's code that the packages do not meet:\nui/Fixture/package.json: components[Main].children[btn]: ", e.Message);
    }

    [Fact]
    public void A_component_that_is_its_own_drop_target_is_checked_itself()
    {
        var button = (UiComponent)UiPackage.CreateObject("Fixture", "Button");
        button.stateBangdingSelected();
        var item = (UiComponent)UiPackage.CreateObject("Fixture", "Item");
        item.stateBangdingSelected();

        // Both requests are checked, but Item has the transition and only Button is reported. With
        // no parent involved, the path names the component's own transitions instead of a child.
        var p = Assert.Single(UiUsage.Check());
        Assert.Equal("components[Button].transitions", p.Path);
        Assert.Contains("the drop target 'Button' has no transition \"selected\"", p.Message);
    }

    [Fact]
    public void In_strict_mode_hooking_a_missing_label_is_an_error_and_the_check_reports_it_even_when_the_error_was_caught()
    {
        var t0 = Main().GetTransition("t0")!;
        t0.SetHook("gamewin", () => { });
        // Without strict mode the same mistake is only a warning, which lists the labels that do
        // exist.
        Assert.Contains(Warnings, w => w.Contains("has no label 'gamewin' (it has: end, start, mid)"));

        UiUsage.Strict = true;
        var e = Assert.Throws<InvalidOperationException>(() => t0.SetHook("gameover", () => { }));
        Assert.Contains("transition 't0' of", e.Message);
        Assert.Contains("has no label 'gameover'", e.Message);

        var problems = UiUsage.Check();
        // One problem comes from the warned hook and one from the hook that threw, so a request is
        // recorded even when its call fails.
        Assert.Equal(2, problems.Count);
        Assert.All(problems, p => Assert.Equal("components[Main].transitions[t0].labels", p.Path));
        Assert.Contains(problems, p => p.Message.StartsWith("no label 'gameover', which code hooks (SetHook(\"gameover\") from UsageTests."));
    }

    [Fact]
    public void Selecting_a_missing_page_throws_and_the_check_reports_the_request()
    {
        var c1 = Main().GetController("c1")!;
        // The setters throw without strict mode too, with a different exception for an index out
        // of range than for an unknown name.
        Assert.Throws<ArgumentOutOfRangeException>(() => c1.SelectedIndex = 5);
        Assert.Throws<ArgumentException>(() => c1.SelectedPage = "levels");

        var problems = UiUsage.Check().Select(p => p.Message).ToArray();
        Assert.Equal(2, problems.Length);
        Assert.Contains(problems, m => m.StartsWith("no page 5 (there are 3), which code selects (SelectedIndex = 5 from "));
        Assert.Contains(problems, m => m.StartsWith("no page 'levels', which code selects (SelectedPage = \"levels\" from "));
    }

    [Fact]
    public void A_tap_target_must_be_a_component_child_and_each_request_is_recorded_once()
    {
        var main = Main();
        var btn = Child<UiComponent>(main, "btn");
        btn.stateBangdingClicked();
        btn.stateBangdingClicked();
        main.GetController("c1")!.SelectedIndex = 1;
        main.GetController("c1")!.SelectedIndex = 1;
        // Four calls make two requests: repeating one from another line of the same test adds
        // nothing.
        Assert.Equal(2, UiUsage.Count);
        Assert.Empty(UiUsage.Check());
    }

    [Fact]
    public void Nothing_is_recorded_while_suspended_or_off()
    {
        var c1 = Main().GetController("c1")!;
        // Suspension lasts until the returned object is disposed at the end of this statement.
        using (UiUsage.Suspend()) c1.SelectedIndex = 1;
        UiUsage.Recording = false;
        c1.SelectedIndex = 2;
        Assert.Equal(0, UiUsage.Count);
        UiUsage.Recording = true;
        // The count of 1 shows that recording works again and that the two earlier selections were
        // not added afterwards.
        c1.SelectedIndex = 0;
        Assert.Equal(1, UiUsage.Count);
    }

    [Fact]
    public void Requests_are_checked_against_the_package_as_loaded_even_when_its_file_is_gone()
    {
        // A fresh name per run keeps leftovers or a parallel run from colliding with this copy.
        var dir = Path.Combine(Path.GetTempPath(), "tovalo-usage-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in new[] { "package.json", "dot.svg", "box.svg" })
            {
                Directory.CreateDirectory(Path.Combine(dir, "ui", "Fixture"));
                File.Copy(Path.Combine(FixtureRoot, "ui", "Fixture", f), Path.Combine(dir, "ui", "Fixture", f));
            }
            // The base constructor already loaded this package from the fixture folder; it is
            // dropped so that the next AddPackage reads the temporary copy.
            UiPackage.RemoveAllPackages();
            using (new Tovalo.Engine.Hosting.HeadlessHost(assetsRoot: dir))
            {
                UiPackage.AddPackage("Fixture");
                Main().GetTransition("t0")!.SetHook("missing", () => { });
            }
        }
        finally { Directory.Delete(dir, true); }

        // The copy has been deleted by now, so the check can rely only on what was kept in memory
        // when the package was loaded.
        var p = Assert.Single(UiUsage.Check());
        Assert.Contains("no label 'missing'", p.Message);
    }
}
