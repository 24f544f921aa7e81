using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.LevelFixture;

/// <summary>
/// An assets folder for the fixture: the game's own folders linked in, plus the fixture's package and scene, and an
/// empty scene for each level the game has none for yet. Made once per process in the temporary folder.
/// </summary>
public static class FixtureAssets
{
    public const string Package = "LevelFixture";
    public const string Scene = "Level_fixture";
    /// <summary>The same content played by a level written on the game's level base.</summary>
    public const string RulesScene = "Level_rules";
    /// <summary>The level key of the fixture's scene name.</summary>
    public const string LevelKey = "fixture";

    static readonly Lazy<string> LazyRoot = new(Build);

    public static string Root => LazyRoot.Value;

    /// <summary>The fixture's endings (a win and a loss, for each of its two scenes), with pictures of the game's ending package.</summary>
    public static string EndingsJson => """
        [
          { "Index": "fixture_1", "Type": "1", "TipURL": "ui://achvmt01e01p1", "Content": "狗狗拿到了钥匙！",
            "Content_japan": "犬が鍵を手に入れた！", "Content_english": "The dog has the key!", "Content_traditionalChinese": "狗狗拿到了鑰匙！",
            "Content_korean": "개가 열쇠를 얻었다!" },
          { "Index": "fixture_-1", "Type": "0", "TipURL": "ui://achvmt01e01m1", "Content": "门关着。",
            "Content_japan": "ドアは閉まったまま。", "Content_english": "The door stays shut.", "Content_traditionalChinese": "門關著。",
            "Content_korean": "문은 닫혀 있다." },
          { "Index": "rules_1", "Type": "1", "TipURL": "ui://achvmt01e01p1", "Content": "狗狗拿到了钥匙！",
            "Content_japan": "犬が鍵を手に入れた！", "Content_english": "The dog has the key!", "Content_traditionalChinese": "狗狗拿到了鑰匙！",
            "Content_korean": "개가 열쇠를 얻었다!" },
          { "Index": "rules_-1", "Type": "0", "TipURL": "ui://achvmt01e01m1", "Content": "门关着。",
            "Content_japan": "ドアは閉まったまま。", "Content_english": "The door stays shut.", "Content_traditionalChinese": "門關著。",
            "Content_korean": "문은 닫혀 있다." }
        ]
        """;

    /// <summary>The game's endings followed by the fixture's.</summary>
    public static string WithFixtureEndings(string gameEndings)
    {
        var game = gameEndings.Trim();
        var mine = EndingsJson.Trim();
        if (game.Length < 2) return mine;
        return game[..^1].TrimEnd() + "," + mine[1..];
    }

    /// <summary>Registers the packages a level needs (done by the game's entry scene in the real game).</summary>
    public static void RegisterPackages()
    {
        UiPackage.AddPackage("UITovalo");
        UITovalo.UITovaloBinder.BindAll();
        UiPackage.AddPackage("Achievements");
        UiPackage.AddPackage(Package);
        global::LevelFixture.LevelFixtureBinder.BindAll();
        ComponentTypes.Register(typeof(FixtureAssets).Assembly);
        ComponentTypes.Register(Game.GameAssembly.Assembly);
    }

    static string Build()
    {
        var game = AssetPaths.FindAssetsRoot();
        var mine = Path.Combine(AppContext.BaseDirectory, "LevelFixtureAssets");
        if (!Directory.Exists(Path.Combine(mine, "ui", Package)))
            throw new DirectoryNotFoundException($"the fixture's assets are missing from {mine}");
        var root = Path.Combine(Path.GetTempPath(), "tovalo-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(game))
        {
            var name = Path.GetFileName(entry);
            if (name is "ui" or "scenes") continue;
            Link(Path.Combine(root, name), entry);
        }
        foreach (var folder in new[] { "ui", "scenes" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            var real = Path.Combine(game, folder);
            if (Directory.Exists(real))
                foreach (var entry in Directory.EnumerateFileSystemEntries(real))
                    Link(Path.Combine(root, folder, Path.GetFileName(entry)), entry);
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(mine, folder)))
                Link(Path.Combine(root, folder, Path.GetFileName(entry)), entry);
        }
        // the fixture stands in for levels that are not built yet: every level of the catalogue can be entered
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "resources", "LevelScenes.json"))))
            foreach (var r in doc.RootElement.EnumerateArray())
            {
                var scene = Path.Combine(root, "scenes", r.GetProperty("SceneName").GetString() + ".scene.json");
                if (!File.Exists(scene)) File.WriteAllText(scene, "{ \"format\": 1, \"objects\": [] }");
            }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return root;
    }

    static void Link(string at, string target)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(at, target);
        else File.CreateSymbolicLink(at, target);
    }
}
