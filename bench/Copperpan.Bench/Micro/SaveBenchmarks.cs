using BenchmarkDotNet.Attributes;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;

namespace Copperpan.Bench.Micro;

/// <summary>A 30-floor game with a manager at every location written as the save's text, and read back.</summary>
public class SaveBenchmarks
{
    private Database database = null!;
    private DatabaseStore store = null!;
    private string text = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        database = BuildingBench.FullBuilding(30);
        store = new DatabaseStore(ConfigurationLoader.Shared);
        text = DatabaseStore.Serialize(database);
    }

    [Benchmark]
    public int Write() => DatabaseStore.Serialize(database).Length;

    [Benchmark]
    public int Read() => store.Read(text, out _).CurrentRestaurant.kitchen.Count;
}
