using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace Tallowfen.Platform.Tests;

public class TransformAnchorTests
{
    [Fact]
    public void ChildFollowsItsAnchorWhenTheParentIsResized()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent").Transform;
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("Child", parent).Transform;
        child.Anchor(new Vector2(1, 1));
        child.SizeDelta = new Vector2(50, 50);
        child.AnchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new Vector3(190, 90, 0), child.LocalPosition);

        parent.SizeDelta = new Vector2(800, 600);

        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
        Assert.Equal(new Vector3(390, 290, 0), child.LocalPosition);
    }

    [Fact]
    public void SettingTheLocalPositionKeepsItUntilTheParentChanges()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent").Transform;
        parent.SizeDelta = new Vector2(400, 200);
        parent.Pivot = new Vector2(0, 0);
        var child = new SceneObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(30, 40, 2);

        Assert.Equal(new Vector3(30, 40, 2), child.LocalPosition);
        Assert.Equal(new Vector2(30 - 200, 40 - 100), child.AnchoredPosition);
        Assert.Equal(new Vector3(30, 40, 2), child.Position);
    }
}
