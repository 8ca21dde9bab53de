// Engine and game statics (the world, managers, static events) are shared: run test classes one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
