// Like the other test assemblies: the host shares the engine's static log and world, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
