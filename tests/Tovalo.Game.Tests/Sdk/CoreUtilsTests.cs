using System.Text;
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Sdk;

public class CoreUtilsTests : SdkTestBase
{
    /// <summary>
    /// Joins title and message into one string, so a whole alert can be compared at once.
    /// </summary>
    sealed class RecordingPresenter : IAlertDialogPresenter
    {
        public readonly List<string> Shown = new();
        public void Show(string title, string message) => Shown.Add(title + "|" + message);
    }

    readonly RecordingPresenter _dialogs = new();

    /// <summary>
    /// The base constructor runs first, so this presenter replaces whatever was set during its
    /// setup.
    /// </summary>
    public CoreUtilsTests() => AlertDialogs.Presenter = _dialogs;

    static Exception NativeFailure() => new IOException("native side failed");

    /// <summary>The utility classes with every member the SDK calls, each failing on the Java side.</summary>
    static void RegisterThrowingClasses()
    {
        // The bridge picks a member by name and argument list, so each delegate must match the
        // real call. With a wrong signature the call would fail as a missing member, and the
        // "members throw" case would only repeat "classes without members".
        JavaBridge.Register(CoreUtilsStandIn.ClassName, new JavaMembers()
            .Method("readTextFileFromAssets", new Func<JavaObject?, string, string>((_, _) => throw NativeFailure()))
            .Method("getDeviceCRC", new Func<JavaObject?, string>(_ => throw NativeFailure()))
            .Method("showAlertDialog", new Action<JavaObject?, string, string>((_, _, _) => throw NativeFailure()))
            .Method("openShareDialog", new Action<JavaObject?, string, string>((_, _, _) => throw NativeFailure()))
            .Method("encodeBase64", new Func<string, string>(_ => throw NativeFailure()))
            .Method("decodeBase64", new Func<string, string>(_ => throw NativeFailure()))
            .Method("getAppName", new Func<JavaObject?, string>(_ => throw NativeFailure()))
            .Method("getAppVersion", new Func<JavaObject?, string>(_ => throw NativeFailure()))
            .Method("isDebugVersion", new Func<JavaObject?, bool>(_ => throw NativeFailure()))
            .Method("broadcastCommand", new Action<JavaObject?, int, string>((_, _, _) => throw NativeFailure()))
            .Method("execApplicationQuit", new Action(() => throw NativeFailure()))
            .Method("isAppOnDevice", new Func<JavaObject?, string, bool>((_, _) => throw NativeFailure())));
        JavaBridge.Register(ApkUtilsStandIn.ClassName, new JavaMembers()
            .Method("getDataFromAssets", new Func<JavaObject?, string, byte[]>((_, _) => throw NativeFailure()))
            .Method("getDataFromAPK", new Func<JavaObject?, string, byte[]>((_, _) => throw NativeFailure())));
    }

