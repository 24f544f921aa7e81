// the engine is one process-wide static
[assembly: CollectionBehavior(DisableTestParallelization = true)]
