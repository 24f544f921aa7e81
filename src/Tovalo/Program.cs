using System.Globalization;
using System.Reflection;
using Tovalo.Desktop;
using Tovalo.Engine;

namespace Tovalo;

public static class Program
{
    public const string FirstScene = "Boot";

    /// <summary>
    /// Plays the game. Test harness options: --screenshot FILE [--frames N] saves the window after N frames and closes;
    /// --exit-after N closes after N frames; --data DIR keeps the stores in DIR;
    /// --size WxH opens the window at that size; --script FILE plays timed pointer gestures and takes screenshots
    /// (see HarnessScript); --set NAME=VALUE overrides a setting (see GameSettings).
    /// </summary>
    public static int Main(string[] args)
    {
        string? shot = null, data = null;
        int frames = 90, exitAfter = 0, width = 480, height = 852;
        HarnessScript? script = null;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--screenshot": shot = Path.GetFullPath(Next()); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--exit-after": exitAfter = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data": data = Path.GetFullPath(Next()); break;
                case "--size":
                    var wh = Next().Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[^1], CultureInfo.InvariantCulture);
                    break;
                case "--script":
                    var file = Next();
                    script = HarnessScript.Parse(File.ReadAllText(file), file);
                    break;
                case "--set":
                    var kv = Next();
                    int eq = kv.IndexOf('=');
                    if (eq <= 0) throw new ArgumentException($"--set needs NAME=VALUE, not '{kv}'");
                    settings[kv[..eq]] = kv[(eq + 1)..];
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
        return DesktopHost.Run(new DesktopOptions
        {
            Version = version,
            ScreenshotPath = shot,
            ScreenshotFrame = frames,
            ExitAfterFrames = exitAfter,
            DataFolder = data,
            WindowWidth = width,
            WindowHeight = height,
            Script = script,
            Settings = settings,
        }, Compose);
    }

    /// <summary>Wires the game into a running engine and asks for the first scene.</summary>
    public static void Compose(EngineRuntime rt)
    {
        ComponentTypes.Register(typeof(Program).Assembly);
        ComponentTypes.Register(Game.GameAssembly.Assembly);
        // the toolkit takes the pointer from the very first frame
        _ = UI.UiRoot.Instance;
        Platform.AlertDialogs.Presenter = new Game.Sdk.WindowAlertPresenter();
        rt.LoadScene(FirstScene);
    }
}
