// The managers are process-wide singletons, so their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
