// The engine keeps its world, clock and input in process-wide state, so test classes of this
// assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
