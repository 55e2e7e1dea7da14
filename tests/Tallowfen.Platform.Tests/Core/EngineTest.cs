using net.Tallowfen.Platform.Hosting;

namespace Tallowfen.Platform.Tests.Core;

/// <summary>A fresh engine on a headless host for every test, and an empty event list.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Host = new HeadlessHost();
        Probe.Events.Clear();
    }

    internal HeadlessHost Host { get; }

    public virtual void Dispose() => Host.Dispose();
}
