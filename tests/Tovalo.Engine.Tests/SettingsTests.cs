/*
 * Tests how game settings are layered. A host reads settings.json from the assets folder, then the
 * one in the data folder, then the dictionary passed to it, and a later source wins key by key.
 * The files must be written before the host is created.
 */
using Tovalo.Engine.Hosting;

namespace Tovalo.Engine.Tests;

public class SettingsTests
{
    [Fact]
    public void The_data_folders_file_overrides_the_shipped_one_and_the_hosts_settings_override_both()
    {
        using var assets = new TempAssets();
        // Each key shows one layer: "a" is only here, "b" is replaced by the data folder, and "c"
        // comes from there but loses to the host.
        File.WriteAllText(Path.Combine(assets.Root, "settings.json"), """{ "a": "shipped", "b": "shipped", "n": 5, "on": true }""");
        var data = Path.Combine(assets.Root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "b": "player", "c": "player" }""");
        using var host = new HeadlessHost(assetsRoot: assets.Root, dataFolder: data, settings: new Dictionary<string, string> { ["c"] = "host" });

        Assert.Equal(("shipped", "player", "host"), (GameSettings.GetString("a"), GameSettings.GetString("b"), GameSettings.GetString("c")));
        Assert.Equal(5, GameSettings.GetInt("n", 0));
        Assert.True(GameSettings.GetBool("on", false));
        Assert.Equal("fallback", GameSettings.GetString("missing", "fallback"));
        // The key exists but holds "shipped", which is no number, so the fallback is returned.
        Assert.Equal(7, GameSettings.GetInt("a", 7));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "b": "half", "nested": { } }""")]
    public void An_unreadable_file_is_skipped_whole(string text)
    {
        using var assets = new TempAssets();
        File.WriteAllText(Path.Combine(assets.Root, "settings.json"), """{ "b": "shipped" }""");
        var data = Path.Combine(assets.Root, "data");
        Directory.CreateDirectory(data);
        // In the third case "b" is readable but "nested" is not a plain value. The whole file is
        // dropped, so "b" stays "shipped" instead of becoming "half".
        File.WriteAllText(Path.Combine(data, "settings.json"), text);
        using var host = new HeadlessHost(assetsRoot: assets.Root, dataFolder: data);

        Assert.Equal("shipped", GameSettings.GetString("b"));
    }
}
