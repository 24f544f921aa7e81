using System.Collections.Concurrent;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Hosting;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Services;

/// <summary>
/// The headless engine of <see cref="HeadlessTestBase"/> for the services start-up, the more-games download, the
/// cross-promotion panel and the native glue: the panel's package copied into the assets, SkiaSharp as the picture
/// codec, the game's components registered.
/// </summary>
public abstract class GameServicesTestBase : HeadlessTestBase
{
    protected GameServicesTestBase() : base("services", "resources", "ui") => CopyShipped(Path.Combine("ui", SimpleWebview.ResourcePackage));

    /// <summary>What the headless host's screen shows when it is captured.</summary>
    protected Func<ImageTexture?> Screen { get; set; } = () => SkiaImageCodec.Solid(640, 1136, new Rgba(250, 244, 228));

    protected override HeadlessHost NewHost(IReadOnlyDictionary<string, string> settings, RuntimePlatform? platform)
    {
        var host = new HeadlessHost(assetsRoot: AssetsRoot, dataFolder: DataFolder, settings: settings, platform: platform,
            imageCodec: new SkiaImageCodec(() => Screen()));
        _ = UiRoot.Instance;
        ComponentTypes.Register(GameAssembly.Assembly);
        return host;
    }

    protected static byte[] Png(int width, int height, Rgba color) => SkiaImageCodec.Solid(width, height, color).EncodedBytes;
}

/// <summary>The test's games and advertising server on the loopback address: answers by path, counts what was asked.</summary>
public sealed class GamesServer : IDisposable
{
    readonly LoopbackServer _server;

    public GamesServer() => _server = new LoopbackServer(Answer);

    public ConcurrentDictionary<string, Reply> Routes { get; } = new(StringComparer.Ordinal);
    public string BaseAddress => _server.BaseAddress;

    /// <summary>Every request's target, in the order they arrived.</summary>
    public List<string> Targets => _server.Requests.Select(r => r.Target).ToList();

    public void Forget()
    {
        while (_server.Requests.TryDequeue(out _)) { }
    }

    Reply Answer(string target)
    {
        var path = target.Split('?')[0];
        return Routes.TryGetValue(target, out var exact) ? exact : Routes.TryGetValue(path, out var r) ? r : Reply.Text(404, "no such thing");
    }

    public void Dispose() => _server.Dispose();
}
