using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Desktop.Tests;

/// <summary>What the window tests read of their screenshots, and how their scripts write times.</summary>
static class Shots
{
    /// <summary>A time in a harness script.</summary>
    public static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Colours seen on a grid of every other pixel, and how many of its points differ from another shot.</summary>
    public static (int Colours, int Differs) Look(string shot, string? other)
    {
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        using var cmp = other == null ? null : SKBitmap.Decode(other);
        var colours = new HashSet<uint>();
        int differs = 0;
        for (int y = 0; y < bmp.Height; y += 2)
        for (int x = 0; x < bmp.Width; x += 2)
        {
            var c = bmp.GetPixel(x, y);
            colours.Add((uint)c);
            if (cmp != null && cmp.GetPixel(x, y) != c) differs++;
        }
        return (colours.Count, differs);
    }
}

/// <summary>
/// A headless copy of the game over a throwaway data folder, entered into a level from the menu as a player enters it
/// (start, chapter, the level's button twice), noting each point it taps: window tests replay the points in the real
/// program, so that they tap by object too.
/// </summary>
sealed class LevelProbe : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovalo-probe-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }
    /// <summary>Design points by name: "start", "chapter1", "level" + the number, and what the test adds.</summary>
    public Dictionary<string, Vector2> Taps { get; } = new();

    /// <param name="prepare">Sets up the player's data before the menu opens (a level opened as if won).</param>
    public LevelProbe(int level, Action? prepare = null)
    {
        Language.ResetForNewRun();
        AppEnterSceneController.Instance = null;
        Host = new HeadlessHost(dataFolder: _data);
        ComponentTypes.Register(GameAssembly.Assembly);
        if (prepare != null) prepare();
        else
        {
            new GameObject("GameController").AddComponent<GameController>();
            new GameObject("DataController").AddComponent<DataController>().InitGame(Prefs.InitState, false);
        }
        AppEnterSceneController.RegisterPackages();
        Host.LoadScene("Main");
        Host.Frame();
        var main = EngineObject.FindObjectOfType<MainSceneController>()!.m_UI_UIMain!;
        Tap("start", main.m_btnStart, 1.5);
        Tap("chapter1", main.m_btnStartChapter1, 1.5);
        var button = main.m_glistLevels.GetChildAt(level - 1)!;
        Tap("level" + level, button, 0.5);
        Tap("level" + level, button, 3);
    }

    /// <summary>Notes the object's touch point under the name, taps it and lets the seconds pass.</summary>
    public void Tap(string name, UiObject o, double wait)
    {
        Note(name, o);
        Host.Pointer.Tap(Taps[name].X, Taps[name].Y);
        Host.Advance(wait);
    }

    public void Note(string name, UiObject o) => Taps[name] = UiPointer.TouchPoint(o);

    public void Dispose()
    {
        Host.Dispose();
        Language.ResetForNewRun();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
