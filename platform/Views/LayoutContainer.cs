using System.Numerics;

namespace net.Tallowfen.Platform.Views;

public enum LayoutDirection
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>
/// Lays out its active children in child order: top to bottom (vertical) or left to right
/// (horizontal), with padding and spacing. It can stretch children across and size itself to
/// fit them, which is what a scroll view's content needs. Runs every frame before drawing, and
/// on demand through <see cref="Rebuild"/>.
/// </summary>
public sealed class LayoutContainer : Behaviour
{
    private static List<LayoutContainer> Live => EngineInstance.Current.Local<List<LayoutContainer>>();

    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Stretch children across the container (width for vertical, height for horizontal).</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Grow or shrink the container along its direction to hold every child.</summary>
    public bool FitContent { get; set; }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        var t = Transform;
        var vertical = Direction == LayoutDirection.Vertical;
        var total = vertical ? PaddingTop : PaddingLeft;
        var first = true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (!first)
            {
                total += Spacing;
            }

            first = false;
            total += vertical ? child.SizeDelta.Y : child.SizeDelta.X;
        }

        total += vertical ? PaddingBottom : PaddingRight;
        if (FitContent)
        {
            var s = t.SizeDelta;
            t.SizeDelta = vertical ? new Vector2(s.X, total) : new Vector2(total, s.Y);
        }

        var cursor = vertical ? PaddingTop : PaddingLeft;
        first = true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (!first)
            {
                cursor += Spacing;
            }

            first = false;
            var cs = child.SizeDelta;
            if (vertical)
            {
                if (StretchChildren)
                {
                    child.AnchorMin = new Vector2(0, 1);
                    child.AnchorMax = new Vector2(1, 1);
                    child.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), cs.Y);
                }
                else
                {
                    child.AnchorMin = new Vector2(0.5f, 1);
                    child.AnchorMax = new Vector2(0.5f, 1);
                }

                child.Pivot = new Vector2(0.5f, 1);
                child.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -cursor);
                cursor += cs.Y;
            }
            else
            {
                if (StretchChildren)
                {
                    child.AnchorMin = new Vector2(0, 0);
                    child.AnchorMax = new Vector2(0, 1);
                    child.SizeDelta = new Vector2(cs.X, -(PaddingTop + PaddingBottom));
                }
                else
                {
                    child.AnchorMin = new Vector2(0, 0.5f);
                    child.AnchorMax = new Vector2(0, 0.5f);
                }

                child.Pivot = new Vector2(0, 0.5f);
                child.AnchoredPosition = new Vector2(cursor, (PaddingBottom - PaddingTop) / 2f);
                cursor += cs.X;
            }
        }

    }

    /// <summary>Lays out every enabled container, innermost first.</summary>
    public static void RebuildAll()
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (i < Live.Count)
            {
                Live[i].Rebuild();
            }
        }
    }

    internal static void ResetAll() => Live.Clear();
}
