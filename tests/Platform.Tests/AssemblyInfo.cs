// World.Current is process-wide, as the game wants it: engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
