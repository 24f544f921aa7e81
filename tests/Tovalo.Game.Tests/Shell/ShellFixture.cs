/*
 * Builds a headless host with a GameController and a DataController but loads no scene and leaves
 * InitGame to the test. Language is static, so it is reset before and after each run.
 */
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Game.Tests.Shell;

/// <summary>A headless engine with the shell's two data objects, over the real text resources.</summary>
public sealed class ShellRun : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Game { get; }
    public DataController Data { get; }

    public ShellRun(SystemLanguage device = SystemLanguage.ChineseSimplified, string? dataFolder = null, Action? beforeObjects = null, long? awardTime = null)
    {
        Language.ResetForNewRun();
        Host = new HeadlessHost(dataFolder: dataFolder, language: device);
        // Lets a test put stored values in place before the components are created.
        beforeObjects?.Invoke();
        var go = new GameObject("GameController");
        Game = go.AddComponent<GameController>();
        var dataGo = new GameObject("DataController");
        Data = dataGo.AddComponent<DataController>();
        // Sets the countdown too, which would otherwise keep its old value.
        if (awardTime is { } t) { Data.TheAwardTime = t; Data.awardTime = t; }
    }

    public void Dispose()
    {
        Host.Dispose();
        Language.ResetForNewRun();
    }
}
