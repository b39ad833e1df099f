// The engine keeps one running host per process, so tests that create hosts run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
