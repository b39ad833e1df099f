// The game keeps static state (store instance, service slots, settings, runner): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
