using System.Runtime.InteropServices;

namespace Tovalo.Desktop;

/// <summary>Asks the X server for a connection before raylib does: raylib's window set-up crashes the process when
/// its windowing library cannot start, so a missing display must be found first.</summary>
internal static class DisplayProbe
{
    static nint _connection;

    /// <summary>False, with the reason, when no window can be opened.</summary>
    public static unsafe bool CanOpenWindow(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "no display is set (the DISPLAY variable is empty)";
            return false;
        }
        // without the X library the window cannot open either; raylib then says why itself.
        // The library and the probe's connection both stay: unloading Xlib, or closing a connection just before the
        // window opens its own (the GL driver may meet a reused handle with stale state), crashed the window's start.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return true;
        _connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (_connection == 0)
        {
            why = $"the display '{display}' cannot be reached";
            return false;
        }
        return true;
    }
}
