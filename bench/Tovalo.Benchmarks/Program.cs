/*
 * Chooses a probe by the first argument, or else hands the arguments to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["--ad-stall", ..]) Tovalo.Benchmarks.AdConfigStallProbe.Run();
else if (args is ["--more-games", ..]) Tovalo.Benchmarks.MoreGamesProbe.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Tovalo.Benchmarks.EngineFrameBenchmark).Assembly).Run(args);
