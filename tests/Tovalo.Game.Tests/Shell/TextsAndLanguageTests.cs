/*
 * Exercises language choice, text lookup and the shipped text resources against a running shell.
 * Each test opens a ShellRun, which brings up the engine, and then reads either its Game and Data
 * objects or the static Language.Instance. Language, PlayerPrefs, Resources and Log are
 * process-wide statics, so a test works on the state of the run it has just opened and disposes
 * that run at its end. Two tests check the resource files themselves: the level, ending and tip
 * records, and the string tables. The others drive the lookups with chosen values.
 */
using System.Xml.Linq;
using Tovalo.Engine;

namespace Tovalo.Game.Tests.Shell;

public class TextsAndLanguageTests
{
    /// <summary>
    /// These names serve both as values of currentLanguage and as the resource names of the string
    /// tables, so the spelling matters: it is "Japan", not "Japanese".
    /// </summary>
    static readonly string[] Languages = ["Chinese", "Japan", "English", "TraditionalChinese", "Korean"];

    /// <summary>
    /// Simplified, unspecified Chinese and a language without texts, such as French, all end at
    /// "Chinese". Traditional Chinese has its own entry.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.Japanese, "Japan")]
    [InlineData(SystemLanguage.Korean, "Korean")]
    [InlineData(SystemLanguage.ChineseSimplified, "Chinese")]
    [InlineData(SystemLanguage.ChineseTraditional, "TraditionalChinese")]
    [InlineData(SystemLanguage.Chinese, "Chinese")]
    [InlineData(SystemLanguage.French, "Chinese")]
    public void A_first_launch_takes_the_device_language_and_stores_it(SystemLanguage device, string expected)
    {
        using var run = new ShellRun(device);
        Assert.Equal(expected, Language.Instance.currentLanguage);
        Assert.Equal(expected, PlayerPrefs.GetString("TovaloLanguage"));
    }

