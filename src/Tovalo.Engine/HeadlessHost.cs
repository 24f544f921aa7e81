using System.Numerics;

namespace Tovalo.Engine.Hosting;

/// <summary>The engine with no window and no sound: a fixed-step clock that the caller advances, and a scripted pointer.</summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? _ownedDataFolder;
    readonly SynchronizationContext? _previousContext;

    public HeadlessHost(string? assetsRoot = null, string? dataFolder = null, SystemLanguage language = SystemLanguage.ChineseSimplified,
        double step = 1.0 / 60, string version = "1.0.0",
        IReadOnlyDictionary<string, string>? settings = null, RuntimePlatform? platform = null, IImageCodec? imageCodec = null,
        Graphics.ITextMeasurer? textMeasurer = null)
    {
        if (dataFolder == null)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "tovalo-headless-" + Guid.NewGuid().ToString("N"));
            _ownedDataFolder = dataFolder;
        }
        Step = step;
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsRoot = assetsRoot ?? AssetPaths.FindAssetsRoot(),
            DataFolder = dataFolder,
            DeviceLanguage = language,
            Version = version,
            OpenUrl = url => OpenedUrls.Add(url),
            Settings = settings ?? new Dictionary<string, string>(),
            // tests of phone-only paths run as that phone
            Platform = platform ?? EngineOptions.DefaultPlatform(),
            ImageCodec = imageCodec ?? HeaderOnlyImageCodec.Instance,
            Reachability = () => Reachability,
            // the approximate one unless a test measures with a real face
            TextMeasurer = textMeasurer ?? new Graphics.ApproximateTextMeasurer(),
        });
        Pointer = new ScriptedPointer(this);
        // awaits made by test code outside a frame come back on the engine's queue too
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.MainContext);
    }

    public EngineRuntime Runtime { get; }
    public double Step { get; set; }
    public ScriptedPointer Pointer { get; }
    public List<string> OpenedUrls { get; } = new();
    /// <summary>What the device reports of its network; a test takes it off-line here.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string DataFolder => Runtime.Options.DataFolder;

    /// <summary>Runs n frames of one fixed step each.</summary>
    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(Step);
    }

    /// <summary>Runs frames until at least the given real seconds have passed on the engine's clock.</summary>
    public void Advance(double seconds)
    {
        var until = Runtime.Clock.RealTime + seconds - 1e-9;
        while (Runtime.Clock.RealTime < until) Runtime.RunFrame(Step);
    }

    /// <summary>Frames until the condition holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var until = Runtime.Clock.RealTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.RealTime >= until) return false;
            Runtime.RunFrame(Step);
        }
        return true;
    }

    /// <summary>Asks for a scene and runs the frame that loads it.</summary>
    public void LoadScene(string name)
    {
        Runtime.LoadScene(name);
        Frame();
    }

    public void Quit() => Runtime.Quit();

    public void Dispose()
    {
        // the test runner's own awaits must not be posted to a queue nobody drains any more
        if (SynchronizationContext.Current == Runtime.MainContext) SynchronizationContext.SetSynchronizationContext(_previousContext);
        Runtime.Shutdown();
        if (_ownedDataFolder != null)
        {
            try { Directory.Delete(_ownedDataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>The single touch, moved by a test. Each gesture step runs one frame.</summary>
public sealed class ScriptedPointer(HeadlessHost host)
{
    public Vector2 Position { get; private set; }

    /// <summary>Each event as it is sent, before its frame runs: a test records what it played to play it again.</summary>
    public event Action<PointerEvent>? Sent;

    public void Down(float x, float y) => Send(PointerAction.Down, x, y);
    public void Move(float x, float y) => Send(PointerAction.Move, x, y);
    public void Up() => Send(PointerAction.Up, Position.X, Position.Y);

    public void Tap(float x, float y)
    {
        Down(x, y);
        Up();
    }

    /// <summary>Press at one point, move there in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Down(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Up();
    }

    void Send(PointerAction action, float x, float y)
    {
        Position = new Vector2(x, y);
        var e = new PointerEvent(action, Position);
        Sent?.Invoke(e);
        Input.Feed(e);
        host.Frame();
    }
}
