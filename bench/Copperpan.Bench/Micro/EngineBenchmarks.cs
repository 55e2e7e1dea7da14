using BenchmarkDotNet.Attributes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace Copperpan.Bench.Micro;

/// <summary>
/// The update list taking newcomers: a scene of 2,000 updating behaviours, into which some
/// objects with a behaviour come, run a frame and leave again (a delivery's coins, a pop-up's
/// rows). The bare two frames without newcomers are the baseline; the difference is the list's
/// work, which should grow with the newcomers and not with the 2,000.
/// </summary>
public class EngineBenchmarks
{
    private const int Behaviours = 2000;

    private readonly List<SceneObject> newcomers = [];
    private HeadlessHost host = null!;
    private SceneObject parent = null!;

    [Params(1, 40)]
    public int Newcomers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        parent = new SceneObject("Parent");
        for (var i = 0; i < Behaviours; i++)
        {
            new SceneObject($"Resident{i}", parent.Transform).AddComponent<Ticker>();
        }

        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void TwoFrames() => host.Step(2);

    [Benchmark]
    public void TwoFramesWithNewcomers()
    {
        for (var i = 0; i < Newcomers; i++)
        {
            var obj = new SceneObject("Newcomer", parent.Transform);
            obj.AddComponent<Ticker>();
            newcomers.Add(obj);
        }

        host.Step();
        foreach (var obj in newcomers)
        {
            Engine.Destroy(obj);
        }

        newcomers.Clear();
        host.Step();
    }

    /// <summary>What the frame's own services cost to read: the frame time, as every moving thing does.</summary>
    [Benchmark]
    public float FrameTimeRead() => Time.DeltaTime;

    /// <summary>A behaviour with the least an update can do.</summary>
    public sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        protected override void Update() => Ticks++;
    }
}
