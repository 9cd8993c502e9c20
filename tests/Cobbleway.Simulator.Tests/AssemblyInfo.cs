// The games share the log and, through the game's scene-wide lookups, the current world, so the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
