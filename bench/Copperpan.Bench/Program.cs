using Copperpan.Bench;

// A start-up benchmark runs this program again to time its first frame.
if (args.Length is 2 or 3 && args[0] == StartupBench.ChildCommand)
{
    StartupBench.Child(args[1], trace: args.Length == 3 && args[2] == StartupBench.TraceArgument);
    return;
}

// The render and window benchmarks run their bare raylib loop in a process of its own.
if (args.Length > 0 && args[0] == BareLoop.ChildCommand)
{
    Environment.ExitCode = BareLoop.Child(args[1..]);
    return;
}

// The small pieces, by BenchmarkDotNet: "micro", then its own options (--filter *Notation*, --list flat).
if (args.Length > 0 && args[0] == "micro")
{
    Copperpan.Bench.Micro.MicroBenchmarks.Run(args[1..]);
    return;
}

// Benchmarks measure and print. With names on the command line only those run; each area adds its Run here.
// The window ones (render, window, memory, startup) need a display: run them under xvfb-run.
var benches = new (string Name, Action Run)[]
{
    ("engine", EngineBench.Run),
    ("economy", EconomyBench.Run),
    ("building", BuildingBench.Run),
    ("save", SaveBench.Run),
    ("simulator", SimulatorBench.Run),
    ("render", RenderBench.Run),
    ("window", WindowBench.Run),
    ("startup", StartupBench.Run),
    ("memory", MemoryBench.Run),
};

foreach (var (name, run) in benches)
{
    if (args.Length == 0 || args.Contains(name, StringComparer.OrdinalIgnoreCase))
    {
        run();
    }
}
