/*
 * Covers the services around the scene engine: stored preferences, text resources, opening web
 * addresses, the device language and messages from native code. The preference tests use no host;
 * they work on a PreferenceStore over a file in their own temporary folder, and open a second
 * store on the same path to see what really reached the disk. The resource, address and platform
 * tests ask static services while a host is alive, and the language test calls a plain function.
 * The message test sends by object name and then runs a frame, because delivery goes through the
 * engine's queue.
 */
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so no test sees a file left by another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_of_each_type_round_trip_and_a_key_keeps_only_its_last_type()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("Level", 3);
        s.SetFloat("Volume", 0.25f);
        s.SetString("Name", "狗狗 \"quoted\"\n");
        s.SetString("Level2", "x");
        // Setting the key as an int drops the string stored under it: GetInt gives 9 below, while
        // GetString falls back to the empty string.
        s.SetInt("Level2", 9);
        s.DeleteKey("Name");
        s.SetString("Name", "again");
        s.Save();

        var t = new PreferenceStore(FilePath);
        Assert.Equal(3, t.GetInt("Level"));
        Assert.Equal(0.25f, t.GetFloat("Volume"));
        Assert.Equal("again", t.GetString("Name"));
        Assert.Equal(9, t.GetInt("Level2"));
        Assert.Equal("", t.GetString("Level2"));
        // Volume is stored as a float. Asking for it as an int converts nothing and returns the
        // given default.
        Assert.Equal(-1, t.GetInt("Volume", -1));
        // Keys are case-sensitive: "Level" is stored, "level" is not.
        Assert.False(t.HasKey("level"));
        t.DeleteAll();
        t.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("Level"));
    }

    [Fact]
    public void Save_replaces_the_file_through_a_temporary_and_leaves_no_temporary_behind()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("a", 1);
        s.Save();
        var first = File.GetLastWriteTimeUtc(FilePath);
        s.Save(); // nothing changed: nothing written
        Assert.Equal(first, File.GetLastWriteTimeUtc(FilePath));
        // Setting a value equal to the stored one leaves the store clean, so a following Save
        // would have nothing to write.
        s.SetInt("a", 1);
        Assert.False(s.IsDirty);
        s.SetInt("a", 2);
        s.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void Each_save_writes_exactly_its_own_file_after_a_longer_one_and_into_a_folder_made_again()
    {
        var s = new PreferenceStore(FilePath);
        // Much longer than the value that replaces it, so any remains of the first save would show
        // up after the second one's text.
        s.SetString("long", new string('x', 10_000));
        s.SetInt("n", 1);
        s.Save();
        s.SetString("long", "狗");
        s.SetFloat("f", 0.5f);
        s.Save();
        // The indented JSON uses the platform's line ending, so the expected text has to be built
        // with it.
        var nl = Environment.NewLine;
        // Pins the format to the character. "long" keeps its first place although it was set
        // again, "f" comes last as the newest key, and the non-ASCII character is written as an
        // escape.
        Assert.Equal(
            "{" + nl + "  \"format\": 1," + nl + "  \"entries\": [" + nl
            + "    {" + nl + "      \"k\": \"long\"," + nl + "      \"t\": \"string\"," + nl + "      \"v\": \"\\u72D7\"" + nl + "    }," + nl
            + "    {" + nl + "      \"k\": \"n\"," + nl + "      \"t\": \"int\"," + nl + "      \"v\": 1" + nl + "    }," + nl
            + "    {" + nl + "      \"k\": \"f\"," + nl + "      \"t\": \"float\"," + nl + "      \"v\": 0.5" + nl + "    }" + nl
            + "  ]" + nl + "}",
            File.ReadAllText(FilePath));
        // Only the owner may read and write the file. Windows has no such mode, and
        // GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        // the player removed the folder while the game ran
        Directory.Delete(_dir, true);
        // The value has to differ from the stored 1; an equal one would leave the store clean, and
        // Save would not make the folder and file again.
        s.SetInt("n", 2);
        s.Save();
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("n"));
        // This key was not touched after the folder went, so Save must write the whole store from
        // memory and not just what changed.
        Assert.Equal("狗", new PreferenceStore(FilePath).GetString("long"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("a", 1);
        s.Save();
        // A half-written temporary, as a process that died in mid-save would leave. Loading must
        // read the real file and not be disturbed by this one.
        File.WriteAllText(FilePath + ".tmp", "{ \"format\": 1, \"entries\": [ { \"k\": \"a\", ");
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
    }

    /// <summary>
    /// The rows go from no JSON at all, through a missing "entries" list and a wrong root, to an
    /// unknown type tag and a value that does not match its tag. One bad entry is enough to make
    /// the whole file count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{ \"format\": 1 }")]
    [InlineData("{ \"format\": 1, \"entries\": [ { \"k\": \"a\", \"t\": \"blob\", \"v\": 1 } ] }")]
    [InlineData("{ \"format\": 1, \"entries\": [ { \"k\": \"a\", \"t\": \"int\", \"v\": \"x\" } ] }")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_gives_an_empty_store_keeps_the_bad_file_aside_and_says_so(string content)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // The file is read in the constructor, so the listener must be in place before the store
        // is made.
        Log.Written += Listen;
        PreferenceStore s;
        try { s = new PreferenceStore(FilePath); }
        finally { Log.Written -= Listen; }
        Assert.False(s.HasKey("a"));
        Assert.Contains(warnings, w => w.Contains("unreadable"));
        // The bad file is moved or copied to a name with a varying ending, hence the pattern. Its
        // content must be unchanged, so that the player's data can still be looked at.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The store must stay usable after a failed load: a new value can be saved under the
        // normal name and read back.
        s.SetInt("b", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("b"));
    }
}

