// The visual check starts a window in a child process; run the test classes one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
