// Raylib is one global window per process: window tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
