/*
 * Picks a timed probe by the first argument alone; any other command line goes whole to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["--ad-stall", ..]) Tovalo.Benchmarks.AdConfigStallProbe.Run();
else if (args is ["--more-games", ..]) Tovalo.Benchmarks.MoreGamesProbe.Run();
else if (args is ["--random-play", ..]) return Tovalo.Benchmarks.RandomPlayProbe.Run(args);
else if (args is ["--frames", ..]) Tovalo.Benchmarks.SteadyFramesProbe.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120);
else BenchmarkSwitcher.FromAssembly(typeof(Tovalo.Benchmarks.EngineFrameBenchmark).Assembly).Run(args);
// Not reached after --random-play, which returns its own status: 1 when its report did not pass.
return 0;
