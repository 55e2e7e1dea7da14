using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// A spacer at the top of a scroll view's content that grows while the content is shorter than
/// the viewport, so a small building stands on the ground instead of hanging from the top.
/// </summary>
public sealed class FillViewport : Behaviour
{
    public Transform? viewport;
    public Transform? content;

    protected override void Update()
    {
        if (viewport is null || content is null)
        {
            return;
        }

        var size = Transform.SizeDelta;
        var rest = content.Size.Y - size.Y;
        var height = MathF.Max(0f, viewport.Size.Y - rest);
        if (height != size.Y)
        {
            Transform.SizeDelta = new Vector2(size.X, height);
        }
    }
}
