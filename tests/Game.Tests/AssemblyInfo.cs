// Every test here builds game objects, and the game's hub slots and shared statics are
// process-wide (listed in tests/TestSupport/ProcessWideState.cs), so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
