// The game's singletons and the data folder's override are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
