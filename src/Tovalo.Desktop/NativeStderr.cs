/*
 * Points descriptor 2 at /dev/null through libc while a callback runs, then restores it from a
 * saved duplicate; the swap is process-wide, so other threads' stderr output is lost meanwhile.
 */
using System.Runtime.InteropServices;

namespace Tovalo.Desktop;

/// <summary>Runs native code with the process's stderr sent to /dev/null (Linux), for libraries that print
/// what only their developers read.</summary>
internal static partial class NativeStderr
{
    const int StderrFd = 2, O_WRONLY = 1;

    [LibraryImport("libc.so.6", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc.so.6", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    public static void Muted(Action work)
    {
        if (!OperatingSystem.IsLinux()) { work(); return; }
        Console.Error.Flush();
        int saved = Dup(StderrFd);
        // If dup failed, nothing could restore stderr later, so /dev/null is not even opened.
        int devNull = saved < 0 ? -1 : Open("/dev/null", O_WRONLY);
        if (devNull < 0)
        {
            if (saved >= 0) Close(saved);
            // Muting is best effort: the work still runs, with stderr visible.
            work();
            return;
        }
        Dup2(devNull, StderrFd);
        // Descriptor 2 keeps /dev/null open by itself.
        Close(devNull);
        try { work(); }
        finally
        {
            // Runs even when work throws, and the exception still reaches the caller.
            Dup2(saved, StderrFd);
            Close(saved);
        }
    }
}
