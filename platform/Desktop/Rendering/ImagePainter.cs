using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Draws images: the shapes of a procedural sprite over the image's rectangle, or a plain rounded
/// box with an optional gradient, cut to the shown part of a filled image.
/// </summary>
internal sealed class ImagePainter(ShapePainter painter)
{
    private enum OutlineKind
    {
        RoundedRect,
        Ellipse,
        Ring,
        Triangle,
        Capsule,
    }

    /// <summary>One outline to draw, described so it can be rebuilt for every piece of a fill.</summary>
    private struct Outline
    {
        public OutlineKind Kind;
        public Rect Area;

        /// <summary>Corner radius, ring thickness or half the width of a line.</summary>
        public float Radius;
        public Vector2 A;
        public Vector2 B;
        public Vector2 C;
    }

    /// <summary>Draws an image; <paramref name="tint"/> is the button tint and the faded alpha above it.</summary>
    public void Draw(Image image, Rect rect, Color tint)
    {
        var colour = image.Color * tint;
        if (colour.A <= 0.002f || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (image.Type == ImageType.Filled && image.FillAmount <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        var fill = image.Type == ImageType.Filled && image.FillAmount < 1f ? image : null;
        if (sprite is null)
        {
            var top = image.GradientTop is { } g ? g * tint : colour;
            DrawBox(rect, image.CornerRadius, colour, top, fill);
            return;
        }

        DrawShapes(sprite, image.PreserveAspect ? FitAspect(rect, sprite.NativeSize) : rect, colour, fill);
    }

    /// <summary>A plain box with a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>, cut to the shown part of <paramref name="fill"/> when set.</summary>
    public void DrawBox(Rect rect, float cornerRadius, Color bottom, Color top, Image? fill)
    {
        var box = new Outline { Kind = OutlineKind.RoundedRect, Area = rect, Radius = cornerRadius };
        Draw(box, fill, rect, bottom, top, rect.YMin, rect.YMax);
    }

    /// <summary>A sprite's shapes over <paramref name="area"/>, each times <paramref name="colour"/>, cut to the shown part of <paramref name="fill"/> when set.</summary>
    public void DrawShapes(Sprite sprite, Rect area, Color colour, Image? fill)
    {
        var shortSide = MathF.Min(area.Width, area.Height);
        var shapes = sprite.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var a = new Rect(
                area.X + (s.Area.X * area.Width),
                area.Y + (s.Area.Y * area.Height),
                s.Area.Width * area.Width,
                s.Area.Height * area.Height);
            var outline = new Outline { Area = a };
            switch (s.Kind)
            {
                case ShapeKind.RoundedRect:
                    outline.Kind = OutlineKind.RoundedRect;
                    outline.Radius = s.Radius * MathF.Min(a.Width, a.Height);
                    break;
                case ShapeKind.Ellipse:
                    outline.Kind = OutlineKind.Ellipse;
                    break;
                case ShapeKind.Ring:
                    outline.Kind = OutlineKind.Ring;
                    outline.Radius = MathF.Min(s.Thickness * shortSide, MathF.Min(a.Width, a.Height) / 2f);
                    break;
                case ShapeKind.Triangle:
                    if (s.Points is not { Length: >= 3 } tri)
                    {
                        continue;
                    }

                    outline.Kind = OutlineKind.Triangle;
                    outline.A = Map(a, tri[0]);
                    outline.B = Map(a, tri[1]);
                    outline.C = Map(a, tri[2]);
                    break;
                case ShapeKind.Line:
                    if (s.Points is not { Length: >= 2 } line)
                    {
                        continue;
                    }

                    outline.Kind = OutlineKind.Capsule;
                    outline.A = Map(a, line[0]);
                    outline.B = Map(a, line[1]);
                    outline.Radius = s.Thickness * shortSide / 2f;
                    break;
                default:
                    continue;
            }

            var bottom = s.Color * colour;
            var topColour = s.Color2 is { } c2 ? c2 * colour : bottom;
            Draw(outline, fill, area, bottom, topColour, a.YMin, a.YMax);
        }
    }

    /// <summary>
    /// True when the image, a plain box, hides every pixel of <paramref name="clip"/>: opaque at
    /// both ends of its gradient, wholly shown, not turned, and with its rounded corners (if any)
    /// outside the clip. <paramref name="min"/> and <paramref name="max"/> are its window bounds.
    /// </summary>
    public static bool CoversOpaquely(Image image, Rect rect, Matrix3x2 m, Color tint, Vector2 min, Vector2 max, PixelRect clip)
    {
        if (image.Sprite is not null || (image.Type == ImageType.Filled && image.FillAmount < 1f) || MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f)
        {
            return false;
        }

        var colour = image.Color * tint;
        var top = image.GradientTop is { } g ? g * tint : colour;
        if (colour.A < 1f || top.A < 1f)
        {
            return false;
        }

        // A corner's curve stays within its radius of both edges; past the clip by that much, it is not seen.
        var radius = MathF.Min(MathF.Max(0f, image.CornerRadius), MathF.Min(rect.Width, rect.Height) / 2f);
        var rx = radius * MathF.Abs(m.M11);
        var ry = radius * MathF.Abs(m.M22);
        var cornersHidden = radius <= 0f
            || (min.X <= clip.X - rx && max.X >= clip.Right + rx)
            || (min.Y <= clip.Y - ry && max.Y >= clip.Bottom + ry);
        return cornersHidden && min.X <= clip.X && min.Y <= clip.Y && max.X >= clip.Right && max.Y >= clip.Bottom;
    }

    /// <summary>A point given in 0..1 across <paramref name="r"/>, in <paramref name="r"/>'s units.</summary>
    internal static Vector2 Map(Rect r, Vector2 p) => new(r.X + (p.X * r.Width), r.Y + (p.Y * r.Height));

    /// <summary>The largest rectangle of the sprite's shape centred in the image's rectangle.</summary>
    public static Rect FitAspect(Rect rect, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0)
        {
            return rect;
        }

        var scale = MathF.Min(rect.Width / native.X, rect.Height / native.Y);
        var w = native.X * scale;
        var h = native.Y * scale;
        return new Rect(rect.Center.X - (w / 2f), rect.Center.Y - (h / 2f), w, h);
    }

