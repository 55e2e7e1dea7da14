using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using Tallowfen.Platform.Tests.Core;

namespace Tallowfen.Platform.Tests.Views;

/// <summary>What an object keeps of its components for drawing follows every change of its component list.</summary>
public sealed class ViewPartsTests : EngineTest
{
    [Fact]
    public void The_parts_follow_each_component_added_and_destroyed()
    {
        var o = new SceneObject("View", Canvas.Create("Canvas").Transform);
        Assert.Null(o.ViewParts.Graphic);

        var image = o.AddComponent<Image>();
        Assert.Same(image, o.ViewParts.Graphic);
        Assert.False(o.ViewParts.Several);

        var mask = o.AddComponent<Mask>();
        var outline = o.AddComponent<Outline>();
        var group = o.AddComponent<CanvasGroup>();
        var button = o.AddComponent<Button>();
        Assert.Equal((mask, outline, group, button), (o.ViewParts.Mask, o.ViewParts.Outline, o.ViewParts.Group, o.ViewParts.Button));
        Assert.False(o.ViewParts.Several);

        // A second graphic, group or button: the object's list is read instead.
        o.AddComponent<Label>();
        Assert.True(o.ViewParts.Several);

        Engine.Destroy(mask);
        Host.Step(1);
        Assert.Null(o.ViewParts.Mask);
        Assert.Same(outline, o.ViewParts.Outline);
    }
}
