using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// A spacer at the top of a scroll view's content that grows while the content is shorter than
/// the viewport, so a small building stands on the ground instead of hanging from the top. It
/// measures after the frame's layout and lays the content out again when it changed, so the
/// building never shows for a frame at the wrong height.
/// </summary>
public sealed class FillViewport : Behaviour
{
    public Transform? viewport;
    public LayoutContainer? content;

    /// <summary>A child that stands on the spacer's bottom edge (its pivot there) and moves with it.</summary>
    public Transform? standing;

    private Action? adjust;

    protected override void OnEnable()
    {
        adjust ??= () => Adjust();
        Engine.LateFrame += adjust;
    }

    protected override void OnDisable()
    {
        if (adjust is not null)
        {
            Engine.LateFrame -= adjust;
        }
    }

    /// <summary>Sets the spacer's height from the last layout; true when it changed.</summary>
    public bool Adjust()
    {
        if (viewport is null || content is null)
        {
            return false;
        }

        var size = Transform.SizeDelta;
        var rest = content.Transform.Size.Y - size.Y;
        var height = MathF.Max(0f, viewport.Size.Y - rest);
        if (height == size.Y)
        {
            return false;
        }

        Transform.SizeDelta = new Vector2(size.X, height);
        if (standing is not null)
        {
            standing.LocalPosition = new Vector3(standing.LocalPosition.X, -height, standing.LocalPosition.Z);
        }

        content.Rebuild();
        return true;
    }
}
