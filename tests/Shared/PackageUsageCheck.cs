using Tovalo.UI;
using Xunit.Abstractions;

namespace Tovalo.Testing;

/// <summary>
/// Runs the package usage check after every other test of the assembly. Created by xunit before the first test runs,
/// it also turns recording on: from then on the labels the game's code hooks, the pages it selects and the children
/// it wires as drop or tap targets are recorded, and hooking a missing label is an error.
/// </summary>
public sealed class PackageUsageCheckLast : ITestCollectionOrderer
{
    public const string Collection = "Package usage check";

    public PackageUsageCheckLast()
    {
        UiUsage.Recording = true;
        UiUsage.Strict = true;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        return all.Where(c => c.DisplayName != Collection).Concat(all.Where(c => c.DisplayName == Collection));
    }
}

[CollectionDefinition(PackageUsageCheckLast.Collection)]
public sealed class PackageUsageCheckCollection;

[Collection(PackageUsageCheckLast.Collection)]
public sealed class PackageUsageCheck
{
    /// <summary>Fails naming the package, component, member and the code's request for each one a package does not meet.</summary>
    [Fact]
    public void Every_request_the_tests_made_of_the_packages_is_met() => UiUsage.AssertMet();
}
