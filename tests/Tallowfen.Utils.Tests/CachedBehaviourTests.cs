/*
 * Checks the static accessor that CachedBehaviour gives its subclass: how it finds the component,
 * what a duplicate causes and when the registration ends. Each test creates its own HeadlessHost
 * for the scene objects, and calls Step where a destruction has to take effect.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Utils.Behaviours;

namespace Tallowfen.Utils.Tests;

public sealed class CachedPanel : CachedBehaviour<CachedPanel>
{
}

public sealed class CachedBehaviourTests
{
    [Fact]
    public void The_accessor_finds_a_component_on_an_inactive_object_and_never_creates_one()
    {
        using var host = new HeadlessHost();
        // The failed access comes first, so the checks after it show that it left no component
        // behind.
        var missing = Assert.Throws<MissingInstanceException>(() => CachedPanel.Instance);
        Assert.Equal(typeof(CachedPanel), missing.Type);
        Assert.Contains("There is no CachedPanel in the loaded scenes", missing.Message, StringComparison.Ordinal);
        Assert.False(CachedPanel.Exists);
        Assert.Empty(Engine.FindAll<CachedPanel>(includeInactive: true));

        var obj = new SceneObject("Panel");
        // The object is switched off before the component is added, so the component has never
        // been on an active object when the accessor looks for it.
        obj.SetActive(false);
        var panel = obj.AddComponent<CachedPanel>();

        Assert.Same(panel, CachedPanel.Instance);
        Assert.True(CachedPanel.Exists);
    }

    [Fact]
    public void A_second_component_logs_the_duplicate_error_and_is_destroyed_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var first = a.AddComponent<CachedPanel>();
        using var log = Log.Capture();
        var b = new SceneObject("B");
        b.AddComponent<CachedPanel>();

        // The error is logged during AddComponent, before any frame runs, while B itself lives
        // until the step below.
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("CachedBehaviour<CachedPanel> already exists! Existing Object: A. Destroying new object B", error.Message);
        Assert.Same(a, error.Context);
        Assert.False(b.IsDestroyed);

        host.Step();

        Assert.True(b.IsDestroyed);
        Assert.Same(first, CachedPanel.Instance);
        Assert.False(a.SurvivesSceneLoads);
    }

    [Fact]
    public void Destroying_the_registered_component_unregisters_it()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Panel");
        obj.AddComponent<CachedPanel>();

        // Destroy only marks the object; the step completes the removal, after which the accessor
        // must throw again.
        Engine.Destroy(obj);
        host.Step();

        Assert.False(CachedPanel.Exists);
        Assert.Throws<MissingInstanceException>(() => CachedPanel.Instance);
    }
}
