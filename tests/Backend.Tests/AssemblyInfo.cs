// The backend's tests open windows, in this process and in the games they start, on one display;
// several at once make the X server refuse connections and take each other's focus, so they run
// one at a time. The state they share is listed in tests/TestSupport/ProcessWideState.cs.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
