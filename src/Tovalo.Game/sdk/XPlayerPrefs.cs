/*
 * Puts a static front on one save model, which is loaded on first access and then shared by all
 * callers. Reads and writes go through Model, so no caller has to call Init first. Setters and
 * DeleteKey change memory only; the data reaches storage through Save, which DeleteAll calls
 * itself and the listener calls on app events.
 */
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Platform;

namespace Tovalo.Game.Sdk;

/// <summary>The SDK's own typed store, loaded on first use and written to "xplayerprefs.sav" in the app's files folder.</summary>
public static class XPlayerPrefs
{
    public const string SaveFileName = "xplayerprefs.sav";
    /// <summary>
    /// Set once a load has returned, even if it found no data and the store is empty. Test this and
    /// not saveModel, which is already assigned while loading.
    /// </summary>
    public static bool isLoaded;
    public static XPlayerPrefsSaveModel? saveModel;

    static XPlayerPrefsSaveModel Model
    {
        get
        {
            PreCheckSaveData();
            return saveModel!;
        }
    }

    public static void Init() => PreCheckSaveData();

    /// <summary>A failure to find the folder reaches the caller and leaves the store unloaded, so the next access tries again.</summary>
    public static void PreCheckSaveData()
    {
        if (isLoaded) return;
        // HookListener has an empty body; what counts is reading Instance, which brings in the
        // listener that saves on focus loss and quit.
        XPlayerPrefsAppListener.Instance.HookListener();
        // A retry after a failed folder lookup starts with a new model, so nothing of the failed
        // attempt is kept.
        saveModel = new XPlayerPrefsSaveModel();
        saveModel.LoadFromData(GetSaveDirectory(), SaveFileName);
        isLoaded = true;
    }

    /// <summary>
    /// The void setters drop the result of their Try twins: a null key is logged and the call
    /// otherwise has no effect.
    /// </summary>
    public static void SetInt(string key, int value) => TrySetInt(key, value);
    public static void SetFloat(string key, float value) => TrySetFloat(key, value);
    public static void SetBool(string key, bool value) => TrySetBool(key, value);
    public static void SetString(string key, string? value) => TrySetString(key, value);
    public static void SetVector2(string key, Vector2 value) => TrySetVector2(key, value);
    public static void SetVector3(string key, Vector3 value) => TrySetVector3(key, value);

    public static bool TrySetInt(string key, int value) => TrySet(m => m.SetInt(key, value));
    public static bool TrySetFloat(string key, float value) => TrySet(m => m.SetFloat(key, value));
    public static bool TrySetBool(string key, bool value) => TrySet(m => m.SetBool(key, value));
    public static bool TrySetString(string key, string? value) => TrySet(m => m.SetString(key, value));
    public static bool TrySetVector2(string key, Vector2 value) => TrySet(m => m.SetVector2(key, value));
    public static bool TrySetVector3(string key, Vector3 value) => TrySet(m => m.SetVector3(key, value));

    static bool TrySet(Action<XPlayerPrefsSaveModel> set)
    {
        // Read outside the try, so a failure to load reaches the caller. Inside it, the model's
        // null-key exception becomes a log line and false.
        var model = Model;
        try
        {
            set(model);
            return true;
        }
        catch (ArgumentNullException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Each type has its own pool, so GetInt on a key stored only with SetFloat returns the
    /// default. Unlike in the setters, a null key throws here.
    /// </summary>
    public static int GetInt(string key, int defaultValue) => Model.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => Model.GetFloat(key, defaultValue);
    /// <summary>
    /// The default stands in for a missing key only; a stored null comes back as null.
    /// </summary>
    public static string? GetString(string key, string? defaultValue) => Model.GetString(key, defaultValue);
    public static Vector2 GetVector2(string key, Vector2 defaultValue) => Model.GetVector2(key, defaultValue);
    public static Vector3 GetVector3(string key, Vector3 defaultValue) => Model.GetVector3(key, defaultValue);

    public static int GetInt(string key) => GetInt(key, 0);
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static string? GetString(string key) => GetString(key, "");
    public static Vector2 GetVector2(string key) => GetVector2(key, Vector2.Zero);
    public static Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero);

    public static bool HasKey(string key) => Model.HasKey(key);

    /// <summary>
    /// Removes the key from the pools of all types, in memory until the next Save.
    /// </summary>
    public static void DeleteKey(string key) => Model.RemoveKey(key);

    public static void DeleteAll()
    {
        Model.DeleteAll();
        // The model flags itself as changed when cleared, so this Save does not return early and
        // the emptied store replaces the old data.
        Save();
    }

    /// <summary>
    /// The folder is looked up before the model checks for changes, so a bridge error reaches the
    /// caller even when there is nothing to write. The log line appears after a write or when the
    /// same image was already written, not when the call is skipped or fails.
    /// </summary>
    public static void Save() => Model.Save(GetSaveDirectory(), SaveFileName, () => Log.Info("XPlayerPref Data saved."));

    /// <summary>The activity's private files folder, through the Java bridge; errors are not caught.</summary>
    public static string GetSaveDirectory()
    {
        using var player = new JavaClass(CorvaneCoreUtils.PLAYER_CLASS);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var filesDir = activity.Call<JavaObject>("getFilesDir");
        return filesDir.Call<string>("getCanonicalPath");
    }

    public static string GetSavePath() => Path.Combine(GetSaveDirectory(), SaveFileName);
}

/// <summary>Saves the SDK store when the app loses focus while paused, and when it quits.</summary>
public sealed class XPlayerPrefsAppListener : SingletonMono<XPlayerPrefsAppListener>
{
    public bool isPause;
    public bool isFocus;

    public void Init() => XPlayerPrefs.Init();

    public void HookListener() { }

    public void NormalSave() => XPlayerPrefs.Save();

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        XPlayerPrefs.Init();
    }

    protected override void OnApplicationPause(bool state)
    {
        isPause = state;
        Log.Info(string.Format("[OnApplicationPause]isPause {0} isFocus {1}", isPause, isFocus));
    }

    protected override void OnApplicationFocus(bool state)
    {
        isFocus = state;
        Log.Info(string.Format("[OnApplicationFocus]isPause {0} isFocus {1}", isPause, isFocus));
        // isPause is the last state OnApplicationPause stored, so losing focus without an earlier
        // pause message saves nothing.
        if (!isFocus && isPause) NormalSave();
    }

    protected override void OnApplicationQuit() => XPlayerPrefs.Save();
}
