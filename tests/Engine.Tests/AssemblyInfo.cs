// Engine statics (the world, time, input) are shared: run test classes one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
