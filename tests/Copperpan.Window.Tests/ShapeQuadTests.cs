using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop.Rendering;

namespace Copperpan.Window.Tests;

/// <summary>
/// The quads the shape painter sends, shaded here in software as OpenGL would (bilinear texels,
/// clamped at the texture's edges, colours blended over one another): the shapes drawn from the
/// rounded corners, round ends and quarter rings cover the same pixels as the same shapes cut
/// into slices of the discs, in fewer quads. No display needed.
/// </summary>
public sealed class ShapeQuadTests
{
    private const int Size = 128;

    private static readonly Color Ink = new(0.2f, 0.4f, 0.9f, 1f);

    // The panels' long sides reach further than the corners' solid texels; their short sides do not.
    public static TheoryData<string, int> Shapes => new()
    {
        { "wide panel", 4 },
        { "tall panel", 4 },
        { "panel with a gradient", 4 },
        { "turned panel", 4 },
        { "mirrored panel", 4 },
        { "panel filled in part", 5 },
        { "capsule", 2 },
        { "slanted capsule", 2 },
        { "upright pill", 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AShapeInFewerQuadsCoversTheSamePixelsAsItsSlices(string name, int quads)
    {
        var sliced = Shade(name, slices: true);
        var fewer = Shade(name, slices: false);

        Assert.Equal(quads, fewer.Quads);
        Assert.True(sliced.Quads > fewer.Quads, $"{name}: {sliced.Quads} quads as slices");

        // The same area within a fiftieth, and no pixel more than a few levels apart: a straight
        // side's rim may be up to a quarter of a pixel wider or narrower (a sliced middle row takes
        // its rim from the disc of the half width, a quarter from the corner's).
        Assert.InRange(fewer.Area, sliced.Area * 0.98f, sliced.Area * 1.02f);
        var (a, b) = (fewer.Pixels, sliced.Pixels);
        var worst = a.Zip(b, (x, y) => MathF.Abs(x - y)).Max();

        Assert.True(worst <= 0.11f, $"{name}: a pixel {worst * 255:0} levels apart");
    }

    [Theory]
    [InlineData(8f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(16f, 2f)]
    [InlineData(26f, 3f)]
    public void ARoundRingIsFourQuadsWhoseBandLiesOnItsOutlines(float diameter, float thickness)
    {
        var shaded = Shade($"ring {diameter} {thickness}", slices: false);

        // Like the chords, its coverage is one half half a pixel beyond each outline; here each
        // outline is within a quarter of a pixel of that, the chords' own error.
        Assert.Equal(4, shaded.Quads);
        var outer = (diameter / 2f) + 0.5f;
        var inner = (diameter / 2f) - thickness - 0.5f;
        var worst = 0f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f));
                var ideal = Math.Clamp(MathF.Min(outer - d, d - inner) + 0.5f, 0f, 1f);
                worst = MathF.Max(worst, MathF.Abs(ideal - shaded.At(x, y)));
            }
        }

