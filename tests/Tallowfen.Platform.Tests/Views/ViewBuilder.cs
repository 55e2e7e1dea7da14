/*
 * Creates scene objects and layers components on them for tests to act on. Node makes the bare
 * object with its size and offset, Panel adds an Image to it, Button adds a Button to a Panel, and
 * Scroller combines these into a scroll view. The caller supplies the parent, so the new objects
 * join the caller's canvas.
 */
using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Tallowfen.Platform.Tests.Views;

/// <summary>Small view trees for the input and layout tests, placed from the canvas centre.</summary>
internal static class ViewBuilder
{
    public static Vector2 Centre { get; } = new(Canvas.Width / 2f, Canvas.Height / 2f);

    public static SceneObject Node(Transform parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SizeDelta = new Vector2(width, height);
        obj.Transform.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    public static Image Panel(Transform parent, string name, float width, float height, float x = 0, float y = 0) =>
        Node(parent, name, width, height, x, y).AddComponent<Image>();

    /// <summary>A button with its image; <paramref name="clicks"/> gets the button's name on every click.</summary>
    public static Button Button(Transform parent, string name, List<string> clicks, float width, float height, float x = 0, float y = 0)
    {
        var image = Panel(parent, name, width, height, x, y);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A 600 × 600 scroll view at the centre whose 1500-unit content holds one button near its top.</summary>
    public static ScrollView Scroller(Transform parent, List<string> clicks, out Button item)
    {
        var image = Panel(parent, "Scroll", 600, 600);
        var scroll = image.SceneObject.AddComponent<ScrollView>();
        var viewport = new SceneObject("Viewport", image.Transform);
        viewport.Transform.Stretch();
        viewport.AddComponent<Mask>();
        var content = new SceneObject("Content", viewport.Transform);
        // Anchors on both top corners tie the content's width to the viewport, so a SizeDelta X of
        // 0 means exactly as wide. Both anchors share one height, so 1500 is the full height, and
        // the top pivot makes the content hang down from the viewport's top edge.
        content.Transform.AnchorMin = new Vector2(0, 1);
        content.Transform.AnchorMax = new Vector2(1, 1);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.SizeDelta = new Vector2(0, 1500);
        content.Transform.AnchoredPosition = Vector2.Zero;
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        item = Button(content.Transform, "Item", clicks, 400, 200);
        // Button has already set a position, so the anchor and offset are set again here to count
        // 50 units down from the content's top.
        item.Transform.Anchor(new Vector2(0.5f, 1));
        item.Transform.AnchoredPosition = new Vector2(0, -50);
        return scroll;
    }
}
