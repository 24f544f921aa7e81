/*
 * Measures the steady cost of one engine frame, with component updates and waiting routines as the
 * load. Setup fills one headless host and runs it past the start-up frames. Each benchmark call
 * then advances that same host by a batch, and the result is divided by the batch size to read per
 * frame.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

namespace Tovalo.Benchmarks;

/// <summary>An idle scene: 200 components that update, 50 routines that wait; what one frame costs in steady state.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    public const int Frames = 10_000;
    HeadlessHost _host = null!;

    sealed class Idle : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Both waits are shared and yielded again on each pass, so the routines add no wait
        /// objects of their own to the measured allocations.
        /// </summary>
        static readonly WaitForSeconds Short = new(0.05f);
        static readonly WaitForSecondsRealtime Real = new(0.1f);

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Timed());
        }

        static IEnumerator EveryFrame() { while (true) yield return null; }

        static IEnumerator Timed()
        {
            while (true)
            {
                yield return Short;
                yield return Real;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 200; i++) new GameObject("idle" + i).AddComponent<Idle>();
        // Each waiter starts two routines, so 25 waiters give 50.
        for (int i = 0; i < 25; i++) new GameObject("waiter" + i).AddComponent<Waiter>();
        _host.Frame(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleFrame() => _host.Frame(Frames);
}
