// Each test starts a desktop process (and builds a world to project the gallery), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
