using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>A progress bar: a frame and a filled image whose fill amount shows the progress.</summary>
public readonly record struct ProgressBar(SceneObject Root, Image Fill);

/// <summary>A button with its image and its caption.</summary>
public readonly record struct LabeledButton(Button Button, Image Image, Label Caption);

/// <summary>
/// Small builders for the views every screen uses, so the screens share one look. All sizes are
/// canvas units (the canvas is 1080 × 1920, Y up).
/// </summary>
public static class Ui
{
    /// <summary>An empty rectangle under a parent, anchored and pivoted at the centre.</summary>
    public static Transform Node(Transform parent, string name, float width = 100, float height = 100, float x = 0, float y = 0)
    {
        var t = new SceneObject(name, parent).Transform;
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = new Vector2(x, y);
        return t;
    }

    /// <summary>A rectangle anchored at a point of its parent (pivot at the same point unless given).</summary>
    public static Transform Anchored(Transform parent, string name, Vector2 anchor, float width, float height, float x = 0, float y = 0, Vector2? pivot = null)
    {
        var t = new SceneObject(name, parent).Transform;
        t.Anchor(anchor, pivot);
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = new Vector2(x, y);
        return t;
    }

    /// <summary>A rectangle stretched over its parent with insets.</summary>
    public static Transform Stretched(Transform parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var t = new SceneObject(name, parent).Transform;
        t.Stretch(left, right, top, bottom);
        return t;
    }