    /// <summary>
    /// Each row breaks the bridge at another point: finding the class, finding the member, running
    /// it, or getting the activity that many members take as first argument.
    /// </summary>
    [Theory]
    [InlineData("classes missing")]
    [InlineData("classes without members")]
    [InlineData("members throw")]
    [InlineData("no current activity")]
    public void When_the_native_side_fails_the_wrapped_calls_give_their_fallback_silently_and_the_others_raise(string failure)
    {
        // The file switches ShowTamselAd off, yet true is expected below. That shows the defaults
        // were used because the file could not be read.
        WritePackaged("GameConf.json", """{"ShowTamselAd":false}""");
        switch (failure)
        {
            case "classes missing":
                JavaBridge.Unregister(CoreUtilsStandIn.ClassName);
                JavaBridge.Unregister(ApkUtilsStandIn.ClassName);
                break;
            case "classes without members":
                JavaBridge.Register(CoreUtilsStandIn.ClassName, new JavaMembers());
                JavaBridge.Register(ApkUtilsStandIn.ClassName, new JavaMembers());
                break;
            case "members throw": RegisterThrowingClasses(); break;
            // The player class stays registered but has no currentActivity field, so only calls
            // that need the activity fail.
            case "no current activity": JavaBridge.Register(JavaPlayer.ClassName, new JavaMembers()); break;
        }
        // The base64 and quit members take no activity, so they would still work in this case.
        // Calling quit here would also set QuitRequested, which the last check forbids.
        bool activityOnly = failure == "no current activity";

        Assert.Equal("", CorvaneCoreUtils.ReadTextFileFromAssets("GameConf.json"));
        Assert.Equal("unknown", CorvaneCoreUtils.GetDeviceCRC());
        Assert.Equal("unknown", CorvaneCoreUtils.GetAppName());
        Assert.Equal("unknown", CorvaneCoreUtils.GetAppVersion());
        Assert.False(CorvaneCoreUtils.IsDebugVersion());
        Assert.False(CorvaneCoreUtils.JoinQQGroup());
        CorvaneCoreUtils.ShowAlertDialog("title", "text");
        // A failed native alert is dropped; it does not reach the presenter by another way.
        Assert.Empty(_dialogs.Shown);
        var conf = CorvaneCoreUtils.GetGameConf();
        Assert.Equal((true, false, true, true), (conf.ShowTamselAd, conf.ShowExternalLinks, conf.ShowContact, conf.ShowFcm));
        if (!activityOnly)
        {
            Assert.Equal("", CorvaneCoreUtils.EncodeBase64("x"));
            Assert.Equal("", CorvaneCoreUtils.DecodeBase64("eA=="));
            Assert.Throws<JavaBridgeException>(CorvaneCoreUtils.ExecApplicationQuit);
        }
        // Silence is checked before the raising calls below, so it covers only the calls with a
        // fallback.
        Assert.Empty(Lines);

        // These calls have no fallback value, so the bridge error reaches the caller, who has to
        // be ready for it.
        Assert.Throws<JavaBridgeException>(() => CorvaneCoreUtils.SocialShare("t", "d", "u", "i"));
        Assert.Throws<JavaBridgeException>(() => CorvaneCoreUtils.BroadcastCommand(1, "c"));
        Assert.Throws<JavaBridgeException>(() => CorvaneCoreUtils.IsAppOnDevice("com.other"));
        Assert.Throws<JavaBridgeException>(() => CorvaneCoreUtils.GetDataFromAssets("GameConf.json"));
        Assert.Throws<JavaBridgeException>(() => CorvaneCoreUtils.GetDataFromAPK("GameConf.json"));
        Assert.False(Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_desktop_stand_ins_answer_from_the_packaged_files_the_engine_and_the_log()
    {
        WritePackaged("TDConf.json", "{\"a\":1}");
        Assert.Equal("{\"a\":1}", CorvaneCoreUtils.ReadTextFileFromAssets("TDConf.json"));
        Assert.Equal("{\"a\":1}"u8.ToArray(), CorvaneCoreUtils.GetDataFromAssets("TDConf.json"));
        // A path that climbs out of the packaged folder, an absolute path to an existing file, an
        // empty name and a missing file all end in the same fallback, without an exception.
        foreach (var outside in new[] { "../scenes/Next.scene.json", Path.Combine(AssetsRoot, "scenes", "Next.scene.json"), "", "nope.json" })
            Assert.Equal("", CorvaneCoreUtils.ReadTextFileFromAssets(outside));

        Assert.Equal(App.ProductName, CorvaneCoreUtils.GetAppName());
        Assert.Equal(Version, CorvaneCoreUtils.GetAppVersion());
        // Characters outside ASCII would be lost here if the two directions used different or
        // narrower text encodings.
        Assert.Equal("狗 dog", CorvaneCoreUtils.DecodeBase64(CorvaneCoreUtils.EncodeBase64("狗 dog")));
        Assert.False(CorvaneCoreUtils.IsAppOnDevice("com.other"));

        CorvaneCoreUtils.ShowAlertDialog("No video", "Try later");
        Assert.Equal(["No video|Try later"], _dialogs.Shown);

        // With an empty title the shared text is just the description and the address joined by a
        // space, hence "d u" in the log line.
        CorvaneCoreUtils.SocialShare("", "d", "u", "/datas/screencapture.jpg");
        CorvaneCoreUtils.BroadcastCommand(7, "hello");
        Assert.Contains(LinesAt(LogLevel.Info), l => l.Contains("d u") && l.Contains("/datas/screencapture.jpg"));
        Assert.Contains(LinesAt(LogLevel.Info), l => l.Contains('7') && l.Contains("hello"));

        // On the desktop, quitting shows up as a flag on the runtime, so the test can go on and
        // read it.
        CorvaneCoreUtils.ExecApplicationQuit();
        Assert.True(Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The four flags are ad, links, contact and fcm, with defaults true, false, true, true. A
    /// leading byte order mark and an unknown key do no harm. A missing file, broken JSON, a JSON
    /// null or a value of the wrong type gives the defaults for all four.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, true, true)]
    [InlineData("""{"ShowTamselAd":false}""", false, false, true, true)]
    [InlineData("\uFEFF{\"ShowExternalLinks\":true,\"Other\":1}", true, true, true, true)]
    [InlineData("not json", true, false, true, true)]
    [InlineData("null", true, false, true, true)]
    [InlineData("""{"ShowFcm":"no"}""", true, false, true, true)]
    public void The_switch_file_sets_what_it_holds_and_the_rest_keep_their_defaults(string? text, bool ad, bool links, bool contact, bool fcm)
    {
        if (text != null) WritePackaged("GameConf.json", text);
        var conf = CorvaneCoreUtils.GetGameConf();
        Assert.Equal((ad, links, contact, fcm), (conf.ShowTamselAd, conf.ShowExternalLinks, conf.ShowContact, conf.ShowFcm));
    }

    [Fact]
    public void The_device_checksum_stays_with_the_install_and_differs_for_another()
    {
        var first = CorvaneCoreUtils.GetDeviceCRC();
        Assert.Matches("^[0-9a-f]{32}$", first);
        var id = File.ReadAllText(Path.Combine(DataFolder, InstallId.FileName));
        // The checksum is made of hex digits, and the install id stored on disk must not be
        // readable inside it.
        Assert.DoesNotContain(id, first);

        // A plain restart keeps the data folder and with it the id file, so the checksum repeats.
        // A fresh folder leads to a new id and another checksum.
        Restart();
        Assert.Equal(first, CorvaneCoreUtils.GetDeviceCRC());
        Restart(freshDataFolder: true);
        Assert.NotEqual(first, CorvaneCoreUtils.GetDeviceCRC());
    }

    [Fact]
    public void In_the_editor_the_alert_is_a_warning_line_and_nothing_native_is_called()
    {
        var calls = new List<string>();
        // A working native member is registered on purpose: were it called, its title would appear
        // in calls.
        JavaBridge.Register(CoreUtilsStandIn.ClassName, new JavaMembers()
            .Method("showAlertDialog", (JavaObject? a, string t, string d) => calls.Add(t)));
        // The platform is given at start, so an editor needs a runtime of its own. The finally
        // block shuts it down even when a check fails.
        var editor = EngineRuntime.Start(new EngineOptions { AssetsRoot = AssetsRoot, DataFolder = DataFolder, Platform = RuntimePlatform.LinuxEditor });
        try
        {
            CorvaneCoreUtils.ShowAlertDialog("Ads", "no video");
            Assert.Contains("[Ads]no video", LinesAt(LogLevel.Warning));
            Assert.Empty(calls);
            Assert.Empty(_dialogs.Shown);
        }
        finally { editor.Shutdown(); }
    }

    /// <summary>
    /// A null and an empty title both leave out the bracket line and its line break, so the text
    /// starts with the description.
    /// </summary>
    [Theory]
    [InlineData(null, "desc http://x")]
    [InlineData("", "desc http://x")]
    [InlineData("Title", "【Title】\ndesc http://x")]
    public void The_share_text_puts_a_title_in_brackets_on_its_own_line(string? title, string expected)
    {
        var sent = new List<string>();
        JavaBridge.Register(CoreUtilsStandIn.ClassName, new JavaMembers()
            .Method("openShareDialog", (JavaObject? a, string text, string image) => sent.Add(text + "|" + image)));
        CorvaneCoreUtils.SocialShare(title, "desc", "http://x", "img.jpg");
        Assert.Equal([expected + "|img.jpg"], sent);
    }

    /// <summary>
    /// The empty message is hashed like any other. The digest of "a" starts with 0, which must not
    /// be dropped, or only 31 digits would remain. The last message has 80 bytes and so runs past
    /// one 64-byte MD5 block.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void GetMD5Hash_gives_the_digest_as_32_lowercase_digits(string msg, string digest) =>
        Assert.Equal(digest, CorvaneCoreUtils.GetMD5Hash(msg));

    [Fact]
    public void The_encrypter_round_trips_text_and_refuses_what_is_not_base64()
    {
        var encoded = CorvaneCoreUtils.Encrypter.Base64Encode("狗狗 dog");
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("狗狗 dog")), encoded);
        Assert.Equal("狗狗 dog", CorvaneCoreUtils.Encrypter.Base64Decode(encoded));
        // The exclamation mark is outside the base64 alphabet, and the FormatException reaches the
        // caller.
        Assert.Throws<FormatException>(() => CorvaneCoreUtils.Encrypter.Base64Decode("not base64!"));
    }

    [Fact]
    public void The_random_user_id_is_made_once_kept_in_the_engine_store_and_then_only_read()
    {
        // The first call makes the id and stores it under "player-uuid"; the second must read that
        // entry, since a new random id would differ.
        var id = FrameworkUtils.GetRandomUserId();
        Assert.Matches("^player[0-9a-f]{32}$", id);
        Assert.Equal(id, PlayerPrefs.GetString("player-uuid"));
        Assert.Equal(id, FrameworkUtils.GetRandomUserId());
        Assert.Contains(id, LinesAt(LogLevel.Info));
    }

    [Fact]
    public void JsonDeserialize_drops_byte_order_marks_and_takes_null_or_nothing_as_absent()
    {
        // The text has a byte order mark at both ends, and either one would make the JSON parser
        // fail.
        Assert.False(FrameworkUtils.JsonDeserialize<CorvaneCoreUtils.GameConf>("\uFEFF{\"ShowContact\":false}\uFEFF")!.ShowContact);
        Assert.Null(FrameworkUtils.JsonDeserialize<CorvaneCoreUtils.GameConf>("null"));
        Assert.Null(FrameworkUtils.JsonDeserialize<CorvaneCoreUtils.GameConf>(""));
        // Broken JSON raises instead of giving null, so a caller can tell it from absent data.
        Assert.Throws<System.Text.Json.JsonException>(() => FrameworkUtils.JsonDeserialize<CorvaneCoreUtils.GameConf>("{"));
    }
}
