using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using Tallowfen.Platform.Tests.Core;
using static Tallowfen.Platform.Tests.Views.ViewBuilder;

namespace Tallowfen.Platform.Tests.Views;

public sealed class LayoutContainerTests : EngineTest
{
    private readonly Transform canvas = Canvas.Create("Canvas").Transform;

    /// <summary>Distance in canvas units from the top of the list to the top of each child.</summary>
    private static float[] TopOffsets(Transform list) =>
        [.. list.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => MathF.Round((list.WorldRect.YMax - c.WorldRect.YMax) * Canvas.UnitsPerSceneUnit, 3))];

    [Fact]
    public void A_vertical_list_stacks_its_shown_children_in_child_order_and_fits_its_height_to_them()
    {
        var list = Node(canvas, "List", 500, 10);
        var layout = list.AddComponent<LayoutContainer>();
        layout.PaddingTop = 20;
        layout.PaddingBottom = 30;
        layout.Spacing = 10;
        layout.FitContent = true;
        var a = Node(list.Transform, "A", 300, 100);
        var skipped = Node(list.Transform, "Skipped", 300, 999);
        skipped.SetActive(false);
        var b = Node(list.Transform, "B", 300, 50);
        var c = Node(list.Transform, "C", 300, 80);

        Host.Step();
        Assert.Equal(new Vector2(500, 300), list.Transform.SizeDelta);
        Assert.Equal([20f, 130f, 190f], TopOffsets(list.Transform));
        Assert.All(new[] { a, b, c }, o => Assert.Equal(list.Transform.WorldRect.Center.X, o.Transform.WorldRect.Center.X, 4));

        c.Transform.SetAsFirstSibling();
        skipped.SetActive(true);
        Host.Step();
        Assert.Equal(20 + 80 + 10 + 100 + 10 + 999 + 10 + 50 + 30, list.Transform.SizeDelta.Y);
        Assert.Equal([20f, 110f, 220f, 1229f], TopOffsets(list.Transform));
    }

    [Fact]
    public void A_horizontal_row_places_children_left_to_right_and_can_stretch_them_to_its_height()
    {
        var row = Node(canvas, "Row", 800, 200);
        var layout = row.AddComponent<LayoutContainer>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.PaddingLeft = 15;
        layout.PaddingTop = 10;
        layout.PaddingBottom = 10;
        layout.Spacing = 5;
        layout.StretchChildren = true;
        var first = Node(row.Transform, "First", 100, 40);
        var second = Node(row.Transform, "Second", 60, 40);

        Host.Step();

        var left = row.Transform.WorldRect.XMin;
        Assert.Equal(15f, (first.Transform.WorldRect.XMin - left) * Canvas.UnitsPerSceneUnit, 3);
        Assert.Equal(120f, (second.Transform.WorldRect.XMin - left) * Canvas.UnitsPerSceneUnit, 3);
        Assert.Equal(new Vector2(60, 180), second.Transform.Size);
        Assert.Equal(row.Transform.WorldRect.Center.Y, second.Transform.WorldRect.Center.Y, 4);
        Assert.Equal(new Vector2(800, 200), row.Transform.SizeDelta);
    }
}
