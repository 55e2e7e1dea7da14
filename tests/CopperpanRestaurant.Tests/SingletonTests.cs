/*
 * Covers two ways a scene component offers a static Instance. Singleton types look for an active
 * object on access, while the registered types take their place on creation and refuse a second
 * one. Each test starts its own HeadlessHost, creates scene objects, and then checks Instance,
 * Exists and the exception for a missing instance. Work left for the end of a frame is seen only
 * after host.Step.
 */
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace CopperpanRestaurant.Tests;

/// <summary>
/// A bare singleton type, so that what the tests see comes from the base class alone.
/// </summary>
public sealed class SceneSingleton : Singleton<SceneSingleton>
{
}

public sealed class SingletonTests
{
    [Fact]
    public void An_instance_on_an_inactive_object_is_not_found_and_the_error_names_the_type()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<SceneSingleton>();
        hidden.SetActive(false);

        Assert.False(SceneSingleton.Exists);
        var e = Assert.Throws<MissingInstanceException>(() => SceneSingleton.Instance);

        Assert.Equal(typeof(SceneSingleton), e.Type);
        Assert.Contains("SceneSingleton", e.Message, StringComparison.Ordinal);
        // The object is there when inactive ones are counted, so it was its inactive state that
        // hid it, not a failed creation.
        Assert.Single(Engine.FindAll<SceneSingleton>(includeInactive: true));

        // Once an active one exists it is found.
        hidden.SetActive(true);
        // The failed access above must leave nothing behind that blocks a later search.
        Assert.True(SceneSingleton.Exists);
        Assert.Same(hidden, SceneSingleton.Instance.SceneObject);
    }

    [Fact]
    public void The_first_active_instance_is_used_and_a_duplicate_goes_unnoticed()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First").AddComponent<SceneSingleton>();
        var second = new SceneObject("Second").AddComponent<SceneSingleton>();
        // Capturing starts after both objects exist, so the empty log speaks for the access and
        // the following frame, not for the creation.
        using var log = Log.Capture();

        Assert.Same(first, SceneSingleton.Instance);

        host.Step();
        Assert.Empty(log.Entries);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void After_its_scene_unloads_the_next_access_finds_again_or_names_the_missing_type()
    {
        using var host = new HeadlessHost();
        Engine.RegisterScene("Empty", () => { });
        // The builder makes a new object on each load, so the second load of this scene gives
        // another instance with the same name.
        Engine.RegisterScene("WithOne", () => new SceneObject("Placed").AddComponent<SceneSingleton>());
        Engine.LoadScene("WithOne");
        var placed = SceneSingleton.Instance;
        Assert.Equal("Placed", placed.SceneObject.Name);

        Engine.LoadScene("Empty");

        Assert.True(placed.IsDestroyed);
        // The access before the unload had already found an instance; a destroyed one must not be
        // handed out again.
        Assert.Throws<MissingInstanceException>(() => SceneSingleton.Instance);

        Engine.LoadScene("WithOne");
        Assert.Equal("Placed", SceneSingleton.Instance.SceneObject.Name);
    }
}

/// <summary>The scene components that register themselves when created and are never found or made.</summary>
public sealed class RegisteredInstanceTests
{
    /// <summary>
    /// Instance and Exists are functions because they have to be read at a chosen moment of the
    /// test: reading Instance while the list is built would throw. Name must equal the class name,
    /// as it is compared with the type and the message of the exception.
    /// </summary>
    public sealed record Kind(string Name, Func<SceneObject, Component> Add, Func<object> Instance, Func<bool> Exists)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Kind> Kinds() =>
    [
        new("BoostManager", o => o.AddComponent<BoostManager>(), () => BoostManager.Instance, () => BoostManager.Exists),
        new("Notification", o => o.AddComponent<Notification>(), () => Notification.Instance, () => Notification.Exists),
        new("Inventory", o => o.AddComponent<Inventory>(), () => Inventory.Instance, () => Inventory.Exists),
        new("KitchenPopup", o => o.AddComponent<KitchenPopup>(), () => KitchenPopup.Instance, () => KitchenPopup.Exists),
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Before_one_is_created_the_access_names_the_type_and_Exists_is_false(Kind kind)
    {
        // A registration surviving from an earlier case would make the next assertion fail, so
        // this also checks that cases do not affect each other.
        using var host = new HeadlessHost();

        Assert.False(kind.Exists());
        var e = Assert.Throws<MissingInstanceException>(kind.Instance);
        Assert.Equal(kind.Name, e.Type.Name);
        Assert.StartsWith($"There is no {kind.Name}: ", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_one_registers_a_second_destroys_its_own_object_silently_and_destroying_the_first_ends_it(Kind kind)
    {
        using var host = new HeadlessHost();
        var first = kind.Add(new SceneObject("First"));
        // Declared outside the block because it is checked after the log capture has ended.
        Component second;
        using (var log = Log.Capture())
        {
            // The creation step refuses it; the object goes at the end of the frame.
            second = kind.Add(new SceneObject("Second"));
            Assert.Empty(log.Entries);
        }

        host.Step();
        // Checked after the frame has ended, so removing the refused object must not clear the
        // first one's registration.
        Assert.Same(first, kind.Instance());
        Assert.True(second.SceneObject.IsDestroyed);

        Engine.Destroy(first.SceneObject);
        // The destroyed object is only expected to be gone after this step.
        host.Step();
        Assert.False(kind.Exists());
        Assert.Throws<MissingInstanceException>(kind.Instance);
    }
}
