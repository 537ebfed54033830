// Game components keep static accessors and a static coin event, so scenarios must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