    public static Image Panel(Transform t, Color color, float corner = 0, Color? gradientTop = null, bool raycast = true)
    {
        var image = t.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        image.GradientTop = gradientTop;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Icon(Transform parent, string name, string sprite, float width, float height, float x = 0, float y = 0, Vector2? anchor = null)
    {
        var t = anchor is { } a ? Anchored(parent, name, a, width, height, x, y, new Vector2(0.5f, 0.5f)) : Node(parent, name, width, height, x, y);
        var image = t.SceneObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(Transform t, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, Color? outline = null)
    {
        var label = t.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        if (outline is { } o)
        {
            // A faint outline is a shadow; a solid one is there to be read against.
            var effect = t.SceneObject.AddComponent<Outline>();
            effect.EffectColor = o.A >= 0.6f ? Theme.ReadableOutline(color, o) : o;
            effect.EffectDistance = MathF.Max(2.5f, size / 14f);
            t.SceneObject.AddComponent<UI.Elements.CaptionShade>();
        }

        return label;
    }

    /// <summary>A label on its own child rectangle stretched over the parent.</summary>
    public static Label TextChild(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, Color? outline = null, float inset = 0)
    {
        var t = Stretched(parent, name, inset, inset, 0, 0);
        return Text(t, text, size, color, alignment, bold, outline);
    }

    /// <summary>A rounded, coloured button with a caption; the caption does not take input.</summary>
    public static LabeledButton Button(Transform t, string caption, Color color, float captionSize = Theme.BodySize, Color? captionColor = null, float corner = Theme.Corner, Color? gradientTop = null)
    {
        var image = Panel(t, color, corner, gradientTop);
        var button = t.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = TextChild(t, "Caption", caption, captionSize, captionColor ?? Color.White, bold: true, outline: new Color(0, 0, 0, 0.25f), inset: 12);
        return new LabeledButton(button, image, label);
    }

    /// <summary>A transparent clickable area (an image with no colour still takes the pointer).</summary>
    public static Button HitArea(Transform t)
    {
        var image = Panel(t, Color.Clear);
        var button = t.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A horizontal bar that fills from the left; hidden or shown by its root.</summary>
    public static ProgressBar Bar(Transform parent, string name, float width, float height, float x, float y, Color fill, Color? back = null)
    {
        var root = Node(parent, name, width, height, x, y);
        Panel(root, back ?? Theme.BarBack, height / 2f, raycast: false);
        var fillT = Stretched(root, "Fill", 4, 4, 4, 4);
        var image = Panel(fillT, fill, (height - 8) / 2f, raycast: false);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        return new ProgressBar(root.SceneObject, image);
    }

    /// <summary>A figure (chef, waiter or manager) standing on the bottom of its rectangle.</summary>
    public static Figure Figure(Transform parent, string name, FigureLook look, float height = 170)
    {
        var t = new SceneObject(name, parent).Transform;
        t.SizeDelta = new Vector2(height * 0.6f, height);
        t.Pivot = new Vector2(0.5f, 0f);
        var figure = t.SceneObject.AddComponent<Figure>();
        figure.Look = look;
        return figure;
    }

    /// <summary>
    /// A child of a vertical layout container, placed the way the container will place it
    /// (anchored and pivoted at the top centre, full width of the container). Build a row's
    /// children only after this: a later change of the row's pivot or size does not move them.
    /// </summary>
    public static Transform Row(Transform container, string name, float width, float height)
    {
        var t = new SceneObject(name, container).Transform;
        t.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = Vector2.Zero;
        return t;
    }

    /// <summary>An empty point at a local position of its parent (the parent's pivot is the origin).</summary>
    public static Transform Point(Transform parent, string name, float x, float y)
    {
        var t = new SceneObject(name, parent).Transform;
        t.SizeDelta = new Vector2(10, 10);
        t.LocalPosition = new Vector3(x, y, 0);
        return t;
    }

    /// <summary>A rounded tag with a label on it (the label is its child "Text").</summary>
    public static Label Pill(Transform parent, string name, string text, float width, float height, float x, float y, Color back, Color ink, float size = Theme.SmallSize, Vector2? anchor = null)
    {
        var t = anchor is { } a ? Anchored(parent, name, a, width, height, x, y, new Vector2(0.5f, 0.5f)) : Node(parent, name, width, height, x, y);
        Panel(t, back, height / 2f, raycast: false);

        // A light ink on a bright tag reads only with a deep outline.
        var outline = back.A >= 0.6f && Color.Contrast(ink, back) < Theme.ReadableContrast ? Theme.Deep(back) : (Color?)null;
        var label = TextChild(t, "Text", text, size, ink, bold: true, outline: outline, inset: height / 4f);
        return label;
    }

    /// <summary>
    /// A tutorial hint: a pointing hand at the point (<paramref name="x"/>, <paramref name="y"/>)
    /// of the parent's centre-based space and a caption bubble beside it. Takes no input.
    /// </summary>
    public static SceneObject Hint(Transform parent, string name, string caption, float x, float y, HintFrom from = HintFrom.Above, float captionWidth = 340, float captionDx = 0)
    {
        var root = Node(parent, name, 10, 10, x, y);
        var (hx, hy, angle) = from switch
        {
            HintFrom.Above => (0f, 56f, 180f),
            HintFrom.Below => (0f, -56f, 0f),
            _ => (56f, 0f, 90f),
        };
        var hand = Node(root, "Hand", 80, 96, hx, hy);
        var handImage = hand.SceneObject.AddComponent<Image>();
        handImage.SetSprite(Sprites.Hand);
        handImage.RaycastTarget = false;
        hand.LocalEulerAngles = new Vector3(0, 0, angle);
        var pulse = hand.SceneObject.AddComponent<UI.Effects.Pulse>();
        pulse.Bob = from == HintFrom.Right ? 0f : from == HintFrom.Above ? 10f : -10f;
        pulse.Amount = 0.06f;
        var (bx, by) = from switch
        {
            HintFrom.Above => (captionDx, 146f),
            HintFrom.Below => (captionDx, -146f),
            _ => (110f + (captionWidth / 2f) + captionDx, 0f),
        };
        var bubble = Node(root, "Caption", captionWidth, 68, bx, by);
        Panel(bubble, Theme.OrangeDark, 34, raycast: false);
        var face = Stretched(bubble, "Face", 4, 4, 4, 4);
        Panel(face, Theme.Paper, 30, raycast: false);
        TextChild(face, "Text", caption, 36, Theme.OrangeDark, bold: true, inset: 16);
        return root.SceneObject;
    }
}

/// <summary>Where a hint's hand comes from: above or below the target, or from its right.</summary>
public enum HintFrom
{
    Above = 0,
    Below = 1,
    Right = 2,
}
