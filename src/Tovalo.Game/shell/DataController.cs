/*
 * Keeps the player's progress and stamina in stored preferences and answers look-ups of tips and
 * level names. Awake claims the shared instance and loads the tips text; InitGame then writes
 * default values when needed and starts the one-second loop, which counts time and refills stamina
 * through setTiLi. Level, ending and hint states are JSON maps held as preference strings, parsed
 * again on each read and written back whole on each change, so no copy is cached here. The level
 * and ending records come from GameController, which must exist before they are needed.
 */
using System.Globalization;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The player's data: first-run set-up, level/ending/hint states, and the stamina with its one-second refill loop.</summary>
public sealed class DataController : Component
{
    public const int MaxTiLi = 100;
    /// <summary>The tips resource read unless another is set.</summary>
    public const string TipsResource = "textChinese";
    public static DataController? inst;

    public string TipsJson = "";
    /// <summary>
    /// Names both the resource Awake loads and the list TipText parses out of it, so a new value
    /// belongs here before Awake runs. The language shown to the player is chosen separately, by
    /// Language.
    /// </summary>
    public string CurrentLanguage = TipsResource;
    public long lifeTime = 1;
    public long TheAwardTime = 300;
    public long awardTime;
    public Action? ActionOneSecondPassed;
    public Action? ActionTiLiChanged;
    public bool isBack;

    bool _loopRunning;
    // the loop's one wait, awaited again every second: a tick allocates nothing
    readonly RealtimeDelay _second = new();

    protected override void Awake()
    {
        // A copy that does not win the claim stops here, with no tips loaded and its countdown
        // still 0.
        if (!PersistentInstance.Claim(ref inst, this)) return;
        var tips = Resources.LoadText(CurrentLanguage);
        if (tips == null) Log.Error($"tips resource '{CurrentLanguage}' is missing");
        TipsJson = tips ?? "";
        if (TheAwardTime < 1)
        {
            // a period below one step would refill on every step, or divide by zero
            Log.Warning($"refill period {TheAwardTime} is below 1; using 1");
            TheAwardTime = 1;
        }
        awardTime = TheAwardTime;
    }

    /// <summary>
    /// Throws instead of returning null, so set-up and level look-ups fail at once without a
    /// GameController; setTiLi asks for the instance itself and merely goes without the toast.
    /// </summary>
    static GameController Game => GameController.inst ?? throw new InvalidOperationException("GameController is not created");

    // ---- stamina -------------------------------------------------------------------------------

    public int getTiLi() => Prefs.TiLiNum;
    public long getLifeTime() => lifeTime;
    public long getAwardTime() => awardTime;

    /// <summary>Adds a signed amount; refuses (false) a change below 0; caps at 100.</summary>
    public bool setTiLi(int changedValue)
    {
        int before = Prefs.TiLiNum;
        // Summed as long so a large change cannot wrap around. From 98, +5 gives 103, is stored as
        // 100 and shows +2; from 3, -5 gives -2 and is refused with nothing written or announced.
        long sum = (long)before + changedValue;
        if (sum < 0) return false;
        int stored = (int)Math.Min(sum, MaxTiLi);
        Prefs.TiLiNum = stored;
        // the toast tells what was really gained, so a refill at full stamina shows nothing
        int shown = stored - before;
        if (shown != 0) GameController.inst?.effectTiLi(shown);
        // Runs after the new value is stored, so listeners read it, and also when the cap left the
        // value unchanged.
        ActionTiLiChanged?.Invoke();
        return true;
    }

    // ---- first run and the loop ----------------------------------------------------------------

    public void InitGame(bool bFlag, bool bTest)
    {
        // Stored progress survives only when the caller passes true and both keys exist; otherwise
        // everything below is overwritten, stamina included.
        if (!(bFlag && PlayerPrefs.HasKey("InitState") && PlayerPrefs.HasKey("IsXunZhangGet")))
        {
            Prefs.InitState = true;
            var levels = new JsonMap();
            foreach (var r in RecordJson.ParseList<LevelScenes>(Game.LevelScenesJson, "LevelScenes"))
                levels.Set(r.SceneName, r.Index == "1" ? 1 : r.Index == "21" ? 0 : bTest ? 0 : 4);
            Prefs.LevelsState = levels.ToString();

            JsonMap reached = new(), isNew = new(), hintBought = new(), hints = new();
            foreach (var a in RecordJson.ParseList<Achievements>(Game.AchievementsJson, "Achievements"))
            {
                reached.Set(a.Index, 0);
                isNew.Set(a.Index, 0);
                hintBought.Set(a.Index, 0);
                // Hints are kept per level, endings per key: "3_1" and "3_2" both lead to the
                // single hint entry "3".
                var levelKey = a.Index.Split('_')[0];
                if (!hints.TryGet(levelKey, out _)) hints.Set(levelKey, 0);
            }
            Prefs.AchievementsState = reached.ToString();
            Prefs.AchievementsIsNew = isNew.ToString();
            Prefs.LevelTipsState = hints.ToString();
            Prefs.NoAchievementsRead = hintBought.ToString();

            Prefs.IsStory01Played = false;
            Prefs.IsStory02Played = false;
            Prefs.IsStory03Played = false;
            Prefs.IsHelpPlayed = false;
            Prefs.IsXunZhangGet = false;
            Prefs.TiLiNum = 50;
            Prefs.LifeTime = "1";
        }
        updateTimeAsync();
    }

