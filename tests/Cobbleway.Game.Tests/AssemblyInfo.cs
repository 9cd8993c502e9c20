// Tests share the static current world, the log and the event bus, so they run one at a time,
// each starting from a quiet bus.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Cobbleway.Game.Tests.IsolatedWorld]
