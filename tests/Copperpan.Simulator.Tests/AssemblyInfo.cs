// The exact engine drives the one engine of the process (scenes, time, log, stores, SDKs).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
