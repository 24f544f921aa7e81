/*
 * Turns the command line into options for the desktop host, then hands over control and returns
 * the host's exit code. The host receives a callback that composes the fixture level once it has a
 * runtime.
 */
using System.Globalization;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.LevelFixture;

namespace Tovalo.LevelFixture.App;

/// <summary>Plays the fixture level in a window. Options: --script FILE, --data DIR, --size WxH, --level N (the
/// catalogue number it plays as).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HarnessScript? script = null;
        string? data = null;
        int width = 480, height = 852, level = 5;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own increment then skips it. An option at the
            // very end throws instead of reading past the array.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--script":
                    var file = Next();
                    script = HarnessScript.Parse(File.ReadAllText(file), file);
                    break;
                case "--data": data = Path.GetFullPath(Next()); break;
                case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--size":
                    // "480x852" gives 480 and 852. A single number such as "600" is both first and
                    // last part, so it sets a square window.
                    var wh = Next().Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[^1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    // Leaves before the host starts, so no window opens on a mistyped option.
                    return 2;
            }
        }
        return DesktopHost.Run(new DesktopOptions
        {
            Title = "Tovalo fixture level",
            AssetsRoot = FixtureAssets.Root,
            DataFolder = data,
            WindowWidth = width,
            WindowHeight = height,
            Script = script,
        }, rt => FixturePlay.Compose(rt, level));
    }
}
