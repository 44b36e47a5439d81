// The engine keeps one current world per process, so tests of an assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
