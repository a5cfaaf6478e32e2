// The engine keeps one current world per thread and the game keeps static single instances,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
