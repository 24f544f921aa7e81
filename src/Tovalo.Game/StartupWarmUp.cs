using System.Xml.Linq;
using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>
/// The readers the entry scene uses once, made ready on a worker while the window opens: the record lists' JSON and
/// the string table's XML. Their first use compiles much of the serializer and the XML reader; done here, the main
/// thread's real reads find them compiled. What this reads is thrown away, and nothing of the game is touched.
/// </summary>
public static class StartupWarmUp
{
    public static void Begin() => Task.Run(() =>
    {
        try
        {
            RecordJson.ParseList<LevelScenes>("""[{ "Index": "1", "SceneName": "Level_01", "Name": "-" }]""", "warm-up");
            RecordJson.ParseList<Achievements>("""[{ "Index": "1", "Type": "-", "isNew": true }]""", "warm-up");
            RecordJson.ParseList<LevelTips>("""[{ "level": "1", "tip": "-" }]""", "warm-up");
            _ = XDocument.Parse("""<?xml version="1.0" encoding="utf-8"?><resources><!-- - --><string name="a">-</string></resources>""");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("the start-up readers could not be prepared ahead: " + e.Message);
        }
    });
}
