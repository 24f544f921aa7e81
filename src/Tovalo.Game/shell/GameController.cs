using System.Globalization;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The persistent shell object that owns the catalogue, the endings and the scene flow.</summary>
public sealed partial class GameController : Component
{
    public static GameController? inst;

    public LevelScenes mLevelScenes = new();
    public int currentAchievementIndex;
    public string LevelScenesJson = "";
    public string AchievementsJson = "";
    public List<LevelScenes> mLevelScenesList = new();
    public string CurrentLevel = "0";
    public bool isFromStoryList;
    public bool isTiliReward;
    public int tipsIndex;

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref inst, this)) return;
        EngineRuntime.Current.SceneUnloading += CloseDialogs;
        Language.Instance.LoadLanguageText();
        LevelScenesJson = ReadResource("LevelScenes");
        AchievementsJson = ReadResource("Achievements");
        mLevelScenesList = RecordJson.ParseList<LevelScenes>(LevelScenesJson, "LevelScenes");
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.IsRunning) EngineRuntime.Current.SceneUnloading -= CloseDialogs;
    }

    static string ReadResource(string name)
    {
        var text = Resources.LoadText(name);
        if (text == null) Log.Error($"text resource '{name}' is missing");
        return text ?? "";
    }

    /// <summary>The scene name of the first catalogue record with this Index; empty when none.</summary>
    public string getLevelScenesName(string Index)
    {
        foreach (var r in mLevelScenesList)
            if (r.Index == Index) return r.SceneName;
        return "";
    }

    /// <summary>The number of the level entered last; 0 before any (a record without a number counts as none).</summary>
    public int getCurrentLevelIndex() =>
        int.TryParse(mLevelScenes.Index, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The last ending record with exactly this key; null when none.</summary>
    public Achievements? getAchievementsInfo(string Index)
    {
        Achievements? found = null;
        foreach (var a in RecordJson.ParseList<Achievements>(AchievementsJson, "Achievements"))
            if (a.Index == Index) found = a;
        return found;
    }
}

/// <summary>The first instance of a persistent shell component wins and survives scene loads; later copies destroy their object.</summary>
public static class PersistentInstance
{
    /// <summary>False when the component is a copy (its object is being destroyed).</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (EngineObject.Alive(slot) && slot != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
