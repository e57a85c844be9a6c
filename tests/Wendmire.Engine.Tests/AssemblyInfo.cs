// The engine keeps one static current runtime, so tests that create runtimes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
