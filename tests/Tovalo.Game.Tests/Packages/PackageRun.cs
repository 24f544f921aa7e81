using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Hosting;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Packages;

/// <summary>A headless engine over the real assets with every package of assets/ui registered and bound as the game does.</summary>
public sealed class PackageRun : IDisposable
{
    public static readonly string AssetsRoot = AssetPaths.FindAssetsRoot();
    public static readonly string UiFolder = Path.Combine(AssetsRoot, "ui");

    public HeadlessHost Host { get; }

    /// <summary>Over another assets folder, only the main package is registered.</summary>
    public PackageRun(string? assetsRoot = null, ITextMeasurer? measurer = null)
    {
        Reset();
        Host = new HeadlessHost(assetsRoot: assetsRoot ?? AssetsRoot, textMeasurer: measurer);
        // the main package first: the others embed its components
        UiPackage.AddPackage("UITovalo");
        UiPackageRegistry.GetBinder("UITovalo")!.Invoke();
        if (assetsRoot != null) return;
        foreach (var name in UiPackageRegistry.Names)
        {
            UiPackage.AddPackage(name);
            UiPackageRegistry.GetBinder(name)?.Invoke();
        }
    }

    /// <summary>The package folders of assets/ui (each holding a package.json).</summary>
    public static IEnumerable<string> PackageFolders() =>
        Directory.GetDirectories(UiFolder).Where(d => File.Exists(Path.Combine(d, "package.json"))).OrderBy(d => d, StringComparer.Ordinal);

    static void Reset()
    {
        UiPackage.RemoveAllPackages();
        UiObjectFactory.Clear();
        UiStrings.Clear();
        UiPackage.Branch = "";
    }

    public void Dispose()
    {
        Host.Dispose();
        Reset();
    }
}
