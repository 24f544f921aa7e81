using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.Game.Sdk;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.RandomPlay;

/// <summary>
/// One launch of the whole game on the headless host, as the program composes it: the shipped assets and scenes, the
/// given data folder, the statics of a new process, and the entry scene asked for. Quitting saves the stores as the
/// window's close button does.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const string FirstScene = "AppEnter";

    readonly SynchronizationContext? _caller = SynchronizationContext.Current;
    readonly IAlertDialogPresenter _presenter = AlertDialogs.Presenter;

    public GameProcess(string dataFolder, IReadOnlyDictionary<string, string>? settings = null)
    {
        GameStatics.ResetServices();
        GameStatics.ResetShell();
        Host = new HeadlessHost(dataFolder: dataFolder, settings: settings);
        // the caller's awaits stay on the caller's context: the engine's queue is drained only by frames
        SynchronizationContext.SetSynchronizationContext(_caller);
        ComponentTypes.Register(GameAssembly.Assembly);
        _ = UiRoot.Instance;
        AlertDialogs.Presenter = new WindowAlertPresenter();
        AdModuleStandIn.Language = PlayerLanguage.Current;
        Host.Runtime.LoadScene(FirstScene);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The quit callbacks and the stores' last save, as when the window closes.</summary>
    public void Quit() => Host.Quit();

    public void Dispose()
    {
        Host.Dispose();
        AlertDialogs.Presenter = _presenter;
        GameStatics.ResetServices();
        GameStatics.ResetShell();
    }
}
