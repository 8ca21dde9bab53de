// The console, the SDK and the engine are static facades: run test classes one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
