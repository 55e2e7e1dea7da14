namespace Copperpan.Headless.Tests;

/// <summary>
/// Tests whose outcome hangs on the wall clock of child processes (a kill after so many
/// milliseconds): they run on their own, after the parallel ones, so the others' load does not
/// move their timing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "Wall clock";
}
