// Plays run the game in this process, and the game keeps process-wide state: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
