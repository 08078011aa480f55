// Test classes run in parallel: every runtime is its own game, and the window tests start the game as a process of its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
