// Every test builds its own world and the facades read the current one, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
