using Copperpan.Bench;

// Benchmarks measure and print. With names on the command line only those run; each area adds its Run here.
var benches = new (string Name, Action Run)[]
{
    ("engine", EngineBench.Run),
    ("economy", EconomyBench.Run),
    ("render", RenderBench.Run),
    ("building", BuildingBench.Run),
};

foreach (var (name, run) in benches)
{
    if (args.Length == 0 || args.Contains(name, StringComparer.OrdinalIgnoreCase))
    {
        run();
    }
}
