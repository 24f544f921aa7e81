using System.Security.Cryptography;
using System.Text;
using Tovalo.Engine;

namespace Tovalo.Platform;

/// <summary>Desktop stand-in of the maker's utility class "com.mirelo.jniutils.coreutils.CoreUtils".</summary>
public static class CoreUtilsStandIn
{
    public const string ClassName = "com.mirelo.jniutils.coreutils.CoreUtils";

#if DEBUG
    const bool DebugBuild = true;
#else
    const bool DebugBuild = false;
#endif

    internal static JavaMembers CreateClass() => new JavaMembers()
        .Method("readTextFileFromAssets", (JavaObject? activity, string fileName) => Encoding.UTF8.GetString(PackagedFiles.Read(fileName)))
        .Method("getDeviceCRC", (JavaObject? activity) => InstallId.DeviceChecksum())
        .Method("showAlertDialog", (JavaObject? activity, string? title, string? desc) => AlertDialogs.Show(title, desc))
        .Method("openShareDialog", (JavaObject? activity, string? text, string? imagePath) => Log.Info($"share dialog: {text} (image {imagePath})"))
        .Method("encodeBase64", (string value) => Convert.ToBase64String(Encoding.UTF8.GetBytes(value)))
        .Method("decodeBase64", (string value) => Encoding.UTF8.GetString(Convert.FromBase64String(value)))
        .Method("getAppName", (JavaObject? activity) => App.ProductName)
        .Method("getAppVersion", (JavaObject? activity) => App.Version)
        .Method("isDebugVersion", (JavaObject? activity) => DebugBuild)
        .Method("broadcastCommand", (JavaObject? activity, int code, string? command) => Log.Info($"broadcast command {code}: {command}"))
        // the normal quit path, so every store is saved on the way out
        .Method("execApplicationQuit", () => App.Quit())
        // a desktop has no phone apps installed
        .Method("isAppOnDevice", (JavaObject? activity, string packageName) => false);
}

/// <summary>Desktop stand-in of the package class "com.mirelo.jniutils.coreutils.apk.ApkUtils".</summary>
public static class ApkUtilsStandIn
{
    public const string ClassName = "com.mirelo.jniutils.coreutils.apk.ApkUtils";

    internal static JavaMembers CreateClass() => new JavaMembers()
        .Method("getDataFromAssets", (JavaObject? activity, string fileName) => PackagedFiles.Read(fileName))
        .Method("getDataFromAPK", (JavaObject? activity, string fileName) => PackagedFiles.Read(fileName));
}

/// <summary>The files packaged with the program, under the engine's assets folder.</summary>
public static class PackagedFiles
{
    public const string Folder = "packaged";

    /// <summary>Names stay inside the folder: rooted names and ".." are refused.</summary>
    public static byte[] Read(string fileName)
    {
        var path = AssetPaths.Resolve(App.AssetsRoot, Folder, fileName)
            ?? throw new FileNotFoundException($"'{fileName}' is not a packaged file name");
        return File.ReadAllBytes(path);
    }
}

/// <summary>A random id made at the first run and kept in the user's data folder; no hardware identifier is read.</summary>
public static class InstallId
{
    public const string FileName = "install_id";

    public static string Get()
    {
        var path = Path.Combine(App.PersistentDataPath, FileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length == 32 && kept.All(char.IsAsciiHexDigitLower)) return kept;
        }
        var id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(App.PersistentDataPath);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, id);
        File.Move(tmp, path, overwrite: true);
        return id;
    }

    /// <summary>A digest of the install id, so the id itself never leaves the machine.</summary>
    public static string DeviceChecksum() =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("device:" + Get())))[..32];
}
