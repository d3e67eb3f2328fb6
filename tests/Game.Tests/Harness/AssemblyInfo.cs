// The managers keep process-wide static state: game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