        Assert.True(worst <= 0.3f, $"a pixel {worst * 255:0} levels from the ring's coverage");
    }

    [Fact]
    public void ARoundedPanelCoversItsArea()
    {
        // 120 × 24 with corners of 6: the rectangle less the four corners' squares outside their quarter circles.
        var shaded = Shade("wide panel", slices: false);
        var area = (120f * 24f) - ((4f - MathF.PI) * 6f * 6f);
        Assert.InRange(shaded.Area, area - 1.5f, area + 1.5f);
        Assert.Equal(1f, shaded.At(64, 64), 0.01f);
        Assert.Equal(0f, shaded.At(64, 40), 0.01f);
    }

    public static TheoryData<string, int> Fallbacks => new()
    {
        // Its short side reaches past the corner's solid texels: seven slices, the middle row one.
        { "square panel of small corners", 7 },
        // Large and opaque: the inside is a slice of its own, drawn with blending off.
        { "large opaque panel", 9 },
        // Corners larger than the largest rounded corner's radius.
        { "panel of round corners", 7 },
        // The discs away from the texture's left and bottom edges, which the stretching needs.
        { "panel in a texture of its own", 7 },
        { "capsule in a texture of its own", 3 },
        // Corners under half a pixel: one plain quad.
        { "sharp panel", 1 },
        // A band over half the radius: the chords.
        { "thick ring", 16 },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void ShapesBeyondWhatTheTexelsHoldAreDrawnAsBefore(string name, int quads)
    {
        var fewer = Shade(name, slices: false);
        var sliced = Shade(name, slices: true);

        Assert.Equal(quads, fewer.Quads);
        Assert.Equal(sliced.Quads, fewer.Quads);
        Assert.Equal(sliced.Area, fewer.Area, 0.01f);
    }

    private static void Paint(string name, ShapePainter p, DiscAtlas atlas, QuadBatch batch)
    {
        var mid = new Vector2(Size / 2f);
        if (name.StartsWith("ring ", StringComparison.Ordinal))
        {
            var size = name.Split(' ');
            var d = float.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
            p.FillRing(Box(d, d), float.Parse(size[2], System.Globalization.CultureInfo.InvariantCulture), Ink);
            return;
        }

        switch (name)
        {
            case "wide panel":
                p.FillRoundedRect(Box(120, 24), 6, Ink);
                break;
            case "tall panel":
                p.FillRoundedRect(Box(22, 110), 5, Ink);
                break;
            case "panel with a gradient":
                p.FillRoundedRect(Box(50, 40), 9, Ink, new Color(0.9f, 0.8f, 0.1f, 0.6f));
                break;
            case "turned panel":
                p.SetTransform(Matrix3x2.CreateRotation(0.6f, mid));
                p.FillRoundedRect(Box(50, 20), 4, Ink);
                break;
            case "mirrored panel":
                p.SetTransform(Matrix3x2.CreateScale(-1f, 1.5f, mid));
                p.FillRoundedRect(Box(40, 30), 3, Ink);
                break;
            case "panel filled in part":
                p.RoundedRect(Box(60, 40), 8);
                p.Clip(new Vector2(0, mid.Y + 5), new Vector2(0.3f, -1f), hardCut: false);
                p.Fill(Ink, Ink, 0, 1);
                break;
            case "capsule":
                p.FillCapsule(new Vector2(30, 64), new Vector2(96, 64), 5, Ink);
                break;
            case "slanted capsule":
                p.FillCapsule(new Vector2(30, 40), new Vector2(90, 90), 3.3f, Ink);
                break;
            case "upright pill":
                p.FillRoundedRect(Box(14, 60), 20, Ink);
                break;
            case "square panel of small corners":
                p.FillRoundedRect(Box(120, 120), 1, Ink with { A = 0.9f });
                break;
            case "large opaque panel":
                p.FillRoundedRect(Box(120, 120), 4, Ink);
                break;
            case "panel of round corners":
                p.SetTransform(Matrix3x2.CreateScale(3f, 3f, mid));
                p.FillRoundedRect(Box(60, 60), 25, Ink);
                break;
            case "panel in a texture of its own":
            case "capsule in a texture of its own":
                atlas.AddHost(Elsewhere, 1, 0, DiscAtlas.TexelWidth + 1, DiscAtlas.TexelHeight + 1);
                batch.SetTexture(Elsewhere);
                if (name.StartsWith("panel", StringComparison.Ordinal))
                {
                    p.FillRoundedRect(Box(60, 24), 6, Ink);
                }
                else
                {
                    p.FillCapsule(new Vector2(30, 64), new Vector2(96, 64), 5, Ink);
                }

                break;
            case "sharp panel":
                p.FillRoundedRect(Box(60, 24), 0.3f, Ink);
                break;
            case "thick ring":
                p.FillRing(Box(20, 20), 6f, Ink);
                break;
        }
    }

    /// <summary>A texture holding the discs one texel in from its left edge and one above its bottom.</summary>
    private const uint Elsewhere = 7;

    private static Rect Box(float w, float h) => new((Size - w) / 2f, (Size - h) / 2f, w, h);

    private static Shaded Shade(string name, bool slices)
    {
        var atlas = new DiscAtlas(upload: false);
        using var batch = new QuadBatch(64);
        var painter = new ShapePainter(batch, atlas) { Slices = slices };
        painter.SetTransform(Matrix3x2.Identity);
        Paint(name, painter, atlas, batch);

        // The atlas's own texture, and the one that holds a copy away from its edges.
        var own = new Texels(DiscAtlas.TexelWidth, DiscAtlas.TexelHeight, 0, 0);
        var elsewhere = new Texels(DiscAtlas.TexelWidth + 1, DiscAtlas.TexelHeight + 1, 1, 0);
        var texels = batch.Texture == Elsewhere ? elsewhere : own;

        var alpha = new float[Size * Size];
        var colour = new Vector3[Size * Size];
        for (var q = 0; q < batch.Quads; q++)
        {
            var v = new (float X, float Y, float U, float V, Rgba Colour)[4];
            for (var i = 0; i < 4; i++)
            {
                v[i] = batch.Recorded((q * 4) + i);
            }

            Triangle(v[0], v[1], v[2], texels, alpha, colour);
            Triangle(v[0], v[2], v[3], texels, alpha, colour);
        }

        var area = alpha.Sum();
        return new Shaded(batch.Quads, alpha, colour, area);
    }

    /// <summary>Shades the pixel centres inside a triangle: its texels sampled bilinearly, then blended over what is there.</summary>
    private static void Triangle(
        (float X, float Y, float U, float V, Rgba Colour) a,
        (float X, float Y, float U, float V, Rgba Colour) b,
        (float X, float Y, float U, float V, Rgba Colour) c,
        Texels texels,
        float[] alpha,
        Vector3[] colour)
    {
        var det = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
        if (MathF.Abs(det) < 1e-9f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // Just off the centre, so a centre on an edge two triangles share is shaded once.
                var px = x + 0.5f + 1.3e-3f;
                var py = y + 0.5f + 2.9e-3f;
                var wb = (((px - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (py - a.Y))) / det;
                var wc = (((b.X - a.X) * (py - a.Y)) - ((px - a.X) * (b.Y - a.Y))) / det;
                var wa = 1f - wb - wc;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }

                var u = (wa * a.U) + (wb * b.U) + (wc * c.U);
                var v = (wa * a.V) + (wb * b.V) + (wc * c.V);
                var src = new Vector4(
                    (wa * a.Colour.R) + (wb * b.Colour.R) + (wc * c.Colour.R),
                    (wa * a.Colour.G) + (wb * b.Colour.G) + (wc * c.Colour.G),
                    (wa * a.Colour.B) + (wb * b.Colour.B) + (wc * c.Colour.B),
                    (wa * a.Colour.A) + (wb * b.Colour.A) + (wc * c.Colour.A)) / 255f;
                var s = src.W * texels.Sample(u, v);
                var i = (y * Size) + x;
                colour[i] = (new Vector3(src.X, src.Y, src.Z) * s) + (colour[i] * (1f - s));
                alpha[i] = s + (alpha[i] * (1f - s));
            }
        }
    }

    private sealed record Shaded(int Quads, float[] Alpha, Vector3[] Colour, float Area)
    {
        /// <summary>Each pixel as its blended colour's three channels and its coverage, for comparing.</summary>
        public float[] Pixels => pixels ??= Interleave();

        private float[]? pixels;

        private float[] Interleave()
        {
            var all = new float[Alpha.Length * 4];
            for (var i = 0; i < Alpha.Length; i++)
            {
                all[i * 4] = Colour[i].X;
                all[(i * 4) + 1] = Colour[i].Y;
                all[(i * 4) + 2] = Colour[i].Z;
                all[(i * 4) + 3] = Alpha[i];
            }

            return all;
        }

        public float At(int x, int y) => Alpha[(y * Size) + x];
    }

    /// <summary>A texture's alpha with a copy of the discs at (<paramref name="x0"/>, <paramref name="y0"/>), sampled as OpenGL does with clamped edges.</summary>
    private sealed class Texels
    {
        private readonly int width;
        private readonly int height;
        private readonly byte[] rgba;

        public Texels(int width, int height, int x0, int y0)
        {
            this.width = width;
            this.height = height;
            rgba = new byte[width * height * 4];
            DiscAtlas.CopyTexels(rgba, width, x0, y0);
        }

        public float Sample(float u, float v)
        {
            var x = (u * width) - 0.5f;
            var y = (v * height) - 0.5f;
            var ix = (int)MathF.Floor(x);
            var iy = (int)MathF.Floor(y);
            var fx = x - ix;
            var fy = y - iy;
            return (Texel(ix, iy) * (1 - fx) * (1 - fy)) + (Texel(ix + 1, iy) * fx * (1 - fy))
                + (Texel(ix, iy + 1) * (1 - fx) * fy) + (Texel(ix + 1, iy + 1) * fx * fy);
        }

        private float Texel(int x, int y) =>
            rgba[((Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)) * 4 + 3] / 255f;
    }
}
