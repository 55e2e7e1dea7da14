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
/// fit them, which is what a scroll view's content needs. Runs every frame before drawing, when
/// its settings or its children changed since, and on demand through <see cref="Rebuild"/>.
/// </summary>
public sealed class LayoutContainer : Behaviour
{
    private static List<LayoutContainer> Live => EngineInstance.Current.Local<List<LayoutContainer>>();

    private LayoutDirection direction = LayoutDirection.Vertical;
    private float spacing;
    private float paddingLeft;
    private float paddingRight;
    private float paddingTop;
    private float paddingBottom;
    private bool stretchChildren;
    private bool fitContent;

    // The children's version the last layout left behind; a settings change forgets it.
    private int? laidOut;

    public LayoutDirection Direction { get => direction; set => Set(ref direction, value); }

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    public float PaddingLeft { get => paddingLeft; set => Set(ref paddingLeft, value); }

    public float PaddingRight { get => paddingRight; set => Set(ref paddingRight, value); }

    public float PaddingTop { get => paddingTop; set => Set(ref paddingTop, value); }

    public float PaddingBottom { get => paddingBottom; set => Set(ref paddingBottom, value); }

    /// <summary>Stretch children across the container (width for vertical, height for horizontal).</summary>
    public bool StretchChildren { get => stretchChildren; set => Set(ref stretchChildren, value); }

    /// <summary>Grow or shrink the container along its direction to hold every child.</summary>
    public bool FitContent { get => fitContent; set => Set(ref fitContent, value); }

    protected override void OnEnable()
    {
        laidOut = null;
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            laidOut = null;
        }
    }

    /// <summary>Places the children now, unless nothing they are placed by changed since the last time.</summary>
    private void RebuildIfChanged()
    {
        if (laidOut != Transform.ChildrenVersion)
        {
            Rebuild();
        }
    }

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

        laidOut = t.ChildrenVersion;
    }

    /// <summary>Lays out every enabled container, innermost first.</summary>
    public static void RebuildAll()
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (i < Live.Count)
            {
                Live[i].RebuildIfChanged();
            }
        }
    }

    internal static void ResetAll() => Live.Clear();
}
