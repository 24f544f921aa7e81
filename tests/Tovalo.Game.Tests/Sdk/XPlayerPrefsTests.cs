/*
 * Checks the preference store from its static accessors down to the bytes on disk. A save turns
 * six typed pools into one line of JSON behind a 16-byte header, and puts the same image in
 * PlayerPrefs as Base64, which a load uses when the file is missing or damaged. The tests write
 * through XPlayerPrefs, then read the file, the backup and the log. Because a load can fall back
 * to the backup, FileOnly and ImageOf work under names of their own to keep the two sources apart.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Sdk;

public class XPlayerPrefsTests : SdkTestBase
{
    const string BackupKey = "xplayerprefs.sav_bkdata";
    const string Saved = "XPlayerPref Data saved.";
    const string EmptyPools = """{"strPool":{},"floatPool":{},"intPool":{},"boolPool":{},"vector2Pool":{},"vector3Pool":{},"IsLoaded":false}""";

    string FilePath => Path.Combine(DataFolder, "xplayerprefs.sav");

    /// <summary>
    /// Skips the header: 8 bytes of magic, 4 of checksum and 4 of payload length.
    /// </summary>
    static string Payload(byte[] image) => Encoding.UTF8.GetString(image, 16, image.Length - 16);

    /// <summary>The store's view of the file alone, without the backup.</summary>
    XPlayerPrefsSaveModel FileOnly()
    {
        Assert.True(File.Exists(FilePath));
        // The backup key is made from the file name, so loading under the name "probe" with its
        // key removed leaves nothing to fall back on. The real backup stays as it was for later
        // asserts.
        PlayerPrefs.DeleteKey("probe" + XPlayerPrefsSaveModel.BK_SUFFIX);
        var dir = Path.Combine(DataFolder, "probe");
        Directory.CreateDirectory(dir);
        File.Copy(FilePath, Path.Combine(dir, "probe"), overwrite: true);
        var m = new XPlayerPrefsSaveModel();
        m.LoadFromData(dir, "probe");
        Assert.False(m.IsLoaded);
        return m;
    }

    /// <summary>An image as the store writes it, made in a side folder so it touches neither the file nor the backup.</summary>
    byte[] ImageOf(Action<XPlayerPrefsSaveModel> fill)
    {
        var m = new XPlayerPrefsSaveModel();
        fill(m);
        var dir = Path.Combine(DataFolder, "images");
        m.Save(dir, "image", null);
        // Save also writes a backup under "image" plus the suffix. It is removed so that only the
        // returned bytes remain.
        PlayerPrefs.DeleteKey("image" + XPlayerPrefsSaveModel.BK_SUFFIX);
        return File.ReadAllBytes(Path.Combine(dir, "image"));
    }

    [Fact]
    public void The_checksum_is_the_standard_crc32()
    {
        // 0xCBF43926 is the published check value of CRC-32 for these nine digits.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    [Fact]
    public void The_file_image_is_header_checksum_length_and_one_line_of_json_and_the_backup_is_its_base64()
    {
        XPlayerPrefs.SetInt("APPSTART_TIMES", 3);
        XPlayerPrefs.SetString("s", "狗 <x>");
        XPlayerPrefs.Save();

        var image = File.ReadAllBytes(FilePath);
        Assert.Equal("SAVEDATA", Encoding.ASCII.GetString(image, 0, 8));
        var payload = image.AsSpan(16);
        // The checksum is unsigned but the header field is read as signed, so the unchecked cast
        // compares the same 32 bits even when the top one is set.
        Assert.Equal(unchecked((int)Crc32.Compute(payload)), BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8)));
        Assert.Equal(payload.Length, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(12)));
        Assert.Equal(
            """{"strPool":{"s":{"Key":"s","Value":"狗 <x>"}},"floatPool":{},"intPool":{"APPSTART_TIMES":{"Key":"APPSTART_TIMES","Value":3}},"boolPool":{},"vector2Pool":{},"vector3Pool":{},"IsLoaded":false}""",
            Payload(image));
        Assert.Equal(Convert.ToBase64String(image), PlayerPrefs.GetString(BackupKey));
        Assert.Equal(DataFolder, XPlayerPrefs.GetSaveDirectory());
    }

    [Fact]
    public void All_six_pools_round_trip_and_keys_ignore_case_before_and_after_a_restart()
    {
        Assert.Equal(0, XPlayerPrefs.GetInt("absent"));
        XPlayerPrefs.SetInt("Key", 1);
        // Differs from "Key" only in case, so it replaces the value 1 instead of adding an entry.
        XPlayerPrefs.SetInt("KEY", 2);
        // The pools are separate: this text and the number 2 live under the same name without
        // disturbing each other.
        XPlayerPrefs.SetString("key", "text");
        XPlayerPrefs.SetFloat("Volume", 0.1f);
        XPlayerPrefs.SetFloat("Odd", float.NaN);
        XPlayerPrefs.SetBool("Flag", true);
        XPlayerPrefs.SetString("Name", "狗狗 \"quoted\"\n");
        XPlayerPrefs.SetString("Nothing", null);
        XPlayerPrefs.SetVector2("Pos", new Vector2(1, 2));
        XPlayerPrefs.SetVector2("POS", new Vector2(3, 4));
        XPlayerPrefs.SetVector3("Rot", new Vector3(1, 2, 3));
        XPlayerPrefs.Save();

        var json = Payload(File.ReadAllBytes(FilePath));
        // The int entry keeps its first spelling, "Key", in both places, although the last write
        // used "KEY".
        Assert.Contains("\"intPool\":{\"Key\":{\"Key\":\"Key\",\"Value\":2}}", json);
        // A vector entry differs: the pool keeps the first spelling "Pos", while the Key inside
        // takes the latest, "POS".
        Assert.Contains("\"Pos\":{\"Key\":\"POS\",\"ValueX\":3,\"ValueY\":4}", json);

        Restart();
        Assert.Equal(2, XPlayerPrefs.GetInt("kEy"));
        Assert.Equal("text", XPlayerPrefs.GetString("KEY"));
        Assert.Equal(0.1f, XPlayerPrefs.GetFloat("VOLUME"));
        Assert.True(float.IsNaN(XPlayerPrefs.GetFloat("odd")));
        Assert.True(XPlayerPrefs.saveModel!.GetBool("FLAG", false));
        Assert.Equal("狗狗 \"quoted\"\n", XPlayerPrefs.GetString("name"));
        // A stored null counts as a value, so the default is not used.
        Assert.Null(XPlayerPrefs.GetString("nothing", "default"));
        Assert.Equal(new Vector2(3, 4), XPlayerPrefs.GetVector2("pos"));
        Assert.Equal(new Vector3(1, 2, 3), XPlayerPrefs.GetVector3("ROT"));
        Assert.True(XPlayerPrefs.HasKey("FLAG"));
        Assert.False(XPlayerPrefs.HasKey("Flags"));

        XPlayerPrefs.SetInt("KEY", 5);
        XPlayerPrefs.Save();
        // The first spelling also outlasts a reload: writing "KEY" still updates the entry saved
        // as "Key".
        Assert.Contains("\"intPool\":{\"Key\":{\"Key\":\"Key\",\"Value\":5}}", Payload(File.ReadAllBytes(FilePath)));
    }

    public static TheoryData<string, string> DamagedFiles()
    {
        var data = new TheoryData<string, string>();
        // Six kinds of damage with four states of the backup give 24 cases.
        foreach (var damage in new[] { "15 bytes", "bad magic", "one payload byte flipped", "negative length", "null payload", "missing" })
            foreach (var backup in new[] { "valid", "absent", "not base64", "foreign bytes" })
                data.Add(damage, backup);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_missing_file_loads_a_good_backup_and_the_next_save_keeps_what_was_loaded(string damage, string backup)
    {
        // The file holds only "a" and the backup only "b", so the key that can be read afterwards
        // tells which source was loaded.
        var image = ImageOf(m => m.SetInt("a", 1));
        byte[]? file = image.ToArray();
        switch (damage)
        {
            // One byte short of the 16-byte header.
            case "15 bytes": file = image[..15]; break;
            case "bad magic": file[0] = (byte)'X'; break;
            // Byte 20 is the fifth byte of the payload. The header stays intact, so only the
            // checksum can reveal the change.
            case "one payload byte flipped": file[20] ^= 0x01; break;
            // Magic, checksum and payload remain right, and the length field alone is wrong.
            case "negative length": BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), -1); break;
            case "null payload":
                // The length 4 is written little-endian and the checksum is filled in below, so
                // the header agrees with the payload. The trouble shows only when the JSON yields
                // no object.
                file = [.. "SAVEDATA"u8, 0, 0, 0, 0, 4, 0, 0, 0, .. "null"u8];
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), unchecked((int)Crc32.Compute("null"u8)));
                break;
            case "missing": file = null; break;
        }
        if (file != null) File.WriteAllBytes(FilePath, file);
        // "absent" has no case because the key is simply left unset.
        switch (backup)
        {
            case "valid": PlayerPrefs.SetString(BackupKey, Convert.ToBase64String(ImageOf(m => m.SetInt("b", 2)))); break;
            case "not base64": PlayerPrefs.SetString(BackupKey, "@@ not base64 @@"); break;
            // This decodes as Base64, but the bytes do not begin with the magic.
            case "foreign bytes": PlayerPrefs.SetString(BackupKey, Convert.ToBase64String(Encoding.ASCII.GetBytes("these are forty bytes of something else!"))); break;
        }
        // Drops what the preparation logged, so the error check below sees only the load.
        Lines.Clear();

        bool good = backup == "valid";
        Assert.Equal(-1, XPlayerPrefs.GetInt("a", -1));
        Assert.Equal(good ? 2 : -1, XPlayerPrefs.GetInt("b", -1));
        // A short file, a wrong magic, a wrong checksum and a missing file are passed over without
        // an error line. Only the other two log one.
        Assert.Equal(damage is "negative length" or "null payload", LinesAt(LogLevel.Error).Any());

        // Nothing was set since the load, yet this save must write, so that file and backup agree
        // again in all the cases.
        XPlayerPrefs.Save();
        var written = File.ReadAllBytes(FilePath);
        Assert.Equal(Convert.ToBase64String(written), PlayerPrefs.GetString(BackupKey));
        Assert.Equal(good ? 2 : -1, FileOnly().GetInt("b", -1));
        if (!good) Assert.False(FileOnly().HasKey("a"));
    }

    [Fact]
    public void A_first_run_with_no_file_and_no_backup_starts_empty_and_unflagged()
    {
        Assert.False(XPlayerPrefs.HasKey("a"));
        XPlayerPrefs.Save();
        Assert.Equal(EmptyPools, Payload(File.ReadAllBytes(FilePath)));
    }

    [Fact]
    public void A_save_with_nothing_changed_writes_nothing()
    {
        XPlayerPrefs.SetInt("a", 1);
        XPlayerPrefs.Save();
        // With the file gone and the backup replaced by a marker, a write to either place would
        // show.
        File.Delete(FilePath);
        PlayerPrefs.SetString(BackupKey, "sentinel");

        XPlayerPrefs.Save();
        Assert.Single(LinesAt(LogLevel.Info), Saved);

        // the same value again marks a change, but the image is the one already written
        XPlayerPrefs.SetInt("a", 1);
        XPlayerPrefs.Save();
        Assert.False(File.Exists(FilePath));
        Assert.Equal("sentinel", PlayerPrefs.GetString(BackupKey));
        // The second line shows that this save ran to its end and reported success, although it
        // left the disk alone.
        Assert.Equal(2, LinesAt(LogLevel.Info).Count(l => l == Saved));
    }

    [Fact]
    public void A_save_after_a_longer_one_writes_exactly_its_own_image_and_backup()
    {
        // Each of these characters takes three bytes in UTF-8, so this payload exceeds 9000 bytes.
        // Leftovers of it would show in the much shorter second image.
        XPlayerPrefs.SetString("long", new string('狗', 3000));
        XPlayerPrefs.Save();
        XPlayerPrefs.DeleteKey("long");
        XPlayerPrefs.SetInt("APPSTART_TIMES", 4);
        XPlayerPrefs.Save();

        var image = File.ReadAllBytes(FilePath);
        Assert.Equal(
            """{"strPool":{},"floatPool":{},"intPool":{"APPSTART_TIMES":{"Key":"APPSTART_TIMES","Value":4}},"boolPool":{},"vector2Pool":{},"vector3Pool":{},"IsLoaded":false}""",
            Payload(image));
        Assert.Equal(image.Length - 16, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(12)));
        Assert.Equal(unchecked((int)Crc32.Compute(image.AsSpan(16))), BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8)));
        Assert.Equal(Convert.ToBase64String(image), PlayerPrefs.GetString(BackupKey));
        // The array kept in memory has exactly the length of the image, with no spare bytes behind
        // it.
        Assert.Equal(image, XPlayerPrefs.saveModel!.chunkdata);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_the_next_save_writes_again()
    {
        XPlayerPrefs.SetInt("a", 1);
        XPlayerPrefs.Save();
        var before = File.ReadAllBytes(FilePath);

        XPlayerPrefs.SetInt("a", 2);
        // A directory at the temporary path makes the write there fail before the real file is
        // touched.
        var obstacle = Directory.CreateDirectory(FilePath + ".tmp");
        XPlayerPrefs.Save();
        Assert.NotEmpty(LinesAt(LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // the backup went first and already holds the new image
        Assert.NotEqual(Convert.ToBase64String(before), PlayerPrefs.GetString(BackupKey));
        Assert.Single(LinesAt(LogLevel.Info), Saved);

        obstacle.Delete();
        // No value was set since the failure: the change must still count as unsaved for this call
        // to write it.
        XPlayerPrefs.Save();
        Assert.Equal(2, FileOnly().GetInt("a", -1));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file()
    {
        XPlayerPrefs.SetInt("a", 1);
        XPlayerPrefs.SetInt("b", 2);
        // "B" in the string pool matches "b" in the int pool, so the one DeleteKey below has to
        // clear both for HasKey to be false.
        XPlayerPrefs.SetString("B", "two");
        XPlayerPrefs.Save();

        XPlayerPrefs.DeleteKey("b");
        XPlayerPrefs.Save();
        Restart();
        Assert.False(XPlayerPrefs.HasKey("b"));
        Assert.Equal(1, XPlayerPrefs.GetInt("a"));

        XPlayerPrefs.DeleteAll();
        // There is no Save call before this read: DeleteAll writes the emptied store itself.
        Assert.Equal(EmptyPools, Payload(File.ReadAllBytes(FilePath)));
    }

    [Fact]
    public void Without_a_files_folder_every_accessor_fails_and_the_next_one_tries_again()
    {
        // Registers the player class without any members, so the lookup of the files folder fails.
        JavaBridge.Register(JavaPlayer.ClassName, new JavaMembers());
        Assert.Throws<JavaBridgeException>(() => XPlayerPrefs.GetInt("a"));
        // Even the Try form lets this exception through. A false result is for a refused key, as
        // with the null below.
        Assert.Throws<JavaBridgeException>(() => XPlayerPrefs.TrySetInt("a", 1));
        // The failed load must not be remembered as done, or the accessors after the reset would
        // not load again.
        Assert.False(XPlayerPrefs.isLoaded);

        JavaBridge.Reset();
        Assert.True(XPlayerPrefs.TrySetInt("a", 1));
        Assert.False(XPlayerPrefs.TrySetInt(null!, 1));
        Assert.Single(LinesAt(LogLevel.Error));
        Assert.Equal(1, XPlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void The_listener_saves_on_focus_loss_while_paused_and_on_quit()
    {
        XPlayerPrefs.Init();
        Host.Frame();
        Assert.True(GameObject.Find("[Singleton]XPlayerPrefsAppListener")!.SurvivesSceneLoad);
        XPlayerPrefs.SetInt("a", 1);

        // Losing focus alone does not save, and neither does the pause that follows. Only a focus
        // message of false that arrives while paused writes the file, which is why it is sent a
        // second time.
        Host.Runtime.SetFocus(false);
        Assert.False(File.Exists(FilePath));
        Host.Runtime.SetPaused(true);
        Assert.False(File.Exists(FilePath));
        Host.Runtime.SetFocus(false);
        Assert.Equal(1, FileOnly().GetInt("a", -1));
        Assert.Contains("[OnApplicationFocus]isPause True isFocus False", LinesAt(LogLevel.Info));

        XPlayerPrefs.SetInt("a", 2);
        Host.Quit();
        Assert.Equal(2, FileOnly().GetInt("a", -1));
    }
}
