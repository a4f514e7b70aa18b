using Xunit;

// The engine keeps one current world per process; tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
