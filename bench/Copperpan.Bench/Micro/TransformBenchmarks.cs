using System.Numerics;
using BenchmarkDotNet.Attributes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace Copperpan.Bench.Micro;

/// <summary>
/// A transform eight levels deep, as a worker's tag under its floor under the building: its world
/// matrix read while nothing changed (kept), after the root moved (the chain is worked out again),
/// and a worker's step (a position written under which a few children hang).
/// </summary>
public class TransformBenchmarks
{
    private const int Depth = 8;

    private HeadlessHost host = null!;
    private Transform root = null!;
    private Transform leaf = null!;
    private Transform walker = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var t = root = new SceneObject("Root").Transform;
        for (var i = 1; i < Depth; i++)
        {
            t = new SceneObject($"Level{i}", t).Transform;
            t.AnchoredPosition = new Vector2(i * 3, -i * 5);
            t.SizeDelta = new Vector2(400 - (i * 20), 300 - (i * 20));
            t.LocalEulerAngles = new Vector3(0, i % 2 == 0 ? 0 : 180, 0);
        }

        leaf = t;
        walker = leaf.Parent!.Parent!;
        for (var i = 0; i < 4; i++)
        {
            new SceneObject($"Part{i}", walker).Transform.SizeDelta = new Vector2(20, 20);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public Matrix3x2 WorldMatrixKept() => leaf.LocalToWorld;

    [Benchmark]
    public Matrix3x2 WorldMatrixAfterTheRootMoved()
    {
        flip = !flip;
        root.LocalPosition = new Vector3(flip ? 10 : 11, 0, 0);
        return leaf.LocalToWorld;
    }

    /// <summary>A worker's step: its position written, then its parts' matrices read as the renderer would.</summary>
    [Benchmark]
    public Matrix3x2 WorkerStepAndRead()
    {
        flip = !flip;
        walker.LocalPosition = new Vector3(flip ? 40 : 41, 12, 0);
        return walker.GetChild(walker.ChildCount - 1).LocalToWorld;
    }
}
