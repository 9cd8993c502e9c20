// The simulator's own tests start their games from one thread at a time; the games inside may use many.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
