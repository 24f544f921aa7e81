/*
 * Runs the bindings generator in memory for the tests of this project. Package and Fixture turn
 * JSON into additional files, Driver sets up the generator with them, and Run joins that to a
 * compilation and returns the result. Tests that need two runs of one driver call Driver
 * themselves. HintNames and Bindings then narrow a result to the sources apart from the registry.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;
using Tovalo.Bindings;

namespace Tovalo.Bindings.Tests;

/// <summary>
/// Has no equality of its own, so two instances with the same path and text count as different
/// files, which the test of re-reading a file builds on.
/// </summary>
internal sealed class MemoryText(string path, string text) : AdditionalText
{
    public override string Path { get; } = path;

    public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text, Encoding.UTF8);
}

internal static class Harness
{
    /// <summary>
    /// The folder is read from an assembly attribute that the build must supply. Single throws if
    /// it is missing or given twice, and every use of this class then fails.
    /// </summary>
    public static readonly string ProjectDirectory = typeof(Harness).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ProjectDirectory").Value!;

    public static readonly ImmutableArray<MetadataReference> References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(System.IO.Path.PathSeparator)
            // the project's own assemblies are loaded for other tests; the compiled probes bring their own toolkit
            .Where(p => p.Length > 0 && !System.IO.Path.GetFileName(p).StartsWith("Tovalo.", StringComparison.Ordinal))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToImmutableArray();

    public static string UiPath(string package) => "/repo/assets/ui/" + package + "/package.json";

    public static MemoryText Package(string package, string json) => new(UiPath(package), json);

    /// <summary>The fixture packages on disk, given the paths they would have in the game.</summary>
    public static MemoryText Fixture(string package) =>
        Package(package, File.ReadAllText(System.IO.Path.Combine(ProjectDirectory, "Fixtures", package, "package.json")));

    public static CSharpCompilation EmptyCompilation(params SyntaxTree[] trees) => CSharpCompilation.Create(
        "Probe",
        trees,
        References,
        new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

    /// <summary>
    /// Step tracking must be on, because the pipeline tests read TrackedSteps, which stays empty
    /// without it.
    /// </summary>
    public static GeneratorDriver Driver(params AdditionalText[] files) => CSharpGeneratorDriver.Create(
        [new BindingsGenerator().AsSourceGenerator()],
        additionalTexts: files,
        driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));

    public static GeneratorRunResult Run(params AdditionalText[] files) => Run(EmptyCompilation(), files);

    public static GeneratorRunResult Run(Compilation compilation, params AdditionalText[] files)
    {
        GeneratorRunResult result = Driver(files).RunGenerators(compilation).GetRunResult().Results.Single();
        // The driver catches an exception thrown by the generator and stores it in the result.
        // Unchecked, a crash would look like a run without output and could satisfy tests that
        // expect none.
        Assert.Null(result.Exception);
        return result;
    }

    public const string RegistryHint = "UiPackageRegistry.g.cs";

    /// <summary>The bindings and binders; the package registry, generated whenever a package exists, is left out.</summary>
    public static string[] HintNames(this GeneratorRunResult result) =>
        result.Bindings().Select(s => s.HintName).Order(StringComparer.Ordinal).ToArray();

    public static IEnumerable<GeneratedSourceResult> Bindings(this GeneratorRunResult result) =>
        result.GeneratedSources.Where(s => s.HintName != RegistryHint);
}
