// The run-scoped statics of the game and the platform are per process: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
