using System.Text;

namespace Tovalo.Engine;

/// <summary>
/// Order matters: Write compares levels with &gt;=, so a ConsoleLevel of Warning lets Warning and
/// Error through to stderr.
/// </summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's debug log: stderr plus a file in the user's data folder.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static bool _stderr = true;

    /// <summary>Raised for every line; tests and tools listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Lowest level written to stderr; the file gets everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    /// <summary>An information line that the terminal shows whatever <see cref="ConsoleLevel"/> is.</summary>
    public static void Notice(string message) => Write(LogLevel.Info, message, onConsole: true);

    public static void Write(LogLevel level, string message) => Write(level, message, onConsole: false);

    static void Write(LogLevel level, string message, bool onConsole)
    {
        lock (Gate)
        {
            string tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
            if (_stderr && (onConsole || level >= ConsoleLevel))
                Console.Error.WriteLine($"[{tag}] {message}");
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}"); }
                catch (IOException) { _file = null; }
            }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Opens (appends to) the log file; null closes it.</summary>
    public static void Configure(string? filePath, bool toStderr = true)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _stderr = toStderr;
            if (filePath == null) return;
            try
            {
                PrivateFiles.CreateDirectory(Path.GetDirectoryName(filePath)!);
                _file = new StreamWriter(PrivateFiles.OpenWrite(filePath, FileMode.Append, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[W] log file unavailable: " + e.Message);
            }
        }
    }
}
