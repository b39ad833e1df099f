// The game keeps static state (store instance, service slots, settings, runner): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// What a test leaves in the game's process-wide state is cleared before the next test runs.
[assembly: Vinedash.Game.Tests.ResetProcessState]
