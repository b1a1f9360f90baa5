// The engine and the game keep static references to the running world, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
