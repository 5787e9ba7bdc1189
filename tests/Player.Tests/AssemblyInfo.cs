// The client's managers are process-wide singletons, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
