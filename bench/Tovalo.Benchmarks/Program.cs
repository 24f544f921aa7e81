using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Tovalo.Benchmarks.EngineFrameBenchmark).Assembly).Run(args);
