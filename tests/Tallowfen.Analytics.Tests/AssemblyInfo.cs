// The engine, the stand-in SDKs and the settings assets are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
