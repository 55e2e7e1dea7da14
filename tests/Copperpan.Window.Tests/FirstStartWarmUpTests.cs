using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Desktop.Rendering;

namespace Copperpan.Window.Tests;

/// <summary>
/// The warm-up of a first start: it finds the collections over our value types from the fields of
/// the host's and the engine's assemblies, private ones included, and runs every one it finds (a
/// helper that throws would end the warm-up at that collection, silently). No display needed.
/// </summary>
public sealed class FirstStartWarmUpTests
{
    [Fact]
    public void ItFindsTheRenderersPrivateCollectionsAndRunsEveryCollectionItFinds()
    {
        var found = FirstStartWarmUp.Collections([typeof(DesktopHost).Assembly, typeof(EngineInstance).Assembly]);

        // The batch's list of commands (a private record struct) and a table keyed by a class, run over object.
        Assert.Contains(found, c => c.Helper.Name == "RunList" && c.Arguments[0].FullName == typeof(QuadBatch).FullName + "+Command");
        Assert.Contains(found, c => c.Helper.Name == "RunDictionary" && c.Arguments[0] == typeof(object) && c.Arguments[1].IsValueType);
        FirstStartWarmUp.Run(found);
    }
}
