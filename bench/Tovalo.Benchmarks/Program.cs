using BenchmarkDotNet.Running;

if (args is ["--ad-stall", ..]) Tovalo.Benchmarks.AdConfigStallProbe.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Tovalo.Benchmarks.EngineFrameBenchmark).Assembly).Run(args);
