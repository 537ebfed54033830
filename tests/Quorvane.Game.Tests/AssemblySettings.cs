// Managers reach each other through static accessors, so scenes of different tests must not run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
