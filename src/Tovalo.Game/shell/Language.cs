/*
 * Keeps one current language name and pushes it into the UI toolkit as string table, package
 * branch and default font. The single instance reads the stored choice when first accessed; the
 * start-up overload of LoadLanguageText then applies it, while the indexed overload switches
 * language, reloads the main package and returns to the menu. Record texts are not pushed but
 * picked on request by the two lenguage methods. Separately, LoadLocalImage reads downloaded
 * pictures from disk and draws a shuffled order for them.
 */
using System.Text.Json.Nodes;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The game's current language and what follows it: string table, package branch, font, record texts; and the more-games pictures.</summary>
public sealed partial class Language
{
    public const string PrefKey = "TovaloLanguage";
    public const string ChineseFont = "站酷快乐体2016修订版";
    public const string MainBranch = "主干";

    static Language? _instance;
    public static Language Instance => _instance ??= new Language();

    public readonly List<string> languages;
    public string currentLanguage;
    public List<ImageTexture> imgTexture;
    public List<int> recommendIdxList = new();
    public JsonNode? jsonData;

    Language()
    {
        imgTexture = new List<ImageTexture>();
        // The position is the index the language panel passes in, so 3 means TraditionalChinese.
        // Each name is also the stored preference, the string table's resource name and, except
        // for Chinese, the package branch; renaming one affects all of these.
        languages = ["Chinese", "Japan", "English", "TraditionalChinese", "Korean"];
        currentLanguage = "Chinese";
        var stored = PlayerPrefs.GetString(PrefKey, "");
        // An empty or unknown stored value leaves Chinese in place.
        if (languages.Contains(stored)) currentLanguage = stored;
    }

    /// <summary>Forgets the instance; a new engine (a test, a relaunch) reads the stored choice again.</summary>
    public static void ResetForNewRun() => _instance = null;

    /// <summary>Applies the stored language, or on a first launch the device's, at start-up.</summary>
    public void LoadLanguageText()
    {
        if (isFirstLand(false))
        {
            // Must come before the saving call, which stores currentLanguage as it is then;
            // swapped, the device's language would last for this run only.
            SetDefaultLanguage();
            isFirstLand(true);
        }
        SetUIText();
        ApplyBranchAndFont();
    }

    /// <summary>Switches language from the language panel and rebuilds the main menu.</summary>
    public void LoadLanguageText(int languageIdx)
    {
        if (languageIdx < 0 || languageIdx >= languages.Count)
            throw new ArgumentOutOfRangeException(nameof(languageIdx), languageIdx, "no language at this index");
        currentLanguage = languages[languageIdx];
        // The package is read again before the scene change because ChangeSceneToMain builds its
        // overlay at once. The scene itself loads a second later, when the strings, branch and
        // font below are already set.
        ReloadMainPackage();
        GameController.inst?.ChangeSceneToMain();
        SetUIText();
        ApplyBranchAndFont();
        PlayerPrefs.SetString(PrefKey, currentLanguage);
    }

    internal void ApplyBranchAndFont()
    {
        if (currentLanguage == "Chinese")
        {
            Toolkit.Branch = MainBranch;
            Toolkit.DefaultFont = ChineseFont;
        }
        else
        {
            SetFont("Arial", "Arial");
            Toolkit.Branch = currentLanguage;
        }
    }

    /// <summary>
    /// True means no known language was stored before the call, so a saving call still answers true
    /// the first time and false from then on.
    /// </summary>
    public bool isFirstLand(bool isSave)
    {
        if (languages.Contains(PlayerPrefs.GetString(PrefKey, ""))) return false;
        if (isSave) PlayerPrefs.SetString(PrefKey, currentLanguage);
        return true;
    }

    public void SetDefaultLanguage()
    {
        var device = App.SystemLanguage;
        Log.Info("当前设备语言：" + device);
        // A device language outside these five changes nothing, so a first launch stays on the
        // constructor's Chinese.
        switch (device)
        {
            case SystemLanguage.English: currentLanguage = "English"; break;
            case SystemLanguage.Japanese: currentLanguage = "Japan"; break;
            case SystemLanguage.Korean: currentLanguage = "Korean"; break;
            case SystemLanguage.ChineseSimplified: currentLanguage = "Chinese"; break;
            case SystemLanguage.ChineseTraditional: currentLanguage = "TraditionalChinese"; break;
        }
    }