    /// <summary>The endless one-second loop in real time; the first step runs inside the call.</summary>
    public async void updateTimeAsync()
    {
        // The loop's single delay object cannot serve two loops, and a second one would double the
        // refill rate, so repeated InitGame calls leave the first running.
        if (_loopRunning) return;
        _loopRunning = true;
        while (true)
        {
            // Step and callback are guarded separately: in an async void method an escaping
            // exception would end the loop, and with it the refills.
            try { Step(); }
            catch (Exception e) { Log.Exception(e, "stamina step"); }
            await _second.Wait(1.0);
            try { ActionOneSecondPassed?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "one-second callback"); }
        }
    }

    void Step()
    {
        lifeTime += 1;
        awardTime = Math.Max(0, awardTime - 1);
        if (lifeTime % 30 == 0) Prefs.LifeTime = lifeTime.ToString(CultureInfo.InvariantCulture);
        // The refill follows lifeTime; awardTime is only the countdown to show. As lifeTime starts
        // at 1, a period of 300 first refills on the 299th step, with the countdown at 1, and then
        // every 300 steps.
        if (lifeTime % TheAwardTime == 0)
        {
            // Reset before setTiLi, so its listeners already read the full countdown and one that
            // throws cannot prevent the reset.
            awardTime = TheAwardTime;
            setTiLi(5);
        }
    }

    // ---- level, ending and hint states ---------------------------------------------------------

    /// <summary>A level missing from the stored map (added after the first run) reads as locked.</summary>
    public const int LockedLevel = 4;

    public int getLevelState(int n)
    {
        // Records are matched by their Index text but the map is keyed by scene name, hence the
        // detour through the list. A number without a record gives 0, unlike a record absent from
        // the map, which gives 4.
        var index = n.ToString(CultureInfo.InvariantCulture);
        var map = JsonMap.Parse(Prefs.LevelsState);
        foreach (var r in RecordJson.ParseList<LevelScenes>(Game.LevelScenesJson, "LevelScenes"))
            if (r.Index == index) return map.Get(r.SceneName, LockedLevel);
        return 0;
    }

    public void setLevelState(int n, int state)
    {
        var index = n.ToString(CultureInfo.InvariantCulture);
        var map = JsonMap.Parse(Prefs.LevelsState);
        foreach (var r in RecordJson.ParseList<LevelScenes>(Game.LevelScenesJson, "LevelScenes"))
            if (r.Index == index) map.Set(r.SceneName, state);
        Prefs.LevelsState = map.ToString();
    }

    public void LevelPassed()
    {
        int n = Game.getCurrentLevelIndex();
        // Level 40 is the last, so passing it opens nothing; passing 7 sets level 8 to 1, whatever
        // its state was.
        if (n < 40) setLevelState(n + 1, 1);
    }

    /// <summary>
    /// Only a stored 1 counts as reached; a missing key or another number reads as false.
    /// </summary>
    public bool getAchievementsState(string k) => JsonMap.Parse(Prefs.AchievementsState).Get(k, 0) == 1;
    public void setAchievementsState(string k, int state) => Prefs.AchievementsState = With(Prefs.AchievementsState, k, state);

    public int getAchievementsIsNew(string k) => JsonMap.Parse(Prefs.AchievementsIsNew).Get(k, 0);
    public void setAchievementsIsNew(string k, int state) => Prefs.AchievementsIsNew = With(Prefs.AchievementsIsNew, k, state);

    public bool getNoAchievementsState(string k) => JsonMap.Parse(Prefs.NoAchievementsRead).Get(k, 0) == 1;
    public void setNoAchievementsState(string k, int state) => Prefs.NoAchievementsRead = With(Prefs.NoAchievementsRead, k, state);

    public int getLevelTipsState(string levelKey) => JsonMap.Parse(Prefs.LevelTipsState).Get(levelKey, 0);
    public void setLevelTipsState(string levelKey, int state) => Prefs.LevelTipsState = With(Prefs.LevelTipsState, levelKey, state);

    /// <summary>
    /// Changes one entry and carries the rest of the map over; the caller must store the returned
    /// text.
    /// </summary>
    static string With(string stored, string key, int value)
    {
        var map = JsonMap.Parse(stored);
        map.Set(key, value);
        return map.ToString();
    }

    // ---- texts ---------------------------------------------------------------------------------

    public string getLevelTip(string levelKey, int index) => TipText(levelKey + "_" + index.ToString(CultureInfo.InvariantCulture));

    public string getLocalValue(string key) => TipText(key);

    string TipText(string key)
    {
        // The first record whose key matches exactly, case included, wins; a hint's key is the
        // level key, "_" and the number, such as "abc_2".
        foreach (var t in RecordJson.ParseList<LevelTips>(TipsJson, CurrentLanguage))
        {
            if (t.level == key) return TipIn(t, Language.Instance.currentLanguage);
        }
        return "";
    }

    /// <summary>A tips record's text in a language; a name outside the five takes the Korean column.</summary>
    internal static string TipIn(LevelTips t, string language) => language switch
    {
        "Chinese" => t.tip,
        "Japan" => t.tip_japane,
        "English" => t.tip_english,
        "TraditionalChinese" => t.tip_traditionalChinese,
        _ => t.tip_korean,
    };

    /// <summary>The localised name of the level an ending key belongs to; empty when none matches.</summary>
    public string getLevelName(string Index)
    {
        // Both sides are lower-cased culture-independently, so "Abc_2" finds a level whose key is
        // "ABC" under any system language.
        var wanted = Index.Split('_')[0].ToLowerInvariant();
        foreach (var r in RecordJson.ParseList<LevelScenes>(Game.LevelScenesJson, "LevelScenes"))
            if (RecordJson.LevelKey(r.SceneName).ToLowerInvariant() == wanted)
                return Language.Instance.LevelScenes_lenguage(r, r.Name);
        return "";
    }
}
