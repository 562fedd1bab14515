// The game keeps process-wide state and the log is process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
