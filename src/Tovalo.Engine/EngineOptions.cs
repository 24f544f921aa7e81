using Tovalo.Engine.Graphics;

namespace Tovalo.Engine;

/// <summary>What a host gives the engine.</summary>
public sealed class EngineOptions
{
    public string AssetsRoot { get; init; } = AssetPaths.FindAssetsRoot();
    public string DataFolder { get; init; } = DefaultDataFolder();
    public string Version { get; init; } = "1.0.0";
    public string Identifier { get; init; } = "com.verazivadez.mosslark";
    public string ProductName { get; init; } = "Tovalo";
    public RuntimePlatform Platform { get; init; } = DefaultPlatform();
    public SystemLanguage DeviceLanguage { get; init; } = SystemLanguages.FromEnvironment();
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();
    public Action<string> OpenUrl { get; init; } = url => Log.Info("open url: " + url);
    /// <summary>Decodes and writes pictures, takes the screen; without one the engine reads picture headers only.</summary>
    public IImageCodec ImageCodec { get; init; } = HeaderOnlyImageCodec.Instance;
    /// <summary>Asked each time the game wants to know whether the device is on a network.</summary>
    public Func<NetworkReachability> Reachability { get; init; } = Network.ProbeInterfaces;
    /// <summary>Settings given by the host (program options, tests); they override both settings files.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    /// <summary>Real seconds between automatic saves of a changed preference store.</summary>
    public double PrefsAutosaveSeconds { get; init; } = 1.0;

    /// <summary>The desktop player of the running OS.</summary>
    public static RuntimePlatform DefaultPlatform() => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>XDG data home on Linux, the local application data folder elsewhere.</summary>
    public static string DefaultDataFolder()
    {
        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "Tovalo");
    }
}

/// <summary>A per-frame system layered on the engine (the UI toolkit is one). Systems run and draw after the
/// components and renderables, in ascending <see cref="Order"/>; systems of one order keep the order they were added.</summary>
public interface IFrameSystem
{
    /// <summary>The UI toolkit is 0; an overlay that must lie above it (a phone's native ad) takes a higher one.</summary>
    int Order => 0;
    /// <summary>After the main-thread queue, before components update: input dispatch.</summary>
    void EarlyUpdate() { }
    /// <summary>After routines and tweens: transitions, timers, layout.</summary>
    void LateUpdate() { }
    void Render(DrawList list) { }
    /// <summary>A scene has just been loaded.</summary>
    void SceneLoaded(string name) { }
}
