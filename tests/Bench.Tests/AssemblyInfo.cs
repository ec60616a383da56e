// The benchmarks set the engine's process-wide values up: one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
