using System.Text.Json;
using Tovalo.Engine;

namespace Tovalo.Game.Tests;

/// <summary>
/// The real assets in a folder of the test's own, with an empty stand-in scene for each scene the game names but
/// another part of it authors ("Main", the levels, the comics, "EndScene", "Help") and the assets lack: a test sees the
/// flow load it. The shipped scenes are copies, so a test may take one away.
/// </summary>
public sealed class StubbedAssets : IDisposable
{
    static readonly string Real = AssetPaths.FindAssetsRoot();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tovalo-stubbed-assets-" + Guid.NewGuid().ToString("N"));

    public StubbedAssets()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        foreach (var folder in new[] { "ui", "resources", "sounds", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(Root, folder), Path.Combine(Real, folder));
        File.Copy(Path.Combine(Real, "settings.json"), Path.Combine(Root, "settings.json"));
        foreach (var f in Directory.GetFiles(Path.Combine(Real, "scenes")))
            File.Copy(f, Path.Combine(Root, "scenes", Path.GetFileName(f)));
        var stubs = new List<string> { "Main", "ManHua02", "EndScene", "Help" };
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Real, "resources", "LevelScenes.json"))))
            foreach (var r in doc.RootElement.EnumerateArray()) stubs.Add(r.GetProperty("SceneName").GetString()!);
        foreach (var s in stubs)
        {
            var path = ScenePath(s);
            if (!File.Exists(path)) File.WriteAllText(path, "{ \"format\": 1, \"objects\": [] }");
        }
    }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".scene.json");

    /// <summary>Takes a scene file away, as a level not built yet has none.</summary>
    public void RemoveScene(string name) => File.Delete(ScenePath(name));

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
