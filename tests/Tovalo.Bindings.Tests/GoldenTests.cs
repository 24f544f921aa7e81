/*
 * Runs the generator over two fixture packages and compares each source with a text file in the
 * Golden folder, named after the hint name plus ".txt". In update mode the loop writes those files
 * and skips the comparison, so such a run checks just the diagnostics and the hint names.
 */
using Microsoft.CodeAnalysis;

namespace Tovalo.Bindings.Tests;

/// <summary>Generated sources compared with checked-in files; set UPDATE_GOLDEN=1 to rewrite them.</summary>
public sealed class GoldenTests
{
    private static readonly string GoldenDirectory = Path.Combine(Harness.ProjectDirectory, "Golden");

    [Fact]
    public void Fixture_packages_generate_the_golden_sources()
    {
        GeneratorRunResult result = Harness.Run(Harness.Fixture("Fixture"), Harness.Fixture("Achievements"));

        Assert.Empty(result.Diagnostics);
        // The ending-picture package binds nothing: only the shared empty binder stands for it.
        Assert.Equal(["Achievement.AchievementBinder.g.cs", "Fixture.Bindings.g.cs"], result.HintNames());
        Assert.Contains(result.GeneratedSources, s => s.HintName == Harness.RegistryHint);

        bool update = Environment.GetEnvironmentVariable("UPDATE_GOLDEN") == "1";
        // The raw list is walked here, so the registry has a golden file too, although HintNames
        // leaves it out.
        foreach (GeneratedSourceResult source in result.GeneratedSources)
        {
            string path = Path.Combine(GoldenDirectory, source.HintName + ".txt");
            string actual = Normalise(source.SourceText.ToString());
            if (update)
            {
                Directory.CreateDirectory(GoldenDirectory);
                File.WriteAllText(path, actual);
                continue;
            }
            Assert.True(File.Exists(path), "missing golden file " + path + "; run with UPDATE_GOLDEN=1");
            Assert.Equal(Normalise(File.ReadAllText(path)), actual);
        }
    }

    /// <summary>
    /// Applied to both sides, so a golden file checked out with Windows line ends still equals the
    /// generated text.
    /// </summary>
    private static string Normalise(string text) => text.Replace("\r\n", "\n");
}
