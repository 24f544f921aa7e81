/*
 * Passes calls from the game to static Java methods and turns the results into plain .NET values.
 * Most bridge calls fetch the current activity, hand it to a Java class that is created on first
 * use and then kept, and dispose the activity on leaving. GetGameConf builds on this by reading a
 * packaged text and parsing it through FrameworkUtils. The MD5 and Encrypter helpers run in .NET
 * alone and need no Java class.
 */
using System.Security.Cryptography;
using System.Text;
using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game.Sdk;

/// <summary>
/// The maker's native utility class, reached through the Java bridge. The calls the game relies on never fail:
/// they return their fallback and write nothing. Share, broadcast, quit, installed-app and package-data calls raise.
/// </summary>
public static partial class CorvaneCoreUtils
{
    public static readonly string JAVA_CLASS;
    public static readonly string PLAYER_CLASS;
    /// <summary>
    /// Filled by getUtilClass on first use and shared by later calls, so callers must not dispose
    /// it; the same holds for playerClass and apkproxy.
    /// </summary>
    static JavaClass? proxy;
    static JavaClass? playerClass;
    public const string JNIAPKHELPER_PACKAGE_NAME = "com.mirelo.jniutils.coreutils.apk";
    public const string JNIAPKHELPER_CLASS_NAME = "ApkUtils";
    public const string JNIAPKHELPER_METHOD_getDataFromAssets = "getDataFromAssets";
    public const string JNIAPKHELPER_METHOD_getDataFromAPK = "getDataFromAPK";
    static JavaClass? apkproxy;

    /// <summary>
    /// Sets names and empty slots but creates no JavaClass, so using a purely managed helper such
    /// as GetMD5Hash does not look one up.
    /// </summary>
    static CorvaneCoreUtils()
    {
        JAVA_CLASS = "com.mirelo.jniutils.coreutils.CoreUtils";
        PLAYER_CLASS = JavaPlayer.ClassName;
        proxy = null;
        playerClass = null;
        apkproxy = null;
    }

    public static JavaClass getUtilClass() => proxy ??= new JavaClass(JAVA_CLASS);

    public static JavaClass getAPKHelperClass() => apkproxy ??= new JavaClass("com.mirelo.jniutils.coreutils.apk.ApkUtils");

    /// <summary>
    /// The caller owns the returned object and must dispose it, hence the using in each caller.
    /// Where a method promises a fallback, this call belongs inside its try, so that a failed
    /// activity lookup gives the fallback too.
    /// </summary>
    static JavaObject CurrentActivity()
    {
        playerClass ??= new JavaClass(PLAYER_CLASS);
        return playerClass.GetStatic<JavaObject>("currentActivity");
    }

    /// <summary>
    /// An empty result may mean an empty file, a null from Java or a failed call; the caller cannot
    /// tell them apart. GetGameConf relies on this and treats all three as no settings.
    /// </summary>
    public static string ReadTextFileFromAssets(string fileName)
    {
        try
        {
            using var activity = CurrentActivity();
            return getUtilClass().CallStatic<string?>("readTextFileFromAssets", activity, fileName) ?? "";
        }
        catch (Exception) { return ""; }
    }

    public static string GetDeviceCRC()
    {
        try
        {
            using var activity = CurrentActivity();
            return getUtilClass().CallStatic<string?>("getDeviceCRC", activity) ?? "unknown";
        }
        catch (Exception) { return "unknown"; }
    }

    /// <summary>
    /// In the editor the text goes to the log and the bridge is not touched. Elsewhere a failed
    /// call is swallowed, so the caller gets no sign that the dialog did not appear.
    /// </summary>
    public static void ShowAlertDialog(string title, string desc)
    {
        if (App.IsEditor)
        {
            Log.Warning(string.Format("[{0}]{1}", title, desc));
            return;
        }
        try
        {
            using var activity = CurrentActivity();
            getUtilClass().CallStatic("showAlertDialog", activity, title, desc);
        }
        catch (Exception) { }
    }

    public static void SocialShare(string? title, string desc, string url, string imagePath)
    {
        // With title "Hi", desc "Play" and url "u" the text is 【Hi】, a line break, then "Play u";
        // with a null or empty title it is just "Play u".
        var text = string.IsNullOrEmpty(title)
            ? string.Format("{0} {1}", desc, url)
            : string.Format("【{0}】", title) + "\n" + string.Format("{0} {1}", desc, url);
        using var activity = CurrentActivity();
        getUtilClass().CallStatic("openShareDialog", activity, text, imagePath);
    }

    /// <summary>
    /// Encodes on the Java side and gives "" on failure, unlike Encrypter.Base64Encode, which works
    /// without the bridge.
    /// </summary>
    public static string EncodeBase64(string value)
    {
        try { return getUtilClass().CallStatic<string?>("encodeBase64", value) ?? ""; }
        catch (Exception) { return ""; }
    }

