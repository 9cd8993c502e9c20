// Tests share the static current world, the log and the event bus, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
