// Test classes run in parallel: every runtime is its own game. What the whole process shares is in the ProcessWide collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
