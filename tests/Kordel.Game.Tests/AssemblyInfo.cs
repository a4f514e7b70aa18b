using Xunit;

// The engine keeps one current world per process, so tests that run hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
