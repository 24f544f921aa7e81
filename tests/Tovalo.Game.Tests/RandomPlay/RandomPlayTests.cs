using System.Globalization;
using Tovalo.RandomPlay;
using Xunit.Abstractions;

namespace Tovalo.Game.Tests.RandomPlay;

/// <summary>
/// The whole game played at random on the headless host, from a fresh data folder through the entry scene, then
/// relaunched (<see cref="RandomPlayRun"/>). CI plays five game minutes of one seed in a few seconds; another seed or
/// length replays with TOVALO_RANDOM_SEED and TOVALO_RANDOM_SECONDS, and the benchmarks soak an hour (README).
/// </summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    const int Seed = 8;
    const int Seconds = 300;
    const string Replay = "TOVALO_RANDOM_SEED={seed} TOVALO_RANDOM_SECONDS={seconds} dotnet test tests/Tovalo.Game.Tests --filter RandomPlay";

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Fact]
    public void Random_play_of_the_whole_game_and_a_relaunch_hold()
    {
        var report = RandomPlayRun.Play(new RandomPlayOptions
        {
            Seed = Setting("TOVALO_RANDOM_SEED", Seed),
            Seconds = Setting("TOVALO_RANDOM_SECONDS", Seconds),
            ReplayCommand = Replay,
        });
        output.WriteLine(report.ToString());
        Assert.True(report.Passed, report.ToString());
        // the player gets into levels and out again, not only round the menu
        Assert.Contains(report.ScenesLoaded.Keys, s => s.StartsWith("Level_", StringComparison.Ordinal));
        Assert.True(report.ScenesLoaded["Main"] > 1, "the player never came back to the menu");
    }

    [Fact]
    public void A_seed_replays_its_run_exactly()
    {
        List<string> Play()
        {
            var trace = new List<string>();
            RandomPlayRun.Play(new RandomPlayOptions { Seed = 7, Seconds = 60, Trace = trace.Add });
            return trace;
        }
        var first = Play();
        Assert.True(first.Count > 20);
        Assert.Equal(first, Play());
    }
}
