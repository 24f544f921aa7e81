using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tovalo.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

public enum SystemLanguage
{
    Unknown, English, Japanese, Korean, Chinese, ChineseSimplified, ChineseTraditional,
    French, German, Spanish, Italian, Portuguese, Russian, Dutch, Thai, Vietnamese, Indonesian, Arabic, Turkish, Polish,
}

public static class SystemLanguages
{
    // the script or the region that says which
    static readonly string[] Simplified = ["Hans", "CN", "SG"], Traditional = ["Hant", "TW", "HK", "MO"];

    /// <summary>Maps a locale as the OS names it ("zh_TW.UTF-8", "zh-Hant-HK", "en-GB"); Chinese is told apart by
    /// script, then by region. Read from the name alone: the program carries no locale data.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var parts = locale.Split('.', '@')[0].Split('_', '-');
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.Skip(1))
            {
                if (Simplified.Contains(p, StringComparer.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
                if (Traditional.Contains(p, StringComparer.OrdinalIgnoreCase)) return SystemLanguage.ChineseTraditional;
            }
            return SystemLanguage.Chinese;
        }
        return parts[0].ToLowerInvariant() switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "nl" => SystemLanguage.Dutch,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            "ar" => SystemLanguage.Arabic,
            "tr" => SystemLanguage.Turkish,
            "pl" => SystemLanguage.Polish,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The OS locale: LC_ALL, LC_MESSAGES, LANG on Unix (as "zh_TW.UTF-8"), else the UI culture's name.</summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var raw = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(raw) || raw is "C" or "POSIX") continue;
            return FromLocale(raw);
        }
        return FromLocale(CultureInfo.CurrentUICulture.Name);
    }
}

/// <summary>Information about the running app and its host.</summary>
public static class App
{
    static EngineRuntime R => EngineRuntime.Current;

    public static string Version => R.Options.Version;
    public static string Identifier => R.Options.Identifier;
    public static string ProductName => R.Options.ProductName;
    public static RuntimePlatform Platform => R.Options.Platform;
    public static bool IsEditor => Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;
    public static SystemLanguage SystemLanguage => R.Options.DeviceLanguage;

    /// <summary>The user's data folder (XDG data home on Linux).</summary>
    public static string PersistentDataPath => R.Options.DataFolder;

    public static string AssetsRoot => R.Options.AssetsRoot;

    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>An absolute http or https address: the only kind <see cref="OpenUrl"/> opens.</summary>
    public static bool IsWebAddress([NotNullWhen(true)] string? url) => WebAddress(url) != null;

    static Uri? WebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>Opens http and https addresses only; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string url)
    {
        if (WebAddress(url) is not { } uri)
        {
            Log.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        R.Options.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    public static void Quit() => R.RequestQuit();

    /// <summary>True while the host is closing; set before the quit callbacks run.</summary>
    public static bool IsQuitting => R.IsQuitting;
}

public static class GameRandom
{
    [ThreadStatic] static Random? _rng;
    static Random Rng => _rng ??= new Random();

    public static void Seed(int seed) => _rng = new Random(seed);

    /// <summary>Min inclusive, max exclusive.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>Both ends inclusive.</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public static float Value => (float)Rng.NextDouble();
}
