/*
 * Checks where LayoutContainer places the children of a list or row and how it sizes the container
 * itself. Each test builds its tree with ViewBuilder under the shared canvas field, sets the
 * container's properties and then calls Host.Step, because the assertions read positions only
 * after a frame has run. World distances are multiplied by Canvas.UnitsPerSceneUnit, which lets
 * them be compared with paddings and sizes given in canvas units.
 */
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
        // The height is 20 + 100 + 10 + 50 + 10 + 80 + 30 = 300: the hidden 999-unit child adds
        // neither its height nor a gap. The width stays at 500, since fitting follows the stacking
        // direction.
        Assert.Equal(new Vector2(500, 300), list.Transform.SizeDelta);
        Assert.Equal([20f, 130f, 190f], TopOffsets(list.Transform));
        Assert.All(new[] { a, b, c }, o => Assert.Equal(list.Transform.WorldRect.Center.X, o.Transform.WorldRect.Center.X, 4));

        c.Transform.SetAsFirstSibling();
        skipped.SetActive(true);
        Host.Step();
        // The order is now C, A, Skipped, B, which sums to 1309. B therefore starts at 220 + 999 +
        // 10 = 1229.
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

        // Positions are measured from the row's left edge: First starts at the padding of 15,
        // Second at 15 + 100 + 5 = 120.
        var left = row.Transform.WorldRect.XMin;
        Assert.Equal(15f, (first.Transform.WorldRect.XMin - left) * Canvas.UnitsPerSceneUnit, 3);
        Assert.Equal(120f, (second.Transform.WorldRect.XMin - left) * Canvas.UnitsPerSceneUnit, 3);
        // Stretching changes only the height here: 200 less 10 above and 10 below gives 180, while
        // the width stays 60. The row itself keeps its size, as FitContent is not set.
        Assert.Equal(new Vector2(60, 180), second.Transform.Size);
        Assert.Equal(row.Transform.WorldRect.Center.Y, second.Transform.WorldRect.Center.Y, 4);
        Assert.Equal(new Vector2(800, 200), row.Transform.SizeDelta);
    }

    /// <summary>The changes after which a list must lay itself out again in the next frame.</summary>
    public static TheoryData<string> Changes() =>
    [
        "a child grows",
        "a child is hidden",
        "a hidden child is shown",
        "a child is added",
        "a child is destroyed",
        "a child moves to the front",
        "a child is moved by hand",
        "the spacing changes",
        "the list turns horizontal",
    ];

    /// <summary>
    /// Each change is made on a settled list and left to the frame loop. The result is then
    /// compared with an explicit Rebuild, so a change that the container fails to notice shows up
    /// as a difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_list_lays_itself_out_again_after_a_change_as_a_full_layout_would(string change)
    {
        var list = Node(canvas, "List", 500, 10);
        var layout = list.AddComponent<LayoutContainer>();
        layout.Spacing = 10;
        layout.PaddingTop = 20;
        layout.FitContent = true;
        var a = Node(list.Transform, "A", 300, 100);
        var hidden = Node(list.Transform, "Hidden", 300, 70);
        hidden.SetActive(false);
        var b = Node(list.Transform, "B", 300, 50);
        Host.Step(2);
        // B is the child to watch because it survives every case, whereas A is destroyed in one of
        // them. For example, when A grows to 140 the fitted height goes from 180 to 220.
        var before = (list.Transform.SizeDelta, b.Transform.WorldRect);

        switch (change)
        {
            case "a child grows": a.Transform.SizeDelta = new Vector2(300, 140); break;
            case "a child is hidden": a.SetActive(false); break;
            case "a hidden child is shown": hidden.SetActive(true); break;
            case "a child is added": Node(list.Transform, "C", 300, 30); break;
            case "a child is destroyed": Engine.Destroy(a); break;
            case "a child moves to the front": b.Transform.SetAsFirstSibling(); break;
            case "a child is moved by hand": b.Transform.AnchoredPosition += new Vector2(40, 40); break;
            case "the spacing changes": layout.Spacing = 25; break;
            case "the list turns horizontal": layout.Direction = LayoutDirection.Horizontal; break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }

        // A destroyed child leaves at the end of its frame, so the layout sees it gone in the next.
        Host.Step(2);
        // Size and places are copied before Rebuild runs; read afterwards, they would be compared
        // with themselves.
        var size = list.Transform.SizeDelta;
        var places = list.Transform.Children.Select(c => c.WorldRect).ToArray();

        // A hand-moved child is put back; every other change moves something.
        Assert.Equal(change == "a child is moved by hand", before == (size, b.Transform.WorldRect));
        layout.Rebuild();
        Assert.Equal(list.Transform.SizeDelta, size);
        Assert.Equal(list.Transform.Children.Select(c => c.WorldRect).ToArray(), places);
    }
}
