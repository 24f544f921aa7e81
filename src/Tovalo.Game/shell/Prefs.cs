/*
 * Maps the player's saved values onto static properties, with true/false values kept as integers
 * through a pair of helpers and numbers and texts passed straight through. Each property's key is
 * the same text as its name, so changing a key string leaves the value saved under the old one
 * unread. No value is checked or parsed here, so ranges and text formats are up to the callers.
 */
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The player's state keys in the engine's preference store; every access reads or writes the store.</summary>
public static class Prefs
{
    /// <summary>
    /// Just 1 counts as true: a missing key falls back to 0 and reads false, and so would a stored
    /// 2.
    /// </summary>
    static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;
    static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    public static bool InitState { get => GetBool("InitState"); set => SetBool("InitState", value); }
    /// <summary>
    /// A key not yet written reads as 0, the same as a stored 0.
    /// </summary>
    public static int TiLiNum { get => PlayerPrefs.GetInt("TiLiNum", 0); set => PlayerPrefs.SetInt("TiLiNum", value); }
    public static string LifeTime { get => PlayerPrefs.GetString("LifeTime", ""); set => PlayerPrefs.SetString("LifeTime", value); }
    public static string LevelsState { get => PlayerPrefs.GetString("LevelsState", ""); set => PlayerPrefs.SetString("LevelsState", value); }
    public static string AchievementsState { get => PlayerPrefs.GetString("AchievementsState", ""); set => PlayerPrefs.SetString("AchievementsState", value); }
    public static string AchievementsIsNew { get => PlayerPrefs.GetString("AchievementsIsNew", ""); set => PlayerPrefs.SetString("AchievementsIsNew", value); }
    public static string NoAchievementsRead { get => PlayerPrefs.GetString("NoAchievementsRead", ""); set => PlayerPrefs.SetString("NoAchievementsRead", value); }
    public static string LevelTipsState { get => PlayerPrefs.GetString("LevelTipsState", ""); set => PlayerPrefs.SetString("LevelTipsState", value); }
    public static bool IsStory01Played { get => GetBool("IsStory01Played"); set => SetBool("IsStory01Played", value); }
    public static bool IsStory02Played { get => GetBool("IsStory02Played"); set => SetBool("IsStory02Played", value); }
    public static bool IsStory03Played { get => GetBool("IsStory03Played"); set => SetBool("IsStory03Played", value); }
    public static bool IsHelpPlayed { get => GetBool("IsHelpPlayed"); set => SetBool("IsHelpPlayed", value); }
    public static bool IsXunZhangGet { get => GetBool("IsXunZhangGet"); set => SetBool("IsXunZhangGet", value); }
    /// <summary>
    /// Reads false until something stores true, so a default of on has to be written explicitly.
    /// </summary>
    public static bool SoundEffectState { get => GetBool("SoundEffectState"); set => SetBool("SoundEffectState", value); }
}
