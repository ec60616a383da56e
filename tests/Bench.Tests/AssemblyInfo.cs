// The benchmark cases run in processes of their own, started by the one test.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
