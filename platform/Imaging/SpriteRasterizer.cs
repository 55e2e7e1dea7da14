/*
 * Render hands the sprite's shapes in order to Paint, which blends each into one shared buffer, so
 * later shapes cover earlier ones. For each pixel centre, Paint gets a signed distance to the
 * shape's edge from Distance and turns it into coverage, which smooths the edge. Distances are in
 * sprite units, where the picture spans 0 to 1 on both axes. Once the last shape is blended,
 * Render converts the buffer to bytes.
 */
using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Imaging;

/// <summary>
/// Paints a procedural sprite into a square of RGBA pixels on the CPU, with anti-aliased edges,
/// for pictures needed outside a window: the application icon files and the window icon.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>The sprite over <paramref name="size"/> by <paramref name="size"/> pixels, rows from the top, 4 bytes a pixel, not premultiplied.</summary>
    public static byte[] Render(Sprite sprite, int size)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);

        // Premultiplied colour and coverage per pixel, composited shape over shape.
        var buffer = new Vector4[size * size];
        var pixel = 1f / size;
        foreach (var shape in sprite.Shapes)
        {
            Paint(buffer, size, pixel, shape);
        }

        var rgba = new byte[size * size * 4];
        for (var i = 0; i < buffer.Length; i++)
        {
            var p = buffer[i];
            var a = p.W;
            var o = i * 4;
            // Dividing by alpha undoes the premultiplication. Pixels with no coverage are skipped,
            // which avoids dividing by zero and leaves them as transparent black.
            if (a > 0f)
            {
                rgba[o] = ToByte(p.X / a);
                rgba[o + 1] = ToByte(p.Y / a);
                rgba[o + 2] = ToByte(p.Z / a);
                rgba[o + 3] = ToByte(a);
            }
        }

        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Paint(Vector4[] buffer, int size, float pixel, SpriteShape shape)
    {
        var area = shape.Area;
        for (var row = 0; row < size; row++)
        {
            // Sprites are drawn Y up; pixel rows go down.
            var y = 1f - ((row + 0.5f) * pixel);
            // The gradient runs from Color at the area's bottom (t = 0) to Color2 at its top (t =
            // 1); an area without height takes the bottom colour.
            var t = area.Height > 0 ? Math.Clamp((y - area.YMin) / area.Height, 0f, 1f) : 0f;
            var colour = shape.Color2 is { } top ? Lerp(shape.Color, top, t) : shape.Color;
            for (var col = 0; col < size; col++)
            {
                var x = (col + 0.5f) * pixel;
                var distance = Distance(shape, new Vector2(x, y));
                // Distance in pixels becomes coverage over a band one pixel wide: 0.5 on the edge,
                // 0.75 a quarter pixel inside, 0 from half a pixel outside.
                var coverage = Math.Clamp(0.5f - (distance / pixel), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var a = colour.A * coverage;
                ref var dst = ref buffer[(row * size) + col];
                var src = new Vector4(colour.R * a, colour.G * a, colour.B * a, a);
                // Source-over blending, which holds only for premultiplied values: alpha 0.5 over
                // alpha 0.5 gives 0.5 + 0.5 × 0.5 = 0.75.
                dst = src + (dst * (1f - a));
            }
        }
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));

    /// <summary>Signed distance from the point to the shape's edge, negative inside, in sprite units.</summary>
    private static float Distance(SpriteShape s, Vector2 p)
    {
        var a = s.Area;
        switch (s.Kind)
        {
            case ShapeKind.RoundedRect:
            {
                var half = a.Size / 2f;
                // Radius is a fraction of the shorter side, capped at half the side: 0.25 on an
                // area of 0.8 by 0.4 gives 0.1.
                var radius = Math.Min(s.Radius * MathF.Min(a.Width, a.Height), MathF.Min(half.X, half.Y));
                var q = Vector2.Abs(p - a.Center) - half + new Vector2(radius);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            }

            case ShapeKind.Ellipse:
                return Ellipse(p - a.Center, a.Size / 2f);
            case ShapeKind.Ring:
            {
                // Unlike a corner radius, the thickness is in sprite units. It is measured inward
                // from the outer edge: at 0.1, a point 0.03 inside gives max(-0.03, -0.07), in the
                // band, while one 0.15 inside gives 0.05, in the hole.
                var thickness = MathF.Min(s.Thickness, MathF.Min(a.Width, a.Height) / 2f);
                var outer = Ellipse(p - a.Center, a.Size / 2f);
                return MathF.Max(outer, -(outer + thickness));
            }

            // A triangle or line with too few points fails its guard and falls to the default,
            // whose huge distance yields no coverage, so nothing is drawn.
            case ShapeKind.Triangle when s.Points is { Length: >= 3 } t:
                return Triangle(p, Map(a, t[0]), Map(a, t[1]), Map(a, t[2]));
            case ShapeKind.Line when s.Points is { Length: >= 2 } l:
            {
                var from = Map(a, l[0]);
                var to = Map(a, l[1]);
                var along = to - from;
                // Clamping to the segment gives the line round ends; a line of zero length becomes
                // a dot.
                var h = along.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - from, along) / along.LengthSquared(), 0f, 1f) : 0f;
                return (p - from - (along * h)).Length() - (s.Thickness / 2f);
            }

            default:
                return float.MaxValue;
        }
    }

    /// <summary>
    /// Shape points are fractions of the area, so (0.5, 0.5) is its centre.
    /// </summary>
    private static Vector2 Map(Rect r, Vector2 p) => new(r.X + (p.X * r.Width), r.Y + (p.Y * r.Height));

    /// <summary>A close estimate of the distance to an ellipse's edge, good enough for an edge a pixel wide.</summary>
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        if (radii.X <= 0 || radii.Y <= 0)
        {
            return float.MaxValue;
        }

        var k0 = (p / radii).Length();
        var k1 = (p / (radii * radii)).Length();
        // For a circle this is exact: radius 0.5 and a point 0.6 out give 1.2 × 0.2 / 2.4 = 0.1.
        // At the centre k1 is 0, so the smaller radius, negated, stands in for 0 / 0.
        return k1 > 0 ? k0 * (k0 - 1f) / k1 : -MathF.Min(radii.X, radii.Y);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        var v0 = p - a;
        var v1 = p - b;
        var v2 = p - c;
        var pq0 = v0 - (e0 * Math.Clamp(Vector2.Dot(v0, e0) / e0.LengthSquared(), 0f, 1f));
        var pq1 = v1 - (e1 * Math.Clamp(Vector2.Dot(v1, e1) / e1.LengthSquared(), 0f, 1f));
        var pq2 = v2 - (e2 * Math.Clamp(Vector2.Dot(v2, e2) / e2.LengthSquared(), 0f, 1f));
        // The sign of the winding makes the edge tests below positive inside, whichever way round
        // the points are listed.
        var sign = MathF.Sign((e0.X * e2.Y) - (e0.Y * e2.X));
        var d0 = new Vector2(pq0.LengthSquared(), sign * ((v0.X * e0.Y) - (v0.Y * e0.X)));
        var d1 = new Vector2(pq1.LengthSquared(), sign * ((v1.X * e1.Y) - (v1.Y * e1.X)));
        var d2 = new Vector2(pq2.LengthSquared(), sign * ((v2.X * e2.Y) - (v2.Y * e2.X)));
        // The minimum is taken per component: X becomes the squared distance to the nearest edge,
        // and Y stays positive only when the point is on the inner side of all three.
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }
}
