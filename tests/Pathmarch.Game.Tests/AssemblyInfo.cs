// Every test builds its own world and the game reaches it through static access points, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