    public static string DecodeBase64(string value)
    {
        try { return getUtilClass().CallStatic<string?>("decodeBase64", value) ?? ""; }
        catch (Exception) { return ""; }
    }

    public static string GetAppName()
    {
        try
        {
            using var activity = CurrentActivity();
            return getUtilClass().CallStatic<string?>("getAppName", activity) ?? "unknown";
        }
        catch (Exception) { return "unknown"; }
    }

    public static string GetAppVersion()
    {
        try
        {
            using var activity = CurrentActivity();
            return getUtilClass().CallStatic<string?>("getAppVersion", activity) ?? "unknown";
        }
        catch (Exception) { return "unknown"; }
    }

    /// <summary>
    /// A failed call gives false, so it reads the same as a build that is not a debug one.
    /// </summary>
    public static bool IsDebugVersion()
    {
        try
        {
            using var activity = CurrentActivity();
            return getUtilClass().CallStatic<bool>("isDebugVersion", activity);
        }
        catch (Exception) { return false; }
    }

    public static bool JoinQQGroup()
    {
        try
        {
            using var player = new JavaClass(PLAYER_CLASS);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            // This is an instance call on the activity itself, so the activity class must offer
            // joinQQGroup; the other wrappers pass the activity to a static method instead.
            return activity.Call<bool>("joinQQGroup");
        }
        catch (Exception) { return false; }
    }

    public static void BroadcastCommand(int code, string command)
    {
        using var activity = CurrentActivity();
        getUtilClass().CallStatic("broadcastCommand", activity, (object)code, command);
    }

    public static void ExecApplicationQuit() => getUtilClass().CallStatic("execApplicationQuit");

    public static bool IsAppOnDevice(string packageName)
    {
        using var activity = CurrentActivity();
        return getUtilClass().CallStatic<bool>("isAppOnDevice", activity, packageName);
    }

    /// <summary>
    /// Has no fallback: a failed lookup or call reaches the caller, as in GetDataFromAPK.
    /// </summary>
    public static byte[] GetDataFromAssets(string fileName)
    {
        using var activity = CurrentActivity();
        return getAPKHelperClass().CallStatic<byte[]>("getDataFromAssets", activity, fileName);
    }

    public static byte[] GetDataFromAPK(string fileName)
    {
        using var activity = CurrentActivity();
        return getAPKHelperClass().CallStatic<byte[]>("getDataFromAPK", activity, fileName);
    }

    /// <summary>The packaged switch file, read anew each time; members it lacks keep their defaults.</summary>
    public static GameConf GetGameConf()
    {
        var text = ReadTextFileFromAssets("GameConf.json");
        var defaults = new GameConf();
        // Empty or blank text, or the JSON text null, deserializes to null and takes the defaults
        // through ??; malformed JSON throws and takes them through the catch. Callers thus get an
        // object in each case.
        try { return FrameworkUtils.JsonDeserialize<GameConf>(text) ?? defaults; }
        catch (Exception) { return defaults; }
    }

    /// <summary>
    /// Gives 32 lowercase hex digits over the UTF-8 bytes of the text; a null text throws.
    /// </summary>
    public static string GetMD5Hash(string msg) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(msg)));

    /// <summary>
    /// Compares the system language with one value, so Traditional Chinese gives false; the region
    /// plays no part.
    /// </summary>
    public static bool isChineseUser() => App.SystemLanguage == SystemLanguage.ChineseSimplified;

    public sealed class GameConf
    {
        public bool ShowTamselAd;
        public bool ShowExternalLinks;
        public bool ShowContact;
        public bool ShowFcm;

        /// <summary>
        /// The deserializer runs this constructor before it fills in fields, which is how a switch
        /// missing from the file keeps its value here. For example, a file with only ShowContact
        /// set to false still leaves ShowFcm true.
        /// </summary>
        public GameConf()
        {
            ShowTamselAd = true;
            ShowExternalLinks = false;
            ShowContact = true;
            ShowFcm = true;
        }
    }

    /// <summary>
    /// Converts text to Base64 and back in managed code; no key or cipher is involved.
    /// </summary>
    public static class Encrypter
    {
        public static string Base64Encode(string source) => Base64Encode(Encoding.UTF8, source);

        public static string Base64Encode(Encoding encode, string source)
        {
            // Stands outside the try, so a null source throws; the fallback to the source text
            // covers the Base64 step alone.
            var bytes = encode.GetBytes(source);
            try { return Convert.ToBase64String(bytes); }
            catch (Exception) { return source; }
        }

        /// <summary>A text that is not Base64 raises.</summary>
        public static string Base64Decode(string result) => Base64Decode(Encoding.UTF8, result);

        public static string Base64Decode(Encoding encode, string result)
        {
            // Stands outside the try so that malformed input raises. The catch below serves
            // encodings that throw on bad bytes; Encoding.UTF8 puts replacement characters there
            // instead.
            var bytes = Convert.FromBase64String(result);
            try { return encode.GetString(bytes); }
            catch (Exception) { return result; }
        }
    }
}
