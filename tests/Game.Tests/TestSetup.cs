// Levels keep their singletons and the skip flag in static fields, as the game does: one level at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