    /// <summary>Hands the current language's string table to the toolkit. A missing or broken table is logged and the authored texts stay.</summary>
    public void SetUIText()
    {
        var xml = Resources.LoadText(currentLanguage);
        if (xml == null)
        {
            Log.Error($"string table '{currentLanguage}' is missing; the packages' own texts are shown");
            Toolkit.ClearStrings();
            return;
        }
        try { Toolkit.LoadStrings(xml); }
        catch (System.Xml.XmlException e)
        {
            Log.Error($"string table '{currentLanguage}' is not valid XML ({e.Message}); the packages' own texts are shown");
            Toolkit.ClearStrings();
        }
    }

    public void SetFont(string fontName, string defaultName)
    {
        Toolkit.RegisterFont(fontName, defaultName);
        if (!string.IsNullOrEmpty(defaultName)) Toolkit.DefaultFont = defaultName;
    }

    /// <summary>
    /// The content acts as a selector: only text equal to the record's Name is swapped for the
    /// current language's field, and other text comes back untouched.
    /// </summary>
    public string LevelScenes_lenguage(LevelScenes config, string content)
    {
        if (content != config.Name) return content;
        return currentLanguage switch
        {
            "Chinese" => config.Name,
            "Japan" => config.Name_japan,
            "English" => config.Name_english,
            "TraditionalChinese" => config.Name_traditionalChinese,
            "Korean" => config.Name_korean,
            _ => config.Name,
        };
    }

    /// <summary>
    /// Same rule as for level names, keyed on Content.
    /// </summary>
    public string Achievements_lenguage(Achievements config, string content)
    {
        if (content != config.Content) return content;
        return currentLanguage switch
        {
            "Chinese" => config.Content,
            "Japan" => config.Content_japan,
            "English" => config.Content_english,
            "TraditionalChinese" => config.Content_traditionalChinese,
            "Korean" => config.Content_korean,
            _ => config.Content,
        };
    }

    // ---- more-games pictures -------------------------------------------------------------------

    public void LoadLocalImage()
    {
        // Emptied first, so a missing folder or an unreadable document leaves no pictures from an
        // earlier load.
        imgTexture = new List<ImageTexture>();
        var folder = httpController.DataFolder;
        if (!Directory.Exists(folder)) return;
        JsonNode? doc;
        try { doc = JsonNode.Parse(File.ReadAllText(folder + "/" + httpController.DocumentFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException) { return; }
        if (doc == null) return;
        jsonData = doc;
        var data = doc["data"] as JsonArray ?? throw new InvalidDataException("the more-games document has no \"data\" array");
        // One picture per data entry in the same order, so imgTexture[i] belongs to data[i].
        for (int i = 0; i < data.Count; i++)
            imgTexture.Add(LoadByIo(httpController.PicturePath(i)));
        SetRecommendIdxList();
    }

    public ImageTexture LoadByIo(string url) => ImageTexture.Decode(File.ReadAllBytes(url));

    public void SetRecommendIdxList() => recommendIdxList = Random(imgTexture.Count);

    /// <summary>
    /// Shuffles 0 to size - 1 by drawing from a shrinking pool, so each index appears exactly once.
    /// With size 3, drawing positions 1, 1, 0 gives 1, 2, 0.
    /// </summary>
    public List<int> Random(int size)
    {
        var result = new List<int>();
        if (size <= 0) return result;
        var pool = Enumerable.Range(0, size).ToList();
        for (int i = 0; i < size; i++)
        {
            // The bound is the pool's current count, not size, because every draw removes an
            // entry.
            int at = GameRandom.Range(0, pool.Count);
            result.Add(pool[at]);
            pool.RemoveAt(at);
        }
        return result;
    }

    /// <summary>The main package is registered again after a switch so later components are built in the new language.</summary>
    partial void ReloadMainPackage();
}
