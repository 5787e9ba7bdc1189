// The current world and the log hook are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
