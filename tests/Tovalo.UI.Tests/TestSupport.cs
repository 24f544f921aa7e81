/*
 * Builds and tears down the environment that the test classes deriving from UiTest run in. The
 * constructor clears the toolkit's static state, creates the host, starts collecting log messages
 * and then loads the package; Dispose undoes this and clears again. Because that state is shared
 * by the whole process, parallel running is switched off for the assembly.
 */
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tovalo.UI.Tests;

/// <summary>A headless engine on the fixture assets with the fixture package registered; toolkit-wide state is reset around each test.</summary>
public abstract class UiTest : IDisposable
{
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");
    /// <summary>
    /// Read before the first reset, so it holds the player that was set before a test could replace
    /// it.
    /// </summary>
    static readonly Action<string, float> DefaultSound = UiConfig.PlaySound;

    protected readonly HeadlessHost Host;
    protected readonly List<string> Errors = new(), Warnings = new();
    /// <summary>
    /// Held in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> _logTap;

    protected UiTest()
    {
        ResetToolkit();
        Host = new HeadlessHost(assetsRoot: FixtureRoot);
        // Levels other than Error and Warning are dropped.
        _logTap = (level, message) =>
        {
            if (level == LogLevel.Error) Errors.Add(message);
            else if (level == LogLevel.Warning) Warnings.Add(message);
        };
        Log.Written += _logTap;
        UiPackage.AddPackage("Fixture");
    }

    protected static UiRoot Root => UiRoot.Instance;

    /// <summary>The fixture's main screen, on the root unless asked otherwise.</summary>
    protected UiComponent Main(bool onRoot = true)
    {
        var main = (UiComponent)UiPackage.CreateObject("Fixture", "Main");
        if (onRoot) Root.AddChild(main);
        return main;
    }

    protected static T Child<T>(UiComponent c, string name) where T : UiObject => (T)(c.GetChild(name) ?? throw new Xunit.Sdk.XunitException($"no child {name}"));

    protected void Tap(Vector2 p) => Host.Pointer.Tap(p.X, p.Y);

    static void ResetToolkit()
    {
        UiPackage.RemoveAllPackages();
        UiPackage.Branch = "";
        UiObjectFactory.Clear();
        UiStrings.Clear();
        UiFonts.Clear();
        UiConfig.GearTweensEnabled = true;
        UiConfig.PlaySound = DefaultSound;
        UiUsage.Recording = false;
        UiUsage.Strict = false;
        UiUsage.Clear();
    }

    public void Dispose()
    {
        // Log.Written is static and would otherwise keep this instance reachable and filling its
        // lists.
        Log.Written -= _logTap;
        Host.Dispose();
        ResetToolkit();
        GC.SuppressFinalize(this);
    }
}
