/*
 * Keeps the store's values in typed dictionaries and moves them between memory, a checksummed file
 * and a backup. Setters and removals flag a change; Save then serialises the model, adds the
 * header in BuildImage, writes the backup and last the file. Loading runs the other way through
 * ReadImage and TakePools, and LoadFromData turns to LoadFromBackup when the file is of no use.
 * The dictionaries and flags have no lock, so callers must not use one model from several threads
 * at once.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Serialization;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>
/// The six typed pools of the SDK store and their image: "SAVE", "DATA", CRC-32 of the payload, payload length
/// (little-endian signed 32-bit each), then the pools as one line of UTF-8 JSON. The same image, as Base64, is the backup
/// in the engine's preference store.
/// </summary>
public sealed class XPlayerPrefsSaveModel
{
    /// <summary>
    /// In this class it becomes true only where an existing file or a backup image was rejected; a
    /// good load from the file leaves it false.
    /// </summary>
    [JsonIgnore] public bool isLoaded;
    /// <summary>
    /// Means "Save has work to do". Loading sets it too, so the first Save after a load writes the
    /// file and backup again.
    /// </summary>
    [JsonIgnore] public bool isChanged;
    /// <summary>
    /// The order attributes fix the sequence of the JSON. Save compares whole images byte by byte,
    /// so a new order makes equal data look different.
    /// </summary>
    [JsonPropertyOrder(0)] public Dictionary<string, UString> strPool = NewPool<UString>();
    [JsonPropertyOrder(1)] public Dictionary<string, UFloat> floatPool = NewPool<UFloat>();
    [JsonPropertyOrder(2)] public Dictionary<string, UInteger> intPool = NewPool<UInteger>();
    [JsonPropertyOrder(3)] public Dictionary<string, UBoolean> boolPool = NewPool<UBoolean>();
    [JsonPropertyOrder(4)] public Dictionary<string, UVector2> vector2Pool = NewPool<UVector2>();
    [JsonPropertyOrder(5)] public Dictionary<string, UVector3> vector3Pool = NewPool<UVector3>();
    [JsonIgnore] public string? savePath;
    [JsonIgnore] public string? saveName;
    /// <summary>
    /// Its starting value cannot cause a skipped write, because Save also requires writtenImage,
    /// which is null until a write succeeds.
    /// </summary>
    [JsonIgnore] public int lastCrc = -255;
    public const string BK_SUFFIX = "_bkdata";
    /// <summary>
    /// Makes a Save that arrives during another one return at once. It is cleared on success, on a
    /// skipped write and on failure; left true, it would block later saves.
    /// </summary>
    [JsonIgnore] public bool inFSWrite;
    [JsonIgnore] public byte[]? chunkdata;

    // the bytes last written, so "already written" never rests on a checksum alone
    byte[]? writtenImage;

    /// <summary>
    /// Eight Base64 characters without padding give 6 bytes, fewer than the 16 of the header, so
    /// ReadImage answers Short and the pools stay as they are.
    /// </summary>
    const string NoBackup = "JTdCJTdE";
    const int HeaderSize = 16;

    /// <summary>
    /// Goes into the payload after the pools, but TakePools does not copy it, so a value read from
    /// a file has no effect here.
    /// </summary>
    [JsonPropertyOrder(6)] public bool IsLoaded => isLoaded;

    /// <summary>
    /// Keys ignore case, so "Coins" and "coins" are one entry.
    /// </summary>
    static Dictionary<string, T> NewPool<T>() => new(StringComparer.OrdinalIgnoreCase);

    // ---- values ---------------------------------------------------------------------------------

    public void SetInt(string key, int value)
    {
        // Checked before the flag is set, so a refused call leaves the model untouched.
        // XPlayerPrefs.TrySet relies on this exception type.
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        // The entry keeps the first spelling: SetInt("Coins", 1) then SetInt("coins", 2) leaves
        // Key "Coins" with Value 2.
        intPool[key] = new UInteger { Key = intPool.TryGetValue(key, out var e) ? e.Key : key, Value = value };
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        floatPool[key] = new UFloat { Key = floatPool.TryGetValue(key, out var e) ? e.Key : key, Value = value };
    }

    public void SetBool(string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        boolPool[key] = new UBoolean { Key = boolPool.TryGetValue(key, out var e) ? e.Key : key, Value = value };
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        strPool[key] = new UString { Key = strPool.TryGetValue(key, out var e) ? e.Key : key, Value = value };
    }

    public void SetVector2(string key, Vector2 value)
    {
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        // Here Key takes the latest spelling, while the dictionary keeps its first: after "Pos"
        // and then "pos", the entry under "Pos" has Key "pos".
        vector2Pool[key] = new UVector2 { Key = key, ValueX = value.X, ValueY = value.Y };
    }

    public void SetVector3(string key, Vector3 value)
    {
        ArgumentNullException.ThrowIfNull(key);
        isChanged = true;
        vector3Pool[key] = new UVector3 { Key = key, ValueX = value.X, ValueY = value.Y, ValueZ = value.Z };
    }

    public int GetInt(string key, int defaultValue) => intPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public float GetFloat(string key, float defaultValue) => floatPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public bool GetBool(string key, bool defaultValue) => boolPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public string? GetString(string key, string? defaultValue) => strPool.TryGetValue(key, out var e) ? e.Value : defaultValue;
    public Vector2 GetVector2(string key, Vector2 defaultValue) => vector2Pool.TryGetValue(key, out var e) ? e.ToVector2() : defaultValue;
    public Vector3 GetVector3(string key, Vector3 defaultValue) => vector3Pool.TryGetValue(key, out var e) ? e.ToVector3() : defaultValue;

    public bool HasKey(string key) =>
        strPool.ContainsKey(key) || floatPool.ContainsKey(key) || intPool.ContainsKey(key)
        || boolPool.ContainsKey(key) || vector2Pool.ContainsKey(key) || vector3Pool.ContainsKey(key);

    /// <summary>
    /// One name can exist in several pools at once, so all six are cleared of it. The change flag
    /// is set even if nothing was found.
    /// </summary>
    public void RemoveKey(string key)
    {
        strPool.Remove(key);
        floatPool.Remove(key);
        intPool.Remove(key);
        boolPool.Remove(key);
        vector2Pool.Remove(key);
        vector3Pool.Remove(key);
        isChanged = true;
    }

    public void DeleteAll()
    {
        strPool.Clear();
        floatPool.Clear();
        intPool.Clear();
        boolPool.Clear();
        vector2Pool.Clear();
        vector3Pool.Clear();
        isChanged = true;
    }

    // ---- file and backup ------------------------------------------------------------------------

    public void Save(string path, string fileName, Action? onComplete)
    {
        // Returns without calling onComplete, so a caller must not wait for it.
        if (!isChanged || inFSWrite) return;
        isChanged = false;
        savePath = path;
        saveName = fileName;
        inFSWrite = true;
        try
        {
            var payload = Encoding.UTF8.GetBytes(FrameworkUtils.JsonSerialize(this, false));
            // The cast keeps the bits and may give a negative number: 0xFFFFFFFF becomes -1.
            // ReadImage casts the same way, so the two compare equal.
            int crc = unchecked((int)Crc32.Compute(payload));
            var image = BuildImage(crc, payload);
            // Reached when values were set but the data ended up the same, for example after
            // setting a key to the value it already had.
            if (crc == lastCrc && writtenImage != null && image.AsSpan().SequenceEqual(writtenImage))
            {
                inFSWrite = false;
                onComplete?.Invoke();
                return;
            }
            chunkdata = image;
            PrivateFiles.CreateDirectory(savePath);
            // backup first: a file torn by a crash is recovered from it at the next start
            PlayerPrefs.SetString(saveName + BK_SUFFIX, EncodeBase64(chunkdata));
            PlayerPrefs.Save();
            WriteReplacing(Path.Combine(savePath, saveName), chunkdata);
            // Recorded only after both writes succeeded, so a failed save is never taken for one
            // already written.
            lastCrc = crc;
            writtenImage = chunkdata;
            inFSWrite = false;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            // Flags the change again so the next Save retries. The backup may by now hold newer
            // data than the file.
            isChanged = true;
            inFSWrite = false;
            return;
        }
        // Outside the try, so an exception from the callback is not treated as a failed write.
        onComplete?.Invoke();
    }

    /// <summary>A file that is missing or bad in any way falls back to the backup before the store starts empty.</summary>
    public void LoadFromData(string path, string fileName)
    {
        isChanged = true;
        var file = Path.Combine(path, fileName);
        if (!File.Exists(file))
        {
            // no backup key at all is a first run, which starts empty and unflagged
            if (PlayerPrefs.HasKey(fileName + BK_SUFFIX)) LoadFromBackup(path, fileName);
            return;
        }
        try
        {
            // Short and Foreign fall through to the backup below, just as an exception does.
            if (ReadImage(File.ReadAllBytes(file), out var parsed) == ImageState.Good)
            {
                TakePools(parsed!);
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        isLoaded = true;
        LoadFromBackup(path, fileName);
    }

    public void LoadFromBackup(string path, string fileName)
    {
        isChanged = true;
        try
        {
            var text = PlayerPrefs.GetString(fileName + BK_SUFFIX, NoBackup);
            if (string.IsNullOrEmpty(text)) return;
            if (ReadImage(DecodeBase64(text), out var parsed) != ImageState.Good)
            {
                isLoaded = true;
                return;
            }
            // The pools are replaced only after the whole image has been parsed, so a broken
            // backup leaves them unchanged.
            TakePools(parsed!);
        }
        catch (Exception)
        {
            // a backup that is not Base64 or not a model counts as none
        }
    }

    public static string EncodeBase64(byte[] bytes) => Convert.ToBase64String(bytes);

    public static byte[] DecodeBase64(string text) => Convert.FromBase64String(text);

    /// <summary>
    /// Short means fewer than 16 bytes, Foreign a wrong tag or checksum. Both loaders accept only
    /// Good.
    /// </summary>
    enum ImageState { Good, Short, Foreign }

    /// <summary>Short and foreign images are told apart from broken ones, which throw.</summary>
    static ImageState ReadImage(byte[] data, out XPlayerPrefsSaveModel? parsed)
    {
        parsed = null;
        // From 16 bytes on, the header reads below stay inside the array.
        if (data.Length <= 15) return ImageState.Short;
        var magic1 = Encoding.UTF8.GetString(data, 0, 4);
        var magic2 = Encoding.UTF8.GetString(data, 4, 4);
        int stored = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        int n = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        if (n < 0) throw new InvalidDataException($"{XPlayerPrefs.SaveFileName}: payload length {n} is negative");
        // A length beyond the data is cut to what is there: 100 with 60 bytes left checks 60, and
        // the checksum then normally rejects them. Bytes after the stated length are ignored.
        var payload = data.AsSpan(HeaderSize, Math.Min(n, data.Length - HeaderSize));
        if (magic1 != "SAVE" || magic2 != "DATA" || unchecked((int)Crc32.Compute(payload)) != stored) return ImageState.Foreign;
        parsed = FrameworkUtils.JsonDeserialize<XPlayerPrefsSaveModel>(Encoding.UTF8.GetString(payload))
            ?? throw new InvalidDataException($"{XPlayerPrefs.SaveFileName}: the payload is null");
        return ImageState.Good;
    }

    static byte[] BuildImage(int crc, byte[] payload)
    {
        // Tags sit at offsets 0 and 4, the checksum at 8, the length at 12 and the payload at 16,
        // matching ReadImage. A payload of 200 bytes makes an image of 216.
        var image = new byte[HeaderSize + payload.Length];
        "SAVE"u8.CopyTo(image);
        "DATA"u8.CopyTo(image.AsSpan(4));
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(8), crc);
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(12), payload.Length);
        payload.CopyTo(image.AsSpan(HeaderSize));
        return image;
    }

    static void WriteReplacing(string file, byte[] image)
    {
        // The temporary file sits in the same folder, so the move can replace the target by
        // renaming, and an interrupted write leaves the old file in place.
        var tmp = file + ".tmp";
        try
        {
            using (var fs = PrivateFiles.OpenWrite(tmp, FileMode.Create))
            {
                fs.Write(image);
                // Forces the bytes to disk before the move; otherwise a power cut could leave the
                // final name on incomplete content.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
        }
        catch
        {
            // A failed clean-up is swallowed so that the rethrow below reports the first error,
            // which Save logs.
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // the parsed pools compare keys by the default rule; a case-insensitive copy keeps the first spelling
    void TakePools(XPlayerPrefsSaveModel parsed)
    {
        strPool = Copy(parsed.strPool);
        floatPool = Copy(parsed.floatPool);
        intPool = Copy(parsed.intPool);
        boolPool = Copy(parsed.boolPool);
        vector2Pool = Copy(parsed.vector2Pool);
        vector3Pool = Copy(parsed.vector3Pool);
    }

    static Dictionary<string, T> Copy<T>(Dictionary<string, T>? source)
    {
        var pool = NewPool<T>();
        // A pool that is null in the JSON becomes an empty one. If a file holds both "Coins" and
        // "coins", the value of whichever comes first stays.
        if (source != null)
            foreach (var (k, v) in source) pool.TryAdd(k, v);
        return pool;
    }

    /// <summary>
    /// Entries are structs, so a lookup yields a copy and setters store a whole new entry. Field
    /// names also name the JSON properties, so renaming one would lose its values from existing
    /// saves.
    /// </summary>
    public struct UString
    {
        public string? Key;
        public string? Value;
    }

    public struct UFloat
    {
        public string? Key;
        public float Value;
    }

    public struct UInteger
    {
        public string? Key;
        public int Value;
    }

    public struct UBoolean
    {
        public string? Key;
        public bool Value;
    }

    public struct UVector2
    {
        public string? Key;
        public float ValueX;
        public float ValueY;

        public readonly Vector2 ToVector2() => new(ValueX, ValueY);
    }

    public struct UVector3
    {
        public string? Key;
        public float ValueX;
        public float ValueY;
        public float ValueZ;

        public readonly Vector3 ToVector3() => new(ValueX, ValueY, ValueZ);
        /// <summary>
        /// Drops Z: (1, 2, 3) gives (1, 2).
        /// </summary>
        public readonly Vector2 ToVector2() => new(ValueX, ValueY);
    }
}
