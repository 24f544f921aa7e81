using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Game.Tests.Sdk;

/// <summary>The headless engine of <see cref="HeadlessTestBase"/>, started at once, with the app's version.</summary>
public abstract class SdkTestBase : HeadlessTestBase
{
    public const string Version = "2.5.1";

    protected SdkTestBase() : base("sdk") => StartHost();

    protected override HeadlessHost NewHost(IReadOnlyDictionary<string, string> settings, RuntimePlatform? platform) =>
        new(assetsRoot: AssetsRoot, dataFolder: DataFolder, settings: settings, platform: platform, version: Version);
}

/// <summary>Handlers with identity: the same recorder's method makes equal handlers.</summary>
public sealed class Recorder(string tag, List<string> calls)
{
    public void Handle(int key, object[] param) => calls.Add(tag + ":" + key);
}
