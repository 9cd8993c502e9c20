// Tests share the static current world and the log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
