using Tovalo.Engine;

namespace Tovalo.Platform;

/// <summary>Shows the native alert dialog; the game layer puts a modal message in the window here.</summary>
public interface IAlertDialogPresenter
{
    void Show(string title, string message);
}

public static class AlertDialogs
{
    /// <summary>Until the game hooks its own, the dialog only reaches the log.</summary>
    public static IAlertDialogPresenter Presenter { get; set; } = new LogPresenter();

    public static void Show(string? title, string? message) => Presenter.Show(title ?? "", message ?? "");

    public sealed class LogPresenter : IAlertDialogPresenter
    {
        public void Show(string title, string message) => Log.Info($"alert dialog: [{title}] {message}");
    }
}
