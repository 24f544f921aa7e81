/*
 * Checks that UiPackage.Prefetch changes when a package file is read but not what AddPackage
 * returns or throws. Each test works on its own temporary copy of the fixture assets, because it
 * overwrites package files. Packages are registered statically, so they are cleared both before
 * and after.
 */
using Tovalo.Engine.Hosting;

namespace Tovalo.UI.Tests;

/// <summary>Packages read ahead on a worker (while the window opens) register as if read when asked for.</summary>
public sealed class PrefetchTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "tovalo-prefetch-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public PrefetchTests()
    {
        UiPackage.RemoveAllPackages();
        // The copy must exist before the host is created with it as its assets root.
        CopyFolder(UiTest.FixtureRoot, _root);
        _host = new HeadlessHost(assetsRoot: _root);
    }

    string PackageFile(string name) => Path.Combine(_root, "ui", name, "package.json");

    [Fact]
    public void A_read_ahead_package_is_taken_once_and_a_later_registration_reads_the_file_again()
    {
        // Nowhere has no package file, and listing it must neither throw here nor hinder the
        // others.
        UiPackage.Prefetch(_root, ["Fixture", "Nowhere", "Other"]);
        var pkg = UiPackage.AddPackage("Fixture");
        Assert.Equal("fixtur01", pkg.Id);
        Assert.IsType<UiComponent>(UiPackage.CreateObject("Fixture", "Main"));
        Assert.Equal("Other", UiPackage.AddPackage("Other").Name);

        // what was read ahead is gone once taken: the file as it is now is read
        Assert.True(UiPackage.RemovePackage("Fixture"));
        // Overwriting the file exposes any leftover data: a second registration served from memory
        // would succeed instead of throwing.
        File.WriteAllText(PackageFile("Fixture"), "{ not json");
        var e = Assert.Throws<UiPackageException>(() => UiPackage.AddPackage("Fixture"));
        Assert.Contains("not valid JSON", e.Message);
    }

    [Fact]
    public void A_package_that_cannot_be_read_ahead_fails_when_asked_for_with_the_same_problems()
    {
        File.WriteAllText(PackageFile("Other"), """{ "format": 1, "name": "Other" }""");
        // The message of a direct read is taken first, as the yardstick for the read-ahead one.
        string direct = Assert.Throws<UiPackageException>(() => UiPackage.AddPackage("Other")).Message;

        UiPackage.Prefetch(_root, ["Other"]);
        var ahead = Assert.Throws<UiPackageException>(() => UiPackage.AddPackage("Other"));
        Assert.Equal(direct, ahead.Message);
        Assert.Null(UiPackage.GetByName("Other"));
    }

    static void CopyFolder(string from, string to)
    {
        // Folders are created before files because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        _host.Dispose();
        UiPackage.RemoveAllPackages();
        // A file still in use must not turn a passed test into a failure, so the folder may stay
        // behind.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
