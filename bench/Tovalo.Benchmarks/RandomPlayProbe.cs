using System.Diagnostics;
using System.Globalization;
using Tovalo.Engine;
using Tovalo.RandomPlay;

namespace Tovalo.Benchmarks;

/// <summary>
/// A timed headless run (not a BenchmarkDotNet job): the game tests' seeded random play of the whole game with all its
/// checks, for the seconds of game time given (an hour soaks it), then the relaunch; prints what it found, the wall
/// time, the managed memory and the live UI objects of the first and the last tenth, and the slowest frame and the
/// 99th percentile (of every frame, and of those after the first three seconds, which load every package). Run with
/// <c>-- --random-play [SECONDS] [--seed N] [--trace]</c>; the exit status is 1 when it found a fault.
/// </summary>
public static class RandomPlayProbe
{
    const double StartSeconds = 3;

    public static int Run(string[] args)
    {
        double seconds = 3600;
        int? seed = null;
        bool trace = false;
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--trace") trace = true;
            else if (args[i] == "--set" && i + 1 < args.Length && args[i + 1].IndexOf('=') is > 0 and var eq)
            {
                settings[args[i + 1][..eq]] = args[i + 1][(eq + 1)..];
                i++;
            }
            else seconds = double.Parse(args[i], CultureInfo.InvariantCulture);
        }
        // a soak without a seed plays a new one each time; the seed it took is printed and replays it
        seed ??= Random.Shared.Next();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"random play, seed {seed}, {seconds} s of game time"));
        // histograms, not lists: what the run measures must not be what fills the managed heap
        var all = new FrameTimes();
        var afterStart = new FrameTimes();
        var watch = new Stopwatch();
        var wall = Stopwatch.StartNew();
        var report = RandomPlayRun.Play(new RandomPlayOptions
        {
            Seed = seed.Value,
            Seconds = seconds,
            Settings = settings,
            ReplayCommand = "dotnet run -c Release --project bench/Tovalo.Benchmarks -- --random-play {seconds} --seed {seed} --trace",
            RunFrame = frame =>
            {
                watch.Restart();
                frame();
                double ms = watch.Elapsed.TotalMilliseconds;
                all.Add(ms);
                if (Time.RealtimeSinceStartup > StartSeconds) afterStart.Add(ms);
            },
            Trace = trace ? Console.WriteLine : null,
            Progress = line => Console.WriteLine("  " + line),
        });
        wall.Stop();
        Console.WriteLine(report);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wall time {wall.Elapsed.TotalSeconds:F1} s for {all.Count} frames (the memory samples' collections included); {all}; after the first {StartSeconds} s of each launch: {afterStart}"));
        return report.Passed ? 0 : 1;
    }

    /// <summary>Frame times in 10 µs steps up to 250 ms, the slowest kept exactly.</summary>
    sealed class FrameTimes
    {
        const double Step = 0.01;
        readonly int[] _counts = new int[25_000];
        double _sum, _max;

        public int Count { get; private set; }

        public void Add(double ms)
        {
            _counts[Math.Min(_counts.Length - 1, (int)(ms / Step))]++;
            Count++;
            _sum += ms;
            _max = Math.Max(_max, ms);
        }

        double Percentile(double p)
        {
            long wanted = (long)Math.Ceiling(Count * p), seen = 0;
            for (int i = 0; i < _counts.Length; i++)
                if ((seen += _counts[i]) >= wanted) return (i + 1) * Step;
            return _max;
        }

        public override string ToString() => Count == 0 ? "no frames" : string.Create(CultureInfo.InvariantCulture,
            $"slowest frame {_max:F2} ms, 99th percentile {Percentile(0.99):F2} ms, mean {_sum / Count:F3} ms");
    }
}
