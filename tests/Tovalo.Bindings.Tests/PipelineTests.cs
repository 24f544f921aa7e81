/*
 * Checks which sources the generator adds for well-formed packages and how much work it repeats
 * from run to run. Bound and Unbound build packages of one component that differ in whether the
 * component is bound, and most tests compare the result of a single Harness.Run. The last two
 * tests instead keep a driver over two runs and look at the reason recorded for the read step. A
 * driver is immutable, so the value returned by each call has to be carried on to the next.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Tovalo.Bindings;

namespace Tovalo.Bindings.Tests;

public sealed class PipelineTests
{
    private static MemoryText Bound(string package, string id) => Harness.Package(package,
        "{ \"format\": 1, \"name\": \"" + package + "\", \"id\": \"" + id + "\", \"components\": [ { \"id\": \"a1\", \"name\": \"Thing\", \"kind\": \"component\", \"bind\": true } ] }");

    /// <summary>
    /// The package id is the same for every package built here, so the test that runs two of them
    /// without diagnostics also shows that a shared id is accepted.
    /// </summary>
    private static MemoryText Unbound(string package, string? binder = null) => Harness.Package(package,
        "{ \"format\": 1, \"name\": \"" + package + "\", \"id\": \"0000pkg0\", "
        + (binder is null ? "" : "\"binder\": \"" + binder + "\", ")
        + "\"components\": [ { \"id\": \"a1\", \"name\": \"Thing\", \"kind\": \"component\" } ] }");

    /// <summary>
    /// The last value lists the expected hint names without the registry, which is generated in
    /// every row.
    /// </summary>
    public static readonly TheoryData<string, string?, string[]> PackagesWithoutBindings = new()
    {
        { "Plain", null, [] },
        { "Achievements", null, [] }, // a name alone earns no binder: the package file names it
        { "Achievements", "Achievement.AchievementBinder", ["Achievement.AchievementBinder.g.cs"] },
        { "Plain", "Tovalo.Endings.PictureBinder", ["Tovalo.Endings.PictureBinder.g.cs"] },
    };

    [Theory]
    [MemberData(nameof(PackagesWithoutBindings))]
    public void Package_without_bound_classes_gets_the_empty_binder_it_names_and_none_otherwise(string package, string? binder, string[] hints)
    {
        GeneratorRunResult result = Harness.Run(Unbound(package, binder));

        Assert.Empty(result.Diagnostics);
        Assert.Equal(hints, result.HintNames());
        string registry = result.GeneratedSources.Single(s => s.HintName == Harness.RegistryHint).SourceText.ToString();
        // The registry maps a package name to the BindAll of the binder its file names. For the
        // last row the line is "Plain" => global::Tovalo.Endings.PictureBinder.BindAll, with the
        // comma included.
        Assert.Equal(binder is not null, registry.Contains("\"" + package + "\" => global::" + binder + ".BindAll,"));
    }

    /// <summary>
    /// Both packages name the same class, which must be generated once, since a second copy would
    /// define the type twice. The registry still needs a line for the second package that leads to
    /// the shared binder.
    /// </summary>
    [Fact]
    public void Both_ending_picture_packages_share_one_empty_binder()
    {
        GeneratorRunResult result = Harness.Run(Unbound("Achievements", "Achievement.AchievementBinder"), Unbound("Achievements02", "Achievement.AchievementBinder"));

        Assert.Empty(result.Diagnostics);
        Assert.Equal(["Achievement.AchievementBinder.g.cs"], result.HintNames());
        Assert.Contains("public static void BindAll()\n        {\n        }", result.Bindings().Single().SourceText.ToString());
        string registry = result.GeneratedSources.Single(s => s.HintName == Harness.RegistryHint).SourceText.ToString();
        Assert.Contains("\"Achievements02\" => global::Achievement.AchievementBinder.BindAll,", registry);
    }

    /// <summary>
    /// The bound package already owns Achievement.AchievementBinder, so an empty class of that name
    /// would clash with it. The package that asked for it is reported, and the bound one keeps its
    /// bindings although the run has an error.
    /// </summary>
    [Fact]
    public void An_empty_binder_named_like_the_binder_of_a_bound_package_is_refused_and_the_bound_one_kept()
    {
        GeneratorRunResult result = Harness.Run(Bound("Achievement", "ach00000"), Unbound("Achievements", "Achievement.AchievementBinder"));

        Diagnostic diagnostic = Assert.Single(result.Diagnostics);
        Assert.Equal("TOVB016", diagnostic.Id);
        Assert.Contains("binder: 'Achievement.AchievementBinder' is the binder of package 'Achievement'", diagnostic.GetMessage());
        Assert.Equal(["Achievement.Bindings.g.cs"], result.HintNames());
    }

    /// <summary>
    /// The names are near misses: one has an extra suffix, one is another JSON file, and
    /// mypackage.json ends in package.json, which a plain test of the ending would accept. The
    /// content is not JSON, so reading any of them would show up as a syntax error.
    /// </summary>
    [Fact]
    public void Only_files_named_package_json_are_read()
    {
        GeneratorRunResult result = Harness.Run(
            new MemoryText("/repo/assets/ui/Fixture/package.json.bak", "not json"),
            new MemoryText("/repo/assets/ui/Fixture/strings.json", "not json"),
            new MemoryText("/repo/assets/ui/Fixture/mypackage.json", "not json"));

        Assert.Empty(result.Diagnostics);
        Assert.Empty(result.GeneratedSources);
    }

    /// <summary>
    /// Roslyn compares hint names without regard to case and throws on a repeat, so bg01 and BG01
    /// cannot both use the plain form. BG01 sorts first in ordinal order and keeps it, while bg01
    /// gets the added 2, although it was passed first.
    /// </summary>
    [Fact]
    public void Package_names_differing_only_in_case_get_distinct_hint_names()
    {
        GeneratorRunResult result = Harness.Run(Bound("bg01", "aaaa0001"), Bound("BG01", "aaaa0002"));

        Assert.Empty(result.Diagnostics);
        Assert.Equal(["BG01.Bindings.g.cs", "bg01.Bindings.2.g.cs"], result.HintNames());
    }

    [Fact]
    public void Output_does_not_depend_on_the_order_of_the_files()
    {
        MemoryText[] files = [Harness.Fixture("Fixture"), Harness.Fixture("Achievements"), Bound("Level_01", "9gh8go1k")];

        // Sources stay in the order the generator gave them, so a change in that order fails the
        // test as well as a change in the text.
        string[] Render(IEnumerable<MemoryText> order) => Harness.Run(order.ToArray()).GeneratedSources
            .Select(s => s.HintName + "\n" + s.SourceText).ToArray();

        string[] forward = Render(files);
        Assert.Equal(4, forward.Length); // two packages' bindings, the empty binder, the registry
        Assert.Equal(forward, Render(files.Reverse()));
        // The same order once more, to show that two runs with equal input also give equal output.
        Assert.Equal(forward, Render(files));
    }

    [Fact]
    public void Unchanged_package_files_are_not_read_again()
    {
        GeneratorDriver driver = Harness.Driver(Harness.Fixture("Fixture"), Harness.Fixture("Achievements"));
        CSharpCompilation compilation = Harness.EmptyCompilation();
        driver = driver.RunGenerators(compilation);

        // Just the compilation changes here, and the driver keeps the same additional files, so
        // nothing the read step depends on is new.
        driver = driver.RunGenerators(compilation.AddSyntaxTrees(CSharpSyntaxTree.ParseText("class Edited { }")));

        GeneratorRunResult result = driver.GetRunResult().Results.Single();
        var outputs = result.TrackedSteps[BindingsGenerator.ReadStep].SelectMany(step => step.Outputs).ToArray();
        Assert.Equal(2, outputs.Length);
        // Cached means that the step did not run at all, which is stronger than Unchanged, where
        // it runs and gives an equal result. There is one output for each of the two files.
        Assert.All(outputs, o => Assert.Equal(IncrementalStepRunReason.Cached, o.Reason));
    }

    [Fact]
    public void Re_reading_an_identical_file_leaves_the_model_unchanged()
    {
        MemoryText fixture = Harness.Fixture("Fixture");
        GeneratorDriver driver = Harness.Driver(fixture).RunGenerators(Harness.EmptyCompilation());

        // Same content under a new AdditionalText instance: read again, but equal models stop the pipeline there.
        var again = new MemoryText(fixture.Path, fixture.GetText().ToString());
        driver = driver.ReplaceAdditionalText(fixture, again).RunGenerators(Harness.EmptyCompilation());

        var output = driver.GetRunResult().Results.Single().TrackedSteps[BindingsGenerator.ReadStep].Single().Outputs.Single();
        // Unchanged can be reached just when the model compares by content. If a member of it
        // compared by reference, the reason would be Modified and later steps would run again.
        Assert.Equal(IncrementalStepRunReason.Unchanged, output.Reason);
    }
}
