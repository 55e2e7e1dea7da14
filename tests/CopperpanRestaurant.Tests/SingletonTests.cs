using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace CopperpanRestaurant.Tests;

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

        var e = Assert.Throws<MissingInstanceException>(() => SceneSingleton.Instance);

        Assert.Equal(typeof(SceneSingleton), e.Type);
        Assert.Contains("SceneSingleton", e.Message, StringComparison.Ordinal);
        Assert.Single(Engine.FindAll<SceneSingleton>(includeInactive: true));

        // Once an active one exists it is found.
        hidden.SetActive(true);
        Assert.Same(hidden, SceneSingleton.Instance.SceneObject);
    }

    [Fact]
    public void The_first_active_instance_is_used_and_a_duplicate_goes_unnoticed()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First").AddComponent<SceneSingleton>();
        var second = new SceneObject("Second").AddComponent<SceneSingleton>();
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
        Engine.RegisterScene("WithOne", () => new SceneObject("Placed").AddComponent<SceneSingleton>());
        Engine.LoadScene("WithOne");
        var placed = SceneSingleton.Instance;
        Assert.Equal("Placed", placed.SceneObject.Name);

        Engine.LoadScene("Empty");

        Assert.True(placed.IsDestroyed);
        Assert.Throws<MissingInstanceException>(() => SceneSingleton.Instance);

        Engine.LoadScene("WithOne");
        Assert.Equal("Placed", SceneSingleton.Instance.SceneObject.Name);
    }
}
