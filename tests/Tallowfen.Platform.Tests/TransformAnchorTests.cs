/*
 * Pins down how a Transform's LocalPosition and AnchoredPosition follow from each other through
 * the parent's size and pivot. A HeadlessHost is opened before the first SceneObject and disposed
 * when the test ends. Each test sizes the parent, places a child through one of the two properties
 * and reads the other back.
 */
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
        // The anchor (1, 1) is the parent's top right corner, (200, 100) from the centre of a 400
        // by 200 parent, so an offset of -10 gives (190, 90). At 800 by 600 the corner is (400,
        // 300), giving (390, 290).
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
        // With the parent's pivot at its lower left corner, the child's central anchor lies at
        // (200, 100), so the offset is (-170, -60).
        Assert.Equal(new Vector2(30 - 200, 40 - 100), child.AnchoredPosition);
        Assert.Equal(new Vector3(30, 40, 2), child.Position);
    }
}

public class TransformRoundTripTests
{
    [Theory]
    [InlineData(0.1f, 0.7f, 123.456f, -0.001f)]
    [InlineData(1f, 0f, 1e-3f, 98765.43f)]
    public void ALocalPositionWrittenIsReadBackExactly(float anchorX, float pivotY, float x, float y)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent").Transform;
        parent.SizeDelta = new Vector2(1080.3f, 333.7f);
        parent.Pivot = new Vector2(0.3f, pivotY);
        var child = new SceneObject("Child", parent).Transform;
        child.Anchor(new Vector2(anchorX, 0.25f), new Vector2(0.5f, 0.5f));
        var p = new Vector3(x, y, 0);

        child.LocalPosition = p;

        // The comparison has no tolerance. Near an anchor offset in the hundreds, floats are about
        // 0.00003 or more apart, so a local x of 0.001 could not survive being subtracted from it
        // and added back.
        Assert.Equal(p, child.LocalPosition);
    }
}
