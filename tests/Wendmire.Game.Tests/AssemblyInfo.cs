// The game keeps its session state in statics, as the engine keeps one current runtime; tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