public class ResourceAndAppTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Names are given without an extension; one row finds a .json file and another a .txt file in
    /// a subfolder. The refused rows cover climbing out, an absolute path, a backslash and an empty
    /// name, and each gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("LevelScenes", true)]
    [InlineData("iOSConfig/TenjinConf", true)]
    [InlineData("../scenes/x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/../../x", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    public void Resources_are_found_by_name_and_never_outside_their_folder(string name, bool found)
    {
        Directory.CreateDirectory(Path.Combine(_assets.Root, "resources", "iOSConfig"));
        File.WriteAllText(Path.Combine(_assets.Root, "resources", "LevelScenes.json"), "[]");
        File.WriteAllText(Path.Combine(_assets.Root, "resources", "iOSConfig", "TenjinConf.txt"), "key");
        // Gives the "../scenes/x" row something outside the resources folder to point at. The
        // scenes folder is not created here, so it has to exist in TempAssets already.
        File.WriteAllText(Path.Combine(_assets.Root, "scenes", "x"), "secret");
        using var host = _assets.Host();
        Assert.Equal(found, Resources.LoadText(name) != null);
    }

    [Theory]
    [InlineData("https://example.org/a?b=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a url", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        using var host = _assets.Host();
        Assert.Equal(opened, App.OpenUrl(url));
        // The host lists the addresses it was asked to open, so a count of 0 shows that a refused
        // one never got that far.
        Assert.Equal(opened ? 1 : 0, host.OpenedUrls.Count);
    }

    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG.GB2312", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_MO", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-CN", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("fr_FR@euro", SystemLanguage.French)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Device_language_comes_from_the_locale_with_the_two_chinese_scripts_told_apart(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocale(locale));

    [Fact]
    public void The_desktop_is_neither_a_phone_nor_an_editor()
    {
        using var host = _assets.Host();
        Assert.False(App.IsEditor);
        // The platform depends on the machine running the test, so the checks only rule out the
        // two phones.
        Assert.NotEqual(RuntimePlatform.Android, App.Platform);
        Assert.NotEqual(RuntimePlatform.IPhonePlayer, App.Platform);
    }
}

public sealed class Receiver : Component, IMessageReceiver
{
    public readonly List<string> Got = new();
    MessageTable? _table;
    /// <summary>
    /// Built on first use and then kept, so the handler is registered once and later reads return
    /// the same table.
    /// </summary>
    public MessageTable AcceptedMessages => _table ??= new MessageTable().On("onClosed", a => Got.Add("closed " + a));
}

public class NativeMessageTests
{
    [Fact]
    public void Messages_reach_named_objects_through_their_table_on_the_queue_and_unknown_ones_are_dropped_with_a_warning()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("CorvaneAdBridgeMgr").AddComponent<Receiver>();
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Written += Listen;
        try
        {
            NativeMessages.Send("CorvaneAdBridgeMgr", "onClosed", "video");
            // The object exists but its table has no such entry; the next call names an object
            // that does not exist. Each must cause one warning and neither may throw.
            NativeMessages.Send("CorvaneAdBridgeMgr", "onExploded", "");
            NativeMessages.Send("Nobody", "onClosed", "");
            // Send only queues the message, so nothing has arrived until the frame below drains
            // the queue.
            Assert.Empty(r.Got);
            host.Frame();
        }
        finally { Log.Written -= Listen; }
        Assert.Equal(["closed video"], r.Got);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("onExploded"));
        Assert.Contains(warnings, w => w.Contains("Nobody"));
    }
}
