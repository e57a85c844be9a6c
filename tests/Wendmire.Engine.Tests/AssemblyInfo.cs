// The engine keeps one current runtime per process; tests that build their own must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