    /// <summary>
    /// The device is English in every case, so "Korean" can come only from the stored value, while
    /// "French" and the empty value fall back to the device's "English".
    /// </summary>
    [Theory]
    [InlineData("Korean", "Korean")]
    [InlineData("French", "English")]
    [InlineData("", "English")]
    public void A_later_launch_keeps_a_valid_stored_choice_and_treats_anything_else_as_a_first_launch(string stored, string expected)
    {
        // Both runs share this folder, which is how the preference written in the first reaches
        // the second.
        var data = Path.Combine(Path.GetTempPath(), "tovalo-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The choice is planted through beforeObjects, and the first run is quit and disposed
            // before the second opens the same folder.
            using (var first = new ShellRun(SystemLanguage.English, data, beforeObjects: () => PlayerPrefs.SetString("TovaloLanguage", stored)))
                first.Host.Quit();
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it uses.
            using var second = new ShellRun(SystemLanguage.English, data);
            Assert.Equal(expected, Language.Instance.currentLanguage);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Lookups_pick_the_current_language_column_with_korean_as_the_tips_fallback()
    {
        using var run = new ShellRun();
        var tips = RecordJson.ParseList<LevelTips>(run.Data.TipsJson, "tips");
        var notice = tips.First(t => t.level == "notice");
        var level = run.Game.mLevelScenesList[0];
        var key = RecordJson.LevelKey(level.SceneName);
        var ending = run.Game.getAchievementsInfo(key + "_1")!;
        // "Klingon" stands for a language without columns. Tips then fall back to the Korean
        // column, whereas level names and endings fall back to the plain one.
        var expect = new Dictionary<string, (string Tip, string Name, string Ending)>
        {
            ["Chinese"] = (notice.tip, level.Name, ending.Content),
            ["Japan"] = (notice.tip_japane, level.Name_japan, ending.Content_japan),
            ["English"] = (notice.tip_english, level.Name_english, ending.Content_english),
            ["TraditionalChinese"] = (notice.tip_traditionalChinese, level.Name_traditionalChinese, ending.Content_traditionalChinese),
            ["Korean"] = (notice.tip_korean, level.Name_korean, ending.Content_korean),
            ["Klingon"] = (notice.tip_korean, level.Name, ending.Content),
        };
        foreach (var (lang, (tip, name, text)) in expect)
        {
            Language.Instance.currentLanguage = lang;
            Assert.Equal(tip, run.Data.getLocalValue("notice"));
            // The lookup is given an ending's key in upper case, which shows that it ignores case
            // and accepts the ending number after the level key.
            Assert.Equal(name, run.Data.getLevelName(key.ToUpperInvariant() + "_-1"));
            Assert.Equal(text, Language.Instance.Achievements_lenguage(ending, ending.Content));
        }
        // The loop leaves the unknown language current, so the caller's own fallback text comes
        // back.
        Assert.Equal("other", Language.Instance.LevelScenes_lenguage(level, "other"));
        Assert.Equal("", run.Data.getLocalValue("no such key"));
        // Hints are numbered 1 and 2 for a level, so number 3 finds nothing and yields an empty
        // text rather than null.
        Assert.Equal("", run.Data.getLevelTip(key, 3));
        Assert.NotEqual("", run.Data.getLevelTip(key.ToLowerInvariant(), 2));
    }

    [Fact]
    public void The_last_of_two_ending_records_with_one_key_wins_and_an_unknown_key_finds_nothing()
    {
        using var run = new ShellRun();
        // The two records also spell their property names in different case, so both must be read
        // for the second to replace the first.
        run.Game.AchievementsJson = """[ { "index": "k_1", "content": "first" }, { "INDEX": "k_1", "Content": "second", "isNew": true } ]""";
        Assert.Equal("second", run.Game.getAchievementsInfo("k_1")!.Content);
        Assert.Null(run.Game.getAchievementsInfo("k_2"));
        // The catalogue ends at 40, so this asks for the name of a level just past it.
        Assert.Equal("", run.Game.getLevelScenesName("41"));
    }

    [Fact]
    public void The_resources_link_every_level_to_its_endings_and_hints_in_all_five_languages()
    {
        using var run = new ShellRun();
        var levels = run.Game.mLevelScenesList;
        // The order is checked as well as the numbers, because the table below is matched to the
        // levels by position.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => i.ToString()), levels.Select(l => l.Index));
        var endings = RecordJson.ParseList<Achievements>(run.Game.AchievementsJson, "a");
        var tips = RecordJson.ParseList<LevelTips>(run.Data.TipsJson, "tips");
        var keys = levels.Select(l => RecordJson.LevelKey(l.SceneName)).ToList();
        Assert.Equal(40, keys.Distinct().Count());

        // the ending numbers of every level, from the table of levels
        int[][] numbers =
        [
            [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1, -2, -3], [1, -1], [1, -1],
            [1, -1], [1, -1, -2], [1, -1, -2], [1, -1, -2, -3], [1, -1, -2], [1, -1, -2, -3], [1, -1], [1, -1, -2], [1, -1], [1, -1, -2, -3],
            [1, -1], [1, -1, -2], [1, -1, -2], [1, -1, -2], [1, -1], [1, -1], [1, -1, -2], [1, -1], [1, -1], [1, -1],
            [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1], [1, -1, -2],
        ];
        // Joins level i's key with each number in row i. The eighth level, for example, yields
        // four keys, ending in _1, _-1, _-2 and _-3.
        var expected = keys.SelectMany((k, i) => numbers[i].Select(n => $"{k}_{n}")).ToHashSet();
        // Forty levels with two endings each make 80, and the extra losses in the table add 17. A
        // smaller set would mean that two keys had collided.
        Assert.Equal(97, expected.Count);
        Assert.Equal(expected, endings.Select(e => e.Index).ToHashSet());
        Assert.All(endings, e =>
        {
            // Taking the part before the first underscore works because a level key contains none.
            Assert.Contains(e.Index.Split('_')[0], keys);
            // "_-1" does not end with "_1", since the minus sign stands between, so a loss is not
            // mistaken for the win.
            Assert.Equal(e.Index.EndsWith("_1") ? "1" : "0", e.Type);
            Assert.StartsWith("ui://", e.TipURL);
            Assert.All(new[] { e.Content, e.Content_japan, e.Content_english, e.Content_traditionalChinese, e.Content_korean }, t => Assert.False(string.IsNullOrWhiteSpace(t), e.Index));
        });
        Assert.All(levels, l => Assert.All(new[] { l.Name, l.Name_japan, l.Name_english, l.Name_traditionalChinese, l.Name_korean }, t => Assert.False(string.IsNullOrWhiteSpace(t), l.Index)));
        var tipKeys = tips.Select(t => t.level).ToHashSet();
        foreach (var k in keys)
        {
            // Tip keys are stored in lower case, unlike the level keys, hence the conversion
            // before comparing.
            Assert.Contains(k.ToLowerInvariant() + "_1", tipKeys);
            Assert.Contains(k.ToLowerInvariant() + "_2", tipKeys);
        }
        foreach (var dialog in new[] { "notice", "ItemsMoreThanFour", "areYouSureToDropIt", "watchVideoGetHelp", "watchUnLockedStory" })
            Assert.Contains(dialog, tipKeys);
        Assert.All(tips, t => Assert.All(new[] { t.tip, t.tip_japane, t.tip_english, t.tip_traditionalChinese, t.tip_korean }, x => Assert.False(string.IsNullOrWhiteSpace(x), t.level)));
    }

    [Fact]
    public void The_five_string_tables_are_valid_and_hold_the_same_ids()
    {
        using var run = new ShellRun();
        HashSet<string>? ids = null;
        foreach (var lang in Languages)
        {
            var xml = Resources.LoadText(lang);
            Assert.NotNull(xml);
            var doc = XDocument.Parse(xml);
            Assert.Equal("resources", doc.Root!.Name.LocalName);
            var these = doc.Root.Elements("string").Select(e => (string)e.Attribute("name")!).ToHashSet();
            Assert.NotEmpty(these);
            Assert.All(doc.Root.Elements("string"), e => Assert.False(string.IsNullOrWhiteSpace(e.Value), lang + ": " + e.Attribute("name")));
            // The first table becomes the reference. SetEquals compares both ways, so an id
            // missing from a later table fails just as an extra one does.
            if (ids == null) ids = these;
            else Assert.True(ids.SetEquals(these), lang);
        }
    }

    [Fact]
    public void A_missing_string_table_is_logged_and_start_up_goes_on()
    {
        using var run = new ShellRun();
        var errors = new List<string>();
        // Keeps error entries only. Being one local function, it can be both added and removed by
        // name.
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The event is static and would go on calling this listener in later tests, so the finally
        // block detaches it even when SetUIText throws.
        Log.Written += Listen;
        try
        {
            Language.Instance.currentLanguage = "Klingon";
            Language.Instance.SetUIText();
        }
        finally { Log.Written -= Listen; }
        Assert.Contains(errors, e => e.Contains("string table 'Klingon'"));
    }

    [Fact]
    public void More_games_pictures_load_in_document_order_with_a_random_display_order()
    {
        using var run = new ShellRun();
        var folder = Path.Combine(App.PersistentDataPath, "data");
        // Before the list file has been written, loading must leave the textures empty instead of
        // failing.
        Language.Instance.LoadLocalImage();
        Assert.Empty(Language.Instance.imgTexture);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kelpo.json"), """{ "data": [ { "androidlink": "a" }, { "androidlink": "b" }, { "androidlink": "c" } ] }""");
        // Picture i gets width i + 1, so the widths 1, 2, 3 later reveal the order in which the
        // files were loaded.
        for (int i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(folder, $"kelpo_recommended_{i}.jpg"), TestPictures.PngHeader(i + 1, 2));
        Language.Instance.LoadLocalImage();
        Assert.Equal([1, 2, 3], Language.Instance.imgTexture.Select(t => t.Width));
        // Sorting removes the randomness: whatever the order, each index from 0 to 2 must occur
        // exactly once.
        Assert.Equal([0, 1, 2], Language.Instance.recommendIdxList.Order());
        Assert.Empty(Language.Instance.Random(0));

        // Unlike an absent list, a list without its "data" array is an error and must throw.
        File.WriteAllText(Path.Combine(folder, "kelpo.json"), "{ \"nodata\": 1 }");
        Assert.Throws<InvalidDataException>(() => Language.Instance.LoadLocalImage());
    }
}