    /// <summary>Draws one outline, in wedges when it is a radial fill.</summary>
    private void Draw(in Outline outline, Image? fill, Rect fillArea, Color bottom, Color top, float y0, float y1)
    {
        var radial = fill is { FillMethod: FillMethod.Radial360 };
        var wedges = radial ? Math.Max(1, (int)MathF.Ceiling((fill!.FillAmount * 4f) - 1e-4f)) : 1;
        for (var w = 0; w < wedges; w++)
        {
            Build(outline);
            if (fill is not null)
            {
                if (radial)
                {
                    ClipWedge(fill, fillArea, w, wedges);
                }
                else
                {
                    ClipLinear(fill, fillArea);
                }
            }

            painter.Fill(bottom, top, y0, y1);
        }
    }

    private void Build(in Outline o)
    {
        switch (o.Kind)
        {
            case OutlineKind.RoundedRect:
                painter.RoundedRect(o.Area, o.Radius);
                break;
            case OutlineKind.Ellipse:
                painter.Ellipse(o.Area);
                break;
            case OutlineKind.Ring:
                painter.Ring(o.Area, o.Radius);
                break;
            case OutlineKind.Triangle:
                painter.Triangle(o.A, o.B, o.C);
                break;
            case OutlineKind.Capsule:
                painter.Capsule(o.A, o.B, o.Radius);
                break;
        }
    }

    /// <summary>Cuts a horizontal or vertical fill: the part from the origin side up to the amount.</summary>
    private void ClipLinear(Image image, Rect r)
    {
        var amount = image.FillAmount;
        if (image.FillMethod == FillMethod.Vertical)
        {
            if (image.FillOrigin == 1)
            {
                painter.Clip(new Vector2(0, r.YMax - (amount * r.Height)), new Vector2(0, 1), hardCut: false);
            }
            else
            {
                painter.Clip(new Vector2(0, r.YMin + (amount * r.Height)), new Vector2(0, -1), hardCut: false);
            }

            return;
        }

        if (image.FillOrigin == 1)
        {
            painter.Clip(new Vector2(r.XMax - (amount * r.Width), 0), new Vector2(1, 0), hardCut: false);
        }
        else
        {
            painter.Clip(new Vector2(r.XMin + (amount * r.Width), 0), new Vector2(-1, 0), hardCut: false);
        }
    }

    /// <summary>
    /// Cuts one wedge of a clockwise radial fill. The sweep is split into wedges of at most a
    /// quarter turn, each the overlap of two half-planes; cuts between wedges are hard edges.
    /// Origin 0 starts at the top, 1 at the right, 2 at the bottom, 3 at the left.
    /// </summary>
    private void ClipWedge(Image image, Rect r, int wedge, int wedges)
    {
        var start = (image.FillOrigin & 3) switch
        {
            1 => 0f,
            2 => -MathF.PI / 2f,
            3 => MathF.PI,
            _ => MathF.PI / 2f,
        };
        var sweep = image.FillAmount * MathF.PI * 2f;
        var step = sweep / wedges;
        var a = start - (wedge * step);
        var b = a - step;
        var c = r.Center;

        // Inside lies clockwise of the ray at a and counter-clockwise of the ray at b.
        painter.Clip(c, new Vector2(MathF.Sin(a), -MathF.Cos(a)), hardCut: wedge > 0);
        painter.Clip(c, new Vector2(-MathF.Sin(b), MathF.Cos(b)), hardCut: wedge < wedges - 1);
    }
}
