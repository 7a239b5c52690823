// Game classes keep their shared state in statics, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
