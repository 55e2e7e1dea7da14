// Every test here drives the one engine of the process (scenes, time, log, stores).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
