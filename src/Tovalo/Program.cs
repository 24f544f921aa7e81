using System.Globalization;
using System.Reflection;
using Tovalo.Desktop;
using Tovalo.Engine;

namespace Tovalo;

public static class Program
{
    public const string FirstScene = "AppEnter";

    /// <summary>
    /// Plays the game. Test harness options: --screenshot FILE [--frames N] saves the window after N frames and closes;
    /// --exit-after N closes after N frames; --data DIR keeps the stores in DIR;
    /// --size WxH opens the window at that size; --script FILE plays timed pointer gestures and takes screenshots
    /// (see HarnessScript); --set NAME=VALUE overrides a setting (see GameSettings); --verbose shows the whole log on
    /// the terminal, not only its warnings and errors.
    /// --preview PACKAGE/COMPONENT [--page CONTROLLER=PAGE] [--at TRANSITION=SECONDS] [--lang LANGUAGE] shows one
    /// component alone, time frozen (with --screenshot FILE it saves it after a few frames and closes); --at CHILD.T0=S
    /// seeks a transition of an embedded component.
    /// </summary>
    public static int Main(string[] args)
    {
        string? shot = null, data = null;
        int frames = 90, exitAfter = 0, width = 480, height = 852;
        bool framesGiven = false, verbose = false;
        HarnessScript? script = null;
        Game.PreviewRequest? preview = null;
        var pages = new List<string>();
        var moments = new List<string>();
        string? lang = null;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--screenshot": shot = Path.GetFullPath(Next()); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); framesGiven = true; break;
                case "--exit-after": exitAfter = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data": data = Path.GetFullPath(Next()); break;
                case "--size":
                    var wh = Next().Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[^1], CultureInfo.InvariantCulture);
                    break;
                case "--preview": preview = Game.PreviewRequest.Parse(Next()); break;
                case "--page": pages.Add(Next()); break;
                case "--at": moments.Add(Next()); break;
                case "--lang": lang = Next(); break;
                case "--verbose": verbose = true; break;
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
        if (preview != null)
        {
            foreach (var p in pages) preview.AddPage(p);
            foreach (var m in moments) preview.AddMoment(m);
            preview.Language = lang;
            if (shot != null && !framesGiven) frames = 3;
        }
        else if (pages.Count > 0 || moments.Count > 0 || lang != null)
        {
            Console.Error.WriteLine("--page, --at and --lang go with --preview");
            return 2;
        }
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
        var assets = AssetPaths.FindAssetsRoot();
        return DesktopHost.Run(new DesktopOptions
        {
            AssetsRoot = assets,
            // the entry scene's packages are read, and its readers prepared, on workers while the window opens
            WhileWindowOpens = preview != null ? null : () =>
            {
                UI.UiPackage.Prefetch(assets, Game.AppEnterSceneController.PackageNames());
                Game.StartupWarmUp.Begin();
            },
            Version = version,
            ScreenshotPath = shot,
            ScreenshotFrame = frames,
            ExitAfterFrames = exitAfter,
            DataFolder = data,
            WindowWidth = width,
            WindowHeight = height,
            Script = script,
            Settings = settings,
            Verbose = verbose,
        }, rt => Compose(rt, preview));
    }

    /// <summary>Wires the game into a running engine and asks for the first scene.</summary>
    public static void Compose(EngineRuntime rt) => Compose(rt, null);

    static void Compose(EngineRuntime rt, Game.PreviewRequest? preview)
    {
        ComponentTypes.Register(typeof(Program).Assembly);
        ComponentTypes.Register(Game.GameAssembly.Assembly);
        // the toolkit takes the pointer from the very first frame
        _ = UI.UiRoot.Instance;
        Platform.AlertDialogs.Presenter = new Game.Sdk.WindowAlertPresenter();
        Platform.AdModuleStandIn.Language = Game.PlayerLanguage.Current;
        if (preview != null) Game.PreviewScreen.Show(preview);
        else rt.LoadScene(FirstScene);
    }
}
