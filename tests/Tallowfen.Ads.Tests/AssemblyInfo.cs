// The engine, the SDK and the single instances are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
