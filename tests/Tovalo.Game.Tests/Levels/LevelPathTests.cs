using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Game.Tests.Menu;
using Tovalo.Testing.Levels;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// Every path of every level's table, played from the main menu by the finger on the headless host, over a fresh
/// player's data with the level opened as if the one before it were won: the ending it reaches with its panel and
/// what that stored, or the item that comes back, and nothing logged on the way.
/// </summary>
public class LevelPathTests
{
    public static TheoryData<int, string> Paths()
    {
        var data = new TheoryData<int, string>();
        foreach (var row in LevelTable.Rows)
            foreach (var path in row.Paths) data.Add(row.Number, path.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_path_ends_as_its_table_says(int level, string path)
    {
        var p = LevelTable.Path(level, path);
        soundController.instance = null;
        // a service another test left behind would answer the level's calls
        HeadlessTestBase.ResetStatics();
        using var run = new MenuRun();
        try
        {
            EntrySounds();
            AppEnterSceneController.RegisterPackages();
            Prefs.TiLiNum = 50;
            if (run.Data.getLevelState(level) == MainSceneController.PageLocked) run.Data.setLevelState(level, MainSceneController.PageOpen);
            int nextBefore = level < 40 ? run.Data.getLevelState(level + 1) : 0;
            run.OpenMenu();
            using var session = new LevelSession(run.Host);
            session.EnterLevel(level);
            session.Play(p);
            if (p.End == PathEnd.Ending) session.CheckStored(p, nextBefore);
        }
        finally { soundController.instance = null; }
    }

    /// <summary>The sound lists of the entry scene's sound object, as the game has them.</summary>
    static void EntrySounds()
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsRoot(), "scenes", "AppEnter.scene.json")));
        var fields = scene.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .First(c => c.GetProperty("type").GetString() == "soundController").GetProperty("fields");
        var sound = new GameObject("soundController").AddComponent<soundController>();
        foreach (var (list, name) in new[] { (sound.sound_List, "sound_List"), (sound.sound_Listnew, "sound_Listnew") })
            foreach (var s in fields.GetProperty(name).EnumerateArray())
                list.Add(new soundController.SoundGroup { soundName = s.GetProperty("soundName").GetString()!, audioClip = Audio.LoadClip(s.GetProperty("audioClip").GetString()!) });
    }
}
