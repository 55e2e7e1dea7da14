using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Keeps a light caption readable on the button it sits on: its outline takes a deep shade of the
/// button's face and follows the face when the button changes its look (enabled green, disabled
/// grey, and so on). A label that is not on a button keeps the outline it was given. It follows
/// the face's and the label's changes as they happen, rather than looking at them every frame.
/// </summary>
public sealed class CaptionShade : Behaviour
{
    private Outline? outline;
    private Label? label;
    private Image? face;

    protected override void Start()
    {
        outline = GetComponent<Outline>();
        label = GetComponent<Label>();
        face = FaceOf(Transform.Parent);
        if (outline is null || label is null || face is null)
        {
            Enabled = false;
            return;
        }

        var (watchedFace, watchedLabel) = (face, label);
        Action follow = Follow;
        watchedFace.LookChanged += follow;
        watchedLabel.LookChanged += follow;
        WhenDestroyed(() =>
        {
            watchedFace.LookChanged -= follow;
            watchedLabel.LookChanged -= follow;
        });
        Follow();
    }

    /// <summary>The main colour a face shows: its largest shape's for a sprite, else its own (the middle of a gradient).</summary>
    public static Color FaceColour(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Sprite is { } sprite)
        {
            SpriteShape? largest = null;
            foreach (var shape in sprite.Shapes)
            {
                if (shape.Kind is ShapeKind.RoundedRect or ShapeKind.Ellipse
                    && (largest is null || shape.Area.Width * shape.Area.Height >= largest.Area.Width * largest.Area.Height * 0.8f))
                {
                    largest = shape;
                }
            }

            var colour = largest is null ? Color.White : largest.Color2 is { } top ? Color.Lerp(largest.Color, top, 0.5f) : largest.Color;
            return colour * image.Color;
        }

        return image.GradientTop is { } gradient ? Color.Lerp(image.Color, gradient, 0.5f) : image.Color;
    }

    /// <summary>The face of the nearest button at or above <paramref name="t"/>, when the button shows one.</summary>
    public static Image? FaceOf(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { TargetGraphic: Image image } && (image.Sprite is not null || image.Color.A >= 0.5f))
            {
                return image;
            }
        }

        return null;
    }

    private void Follow() => outline!.EffectColor = Theme.ReadableOutline(label!.Color, Theme.Deep(FaceColour(face!)));
}
