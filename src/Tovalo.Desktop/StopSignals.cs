using System.Runtime.InteropServices;

namespace Tovalo.Desktop;

/// <summary>
/// SIGTERM (a logout, a shutdown, kill) and SIGINT (Ctrl+C in the terminal) end the game as its window's close button
/// does, so that the stores are saved: the frame loop sees <see cref="Received"/> and leaves. A second signal while
/// the game is closing ends the process at once, as the system's default does.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile string? _received;

    public StopSignals() => _registrations =
    [
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, On),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, On),
    ];

    /// <summary>The signal's name once one came; null before.</summary>
    public string? Received => _received;

    void On(PosixSignalContext context)
    {
        if (_received != null) return;
        context.Cancel = true;
        _received = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
