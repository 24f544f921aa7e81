/*
 * Cross-checks the JSON records, package folders, scene files, level classes and LevelTable
 * against each other, one theory case per level number from 1 to 40. Level finds the catalogue
 * record and takes from its scene name the key that ties the class and the ending records
 * together. A level without a scene file stops early, once its table row is seen to have no paths.
 * For the others, endings and paths must match in both directions, and EndingPicture resolves each
 * record's picture to a file.
 */
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Testing.Levels;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// Keeps the level data honest: every level of the catalogue has its package and its logic class; a level whose scene
/// exists (a playable level) has its frame and class in it, paths in the table that reach every one of its ending
/// records, and its own ending pictures; a level without a scene has no paths yet.
/// </summary>
public class LevelDataTests
{
    /// <summary>
    /// Static initialisers run in textual order, so this stays above the fields that call Read,
    /// which needs it.
    /// </summary>
    static readonly string Assets = AssetPaths.FindAssetsRoot();
    static readonly List<LevelScenes> Catalogue = RecordJson.ParseList<LevelScenes>(Read("resources/LevelScenes.json"), "LevelScenes");
    static readonly List<Achievements> Endings = RecordJson.ParseList<Achievements>(Read("resources/Achievements.json"), "Achievements");

    static string Read(string file) => File.ReadAllText(Path.Combine(Assets, file));

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 40));

    static (LevelScenes Record, string Key) Level(int n)
    {
        // Single throws when the catalogue has no record with this number or more than one.
        var record = Catalogue.Single(r => r.Index == n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return (record, record.SceneName.Split('_')[1]);
    }

    static bool Playable(LevelScenes record) => File.Exists(Path.Combine(Assets, "scenes", record.SceneName + ".scene.json"));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_its_package_and_class_and_a_playable_one_its_scene_paths_and_pictures(int n)
    {
        var (record, key) = Level(n);
        Assert.True(File.Exists(Path.Combine(Assets, "ui", $"Level_{n:00}", "package.json")), $"level {n} has no package Level_{n:00}");
        // GetType gives null for an unknown name, so the assertion below can report the missing
        // class.
        var logic = GameAssembly.Assembly.GetType("Tovalo.Game.level" + key);
        Assert.True(logic != null && typeof(ILevelLogic).IsAssignableFrom(logic), $"level {n} has no level class level{key}");

        var row = LevelTable.Row(n);
        if (!Playable(record))
        {
            Assert.True(row.Paths.Length == 0, $"level {n} has paths but no scene {record.SceneName}");
            return;
        }
        using (var scene = JsonDocument.Parse(Read($"scenes/{record.SceneName}.scene.json")))
        {
            var types = scene.RootElement.GetProperty("objects").EnumerateArray()
                .SelectMany(o => o.GetProperty("components").EnumerateArray()).Select(c => c.GetProperty("type").GetString()).ToList();
            Assert.Contains("Tovalo.Game.LevelController", types);
            Assert.Contains(logic!.FullName, types);
        }

        // The underscore keeps a key from also matching a longer key that starts with the same
        // letters.
        var records = Endings.Where(a => a.Index.StartsWith(key + "_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(records);
        var reached = row.Paths.Where(p => p.End == PathEnd.Ending).Select(p => p.Ending).ToHashSet();
        foreach (var a in records)
        {
            // For "tiaogao_-1" the key has 7 characters, so the slice from 8 leaves "-1" and the
            // ending is -1.
            int e = int.Parse(a.Index[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(reached.Contains(e), $"no path of level {n} reaches its ending {a.Index}");
        }
        // The loop above finds records that no path reaches; this one finds reached endings
        // without a record.
        foreach (var e in reached)
            Assert.True(records.Any(a => a.Index == $"{key}_{e}"), $"level {n} reaches ending {e}, which has no record");
        Assert.Contains(row.WindowPaths, p => p.Ending > 0);
        Assert.Contains(row.WindowPaths, p => p.Ending < 0);

        foreach (var a in records)
        {
            var picture = EndingPicture(a.TipURL);
            Assert.True(picture != null, $"{a.Index} names the picture {a.TipURL}, which no ending package has");
            var (package, file) = picture.Value;
            Assert.True(file != "pending.svg", $"{a.Index} still shows the placeholder picture");
            Assert.True(File.Exists(Path.Combine(Assets, "ui", package, file)), $"{a.Index}: its picture {file} is missing");
        }
    }

    /// <summary>
    /// Maps a package id to its folder name and its image files by image id. The inner ToDictionary
    /// copies the strings out before the document is disposed.
    /// </summary>
    static readonly Dictionary<string, (string Package, Dictionary<string, string> Files)> EndingPackages = new[] { "Achievements", "Achievements02" }
        .Select(name =>
        {
            using var doc = JsonDocument.Parse(Read($"ui/{name}/package.json"));
            var files = doc.RootElement.GetProperty("images").EnumerateArray()
                .ToDictionary(i => i.GetProperty("id").GetString()!, i => i.GetProperty("file").GetString()!);
            return (Id: doc.RootElement.GetProperty("id").GetString()!, name, files);
        })
        .ToDictionary(p => p.Id, p => (p.name, p.files));

    /// <summary>The ending package and the file of an ending picture's URL.</summary>
    static (string Package, string File)? EndingPicture(string url)
    {
        // After the prefix come 8 characters of package id, then the image id. A URL with nothing
        // left for the image id, an unknown package or an unknown image gives null.
        int at = UiPackage.UrlPrefix.Length;
        if (url.Length <= at + 8 || !EndingPackages.TryGetValue(url.Substring(at, 8), out var p)) return null;
        return p.Files.TryGetValue(url[(at + 8)..], out var file) ? (p.Package, file) : null;
    }
}
