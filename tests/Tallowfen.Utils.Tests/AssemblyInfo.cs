// Every test drives the one engine of the process and the libraries' static state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
