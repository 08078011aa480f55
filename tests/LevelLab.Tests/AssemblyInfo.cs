// The game's level check registers templates in process-wide statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
