// Game components keep process-wide state (singletons, static flags), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
