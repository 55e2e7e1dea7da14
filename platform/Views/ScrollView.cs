using System.Numerics;

namespace net.Tallowfen.Platform.Views;

/// <summary>
/// Scrolls a content rectangle inside a viewport (which should carry a <see cref="Mask"/>). The
/// pointer drags it, the wheel moves it, and it glides on with inertia after a drag. Positions
/// are clamped so the content never leaves the viewport.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private Vector2 velocity;

    public Transform? Content { get; set; }

    public Transform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public bool IsDragging { get; internal set; }

    public Vector2 Velocity => velocity;

    /// <summary>Vertical position: 1 shows the top of the content, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = VerticalRange;
            return range <= 0 ? 1f : 1f - (ContentOffset.Y / range);
        }

        set
        {
            var range = VerticalRange;
            SetOffset(new Vector2(ContentOffset.X, (1f - Math.Clamp(value, 0f, 1f)) * range));
        }
    }

    /// <summary>How far the content can move vertically (0 when it fits).</summary>
    public float VerticalRange => Content is null || Viewport is null ? 0f : MathF.Max(0f, Content.Size.Y - Viewport.Size.Y);

    private float HorizontalRange => Content is null || Viewport is null ? 0f : MathF.Max(0f, Content.Size.X - Viewport.Size.X);

    /// <summary>The content's offset from its top-left resting place: X to the left, Y upward.</summary>
    public Vector2 ContentOffset
    {
        get
        {
            if (Content is null)
            {
                return Vector2.Zero;
            }

            var p = Content.AnchoredPosition;
            return new Vector2(-p.X, p.Y);
        }
    }

    private void SetOffset(Vector2 offset)
    {
        if (Content is null)
        {
            return;
        }

        var x = Horizontal ? Math.Clamp(offset.X, 0f, HorizontalRange) : 0f;
        var y = Vertical ? Math.Clamp(offset.Y, 0f, VerticalRange) : 0f;
        Content.AnchoredPosition = new Vector2(-x, y);
    }

    /// <summary>Moves the content by a pointer delta in canvas units (Y up).</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        var o = ContentOffset;
        SetOffset(new Vector2(o.X - canvasDelta.X, o.Y + canvasDelta.Y));
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 canvasDelta)
    {
        ScrollBy(canvasDelta);
        var dt = MathF.Max(Time.DeltaTime, 1f / 240f);
        velocity = Vector2.Lerp(velocity, canvasDelta / dt, 0.5f);
    }

    internal void EndDrag() => IsDragging = false;

    internal void Wheel(float notches)
    {
        velocity = Vector2.Zero;
        ScrollBy(new Vector2(0, -notches * ScrollSensitivity));
    }

    protected override void Update()
    {
        if (IsDragging || !Inertia || velocity == Vector2.Zero)
        {
            SetOffset(ContentOffset);
            return;
        }

        var dt = Time.DeltaTime;
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
        }
    }
}
