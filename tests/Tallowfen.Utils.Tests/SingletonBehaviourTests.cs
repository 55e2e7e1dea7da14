/*
 * Exercises SingletonBehaviour through a small derived service that counts how often its own
 * set-up ran. The tests cover refusing a duplicate, creation through the accessor, survival of a
 * scene load and unregistering on destruction. Each test opens a HeadlessHost before it touches
 * scene objects, because the registered instance belongs to the current engine instance.
 * Destruction is deferred, so the tests check the state before and after host.Step().
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Utils.Behaviours;

namespace Tallowfen.Utils.Tests;

public sealed class LongLivedService : SingletonBehaviour<LongLivedService>
{
    public int ownSetUps;

    // Mirrors how the services extend the creation step: base first, then only on the registered one.
    protected override void Awake()
    {
        base.Awake();
        if (Instance == this)
        {
            ownSetUps++;
        }
    }
}

public sealed class SingletonBehaviourTests
{
    [Fact]
    public void A_second_instance_logs_the_duplicate_error_and_is_destroyed_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var first = a.AddComponent<LongLivedService>();
        using var log = Log.Capture();
        var b = new SceneObject("B");
        var second = b.AddComponent<LongLivedService>();

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Singleton<LongLivedService> already exists! Existing Object: A. Destroying new object B", error.Message);
        Assert.Same(a, error.Context);
        // Awake has already refused the duplicate, but its object stays alive until the frame
        // ends.
        Assert.False(b.IsDestroyed);
        // Awake ran on the refused component too; Instance was still the first one, so the guarded
        // increment was skipped.
        Assert.Equal(0, second.ownSetUps);

        host.Step();

        Assert.True(b.IsDestroyed);
        Assert.True(LongLivedService.Exists);
        Assert.Same(first, LongLivedService.Instance);
        Assert.Equal(1, first.ownSetUps);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void The_accessor_creates_one_instance_on_its_own_object_after_one_warning()
    {
        using var host = new HeadlessHost();

        // Not yet created (its object is inactive), so the accessor does not know it.
        var hidden = new SceneObject("Hidden");
        // Deactivating must come before AddComponent, otherwise Awake would run at once and claim
        // the slot.
        hidden.SetActive(false);
        hidden.AddComponent<LongLivedService>();
        using var log = Log.Capture();

        var created = LongLivedService.Instance;
        var again = LongLivedService.Instance;

        Assert.Same(created, again);
        Assert.Equal("LongLivedService-Singleton", created.SceneObject.Name);
        // Single over the whole log also shows that the second access was silent and that the new
        // object, having no parent, drew no root-object warning.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("Singleton-Instance for LongLivedService does not exist. Created", warning.Message);
        Assert.Same(created.SceneObject, warning.Context);
        Assert.True(created.SceneObject.SurvivesSceneLoads);
        // The count is 1 because base.Awake registers the component while the accessor is still
        // creating it, so the Instance check in Awake finds it.
        Assert.Equal(1, created.ownSetUps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_service_on_a_child_object_survives_a_scene_load_with_its_root_only_when_asked(bool hasRootObject)
    {
        using var host = new HeadlessHost();
        Engine.RegisterScene("Next", () => { });
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        using var log = Log.Capture();
        LongLivedService service;
        // The build scope holds Awake back until it is disposed, so hasRootObject is set before
        // Awake reads it.
        using (Engine.BeginBuild())
        {
            service = child.AddComponent<LongLivedService>();
            service.hasRootObject = hasRootObject;
        }

        var warnings = log.Messages(LogLevel.Warning).ToList();
        if (hasRootObject)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal(["Singleton<LongLivedService> on Child is not a root-object. Did you mean to set HasRootObject?"], warnings);
        }

        // Only one object is marked: Root when the flag is true, Child itself when it is false.
        Assert.Equal(hasRootObject, root.SurvivesSceneLoads);
        Assert.Equal(!hasRootObject, child.SurvivesSceneLoads);

        Engine.LoadScene("Next");

        // Without the flag the child outlives its destroyed parent; with it, the child is kept
        // because its root is.
        Assert.Equal(!hasRootObject, root.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(service, LongLivedService.Instance);
    }

    [Fact]
    public void Destroying_the_registered_instance_unregisters_it()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Service");
        var service = obj.AddComponent<LongLivedService>();

        Engine.Destroy(obj);
        // The slot is released in OnDestroy, which has not run yet.
        Assert.True(LongLivedService.Exists);
        host.Step();

        Assert.False(LongLivedService.Exists);
        // This read creates a replacement, so the Exists check has to come before it.
        Assert.NotSame(service, LongLivedService.Instance);
    }
}
