// Every test runs its own service and peers that step as fast as the machine allows; running them side by side
// would only make each slower and their timing less alike.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
