using System.Numerics;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Puts shapes into raylib's vertex batch, all drawn with raylib's own shader (texture times
/// colour), which software OpenGL draws on its fast path. A rounded rectangle, an ellipse or a
/// thick line samples the <see cref="DiscAtlas"/>: an ellipse is one quad, a rounded rectangle
/// four (a quarter each on a rounded corner), a capsule two (a half each on a round end), a
/// round ring four (on quarter rings). Beyond what those texels hold a shape is cut into up to
/// nine slices, the corners a quarter disc, the edges its rim, the inside its solid centre, and
/// a ring into chords across a band with its rims fading out on both sides; a triangle is plain
/// geometry with a one-pixel fringe. The outline
/// is built in the view's local units and may be cut by straight lines (the shown part of a
/// filled image) before it is mapped to window pixels. Buffers are reused, so a frame allocates
/// nothing.
/// </summary>
internal sealed class ShapePainter
{
    private const int RoundedRectKind = 1;
    private const int EllipseKind = 2;
    private const int RingKind = 3;
    private const int PlainKind = 4;
    private const int MaxCuts = 8;

    /// <summary>Window pixels a solid slice must cover to be drawn with blending off: each switch costs a draw call, which a smaller slice does not win back.</summary>
    internal const float OpaqueArea = 96 * 96;

    private readonly DiscAtlas atlas;
    private readonly QuadBatch batch;
    private DiscPlace place;
    private Vector2[] points = new Vector2[32];
    private bool[] hard = new bool[32];
    private Vector2[] spare = new Vector2[32];
    private bool[] spareHard = new bool[32];
    private Vector2[] screen = new Vector2[32];
    private bool[] screenHard = new bool[32];
    private Vector2[] inner = new Vector2[32];
    private Vector2[] outer = new Vector2[32];
    private Rgba[] colours = new Rgba[32];
    private int count;
    private Matrix3x2 matrix = Matrix3x2.Identity;

    // The current shape: its kind, centre and axes in local units, half size and measure.
    private int kind;
    private Vector2 centre;
    private Vector2 axisU = Vector2.UnitX;
    private Vector2 axisW = Vector2.UnitY;
    private Vector2 half;
    private float measure;

    // The straight cuts of the current shape, in local units; inside lies where the normal points.
    private readonly Vector2[] cutOrigin = new Vector2[MaxCuts];
    private readonly Vector2[] cutNormal = new Vector2[MaxCuts];
    private int cuts;

    // A piece of the shape being cut and sent: local position, texture coordinates, coverage.
    private Piece[] piece = new Piece[16];
    private Piece[] pieceSpare = new Piece[16];
    private readonly float[] sliceX = new float[4];
    private readonly float[] sliceY = new float[4];
    private readonly float[] sliceU = new float[4];
    private readonly float[] sliceV = new float[4];
    private Rgba? solidColour;
    private bool extrapolating;
    private float cornerX;
    private float cornerY;
    private Color gradientBottom;
    private Color gradientTop;
    private float gradientY0;
    private float gradientY1;

    public ShapePainter(QuadBatch batch, DiscAtlas atlas)
    {
        this.batch = batch;
        this.atlas = atlas;
    }

    private record struct Piece(Vector2 P, float U, float V, float A);

    /// <summary>Quads sent since the counter was last cleared (for the benchmark).</summary>
    public long Quads { get; set; }

    /// <summary>Shapes drawn since the counter was last cleared (for the benchmark).</summary>
    public int Shapes { get; set; }

    /// <summary>
    /// Draws every shape as slices of the discs and rings as chords, as before the atlas held
    /// rounded corners, round ends and quarter rings: the same pixels in more quads, for comparing
    /// the two ways.
    /// </summary>
    public bool Slices { get; set; }

    /// <summary>Window pixels per local unit (the geometric mean of the two axes).</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>Sets the local-to-window mapping of the shapes that follow.</summary>
    public void SetTransform(Matrix3x2 localToScreen)
    {
        matrix = localToScreen;
        PixelScale = MathF.Sqrt(MathF.Abs(localToScreen.GetDeterminant()));
    }

    /// <summary>Window pixels per local unit along a local direction.</summary>
    private float ScaleAlong(Vector2 dir) =>
        new Vector2((dir.X * matrix.M11) + (dir.Y * matrix.M21), (dir.X * matrix.M12) + (dir.Y * matrix.M22)).Length();

    public void RoundedRect(Rect r, float radius)
    {
        Begin(RoundedRectKind, r.Center, Vector2.UnitX, Vector2.UnitY, r.Size / 2f, MathF.Max(0f, radius));
    }

    /// <summary>The ellipse inscribed in a rectangle.</summary>
    public void Ellipse(Rect r)
    {
        Begin(EllipseKind, r.Center, Vector2.UnitX, Vector2.UnitY, r.Size / 2f, 0f);
    }

    /// <summary>The band inside the outline of the ellipse inscribed in <paramref name="outerArea"/>.</summary>
    public void Ring(Rect outerArea, float thickness)
    {
        Begin(RingKind, outerArea.Center, Vector2.UnitX, Vector2.UnitY, outerArea.Size / 2f, MathF.Max(0f, thickness));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float halfWidth)
    {
        var d = b - a;
        var len = d.Length();
        var u = len < 1e-6f ? Vector2.UnitX : d / len;
        Begin(RoundedRectKind, (a + b) / 2f, u, new Vector2(-u.Y, u.X), new Vector2((len / 2f) + halfWidth, halfWidth), halfWidth);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        kind = PlainKind;
        cuts = 0;
        count = 0;
        Add(a);
        Add(b);
        Add(c);
    }

    /// <summary>Starts a shape drawn from the atlas or as a band: its outline is kept as numbers, its quad only marks the area for the cuts.</summary>
    private void Begin(int shapeKind, Vector2 c, Vector2 u, Vector2 w, Vector2 halfSize, float shapeMeasure)
    {
        kind = shapeKind;
        centre = c;
        axisU = u;
        axisW = w;
        half = halfSize;
        measure = shapeMeasure;
        cuts = 0;
        var eu = u * halfSize.X;
        var ew = w * halfSize.Y;
        count = 0;
        Add(c - eu - ew);
        Add(c + eu - ew);
        Add(c + eu + ew);
        Add(c - eu + ew);
    }

    private void Add(Vector2 p, bool hardEdgeAfter = false)
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref hard, count * 2);
        }

        points[count] = p;
        hard[count] = hardEdgeAfter;
        count++;
    }

    /// <summary>
    /// Keeps the part on the side of a line that <paramref name="normal"/> points to. For plain
    /// geometry the new edge is hard (no fringe) when it only separates this piece from another.
    /// </summary>
    public void Clip(Vector2 origin, Vector2 normal, bool hardCut)
    {
        if (count == 0)
        {
            return;
        }

        if (cuts < MaxCuts)
        {
            cutOrigin[cuts] = origin;
            cutNormal[cuts] = normal;
            cuts++;
        }

        if (spare.Length < (count * 2) + 2)
        {
            Array.Resize(ref spare, (count * 2) + 2);
            Array.Resize(ref spareHard, (count * 2) + 2);
        }

        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            var da = Vector2.Dot(a - origin, normal);
            var db = Vector2.Dot(b - origin, normal);
            var aIn = da >= 0f;
            if (aIn)
            {
                spare[n] = a;
                spareHard[n] = hard[i];
                n++;
            }

            if (aIn != (db >= 0f))
            {
                spare[n] = a + ((b - a) * (da / (da - db)));
                spareHard[n] = aIn ? hardCut : hard[i];
                n++;
            }
        }

        (points, spare) = (spare, points);
        (hard, spareHard) = (spareHard, hard);
        count = n < 3 ? 0 : n;
    }

    /// <summary>
    /// Draws the shape with a vertical gradient: <paramref name="bottom"/> at local height
    /// <paramref name="y0"/>, <paramref name="top"/> at <paramref name="y1"/>.
    /// </summary>
    public void Fill(Color bottom, Color top, float y0, float y1)
    {
        if (count < 3 || (bottom.A <= 0.002f && top.A <= 0.002f))
        {
            return;
        }

        gradientBottom = bottom;
        gradientTop = bottom == top ? bottom : top;
        gradientY0 = y0;
        gradientY1 = y1;
        if (kind == PlainKind)
        {
            EnsureScreen(count);
            for (var i = 0; i < count; i++)
            {
                colours[i] = Rgba.From(ColourAt(points[i].Y));
            }

            FillPlain();
        }
        else if (kind == RingKind)
        {
            if ((Slices || !FillRingQuarters()) && !FillBandFromDisc())
            {
                FillBand();
            }
        }
        else
        {
            FillSliced();
        }
    }

    /// <summary>
    /// The gradient's colour at a local height. Beyond its ends it is the end's colour, or with
    /// <paramref name="clamped"/> false it runs on, so a quad from inside a shape to past its
    /// outline shades the same colours across it as slices cut at the outline would.
    /// </summary>
    private Color ColourAt(float y, bool clamped = true)
    {
        var span = gradientY1 - gradientY0;
        if (gradientBottom == gradientTop || MathF.Abs(span) < 1e-6f)
        {
            return gradientBottom;
        }

        var t = (y - gradientY0) / span;
        return clamped ? Color.Lerp(gradientBottom, gradientTop, t) : Extend(gradientBottom, gradientTop, t);
    }

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, carried on past both ends when <paramref name="t"/> is outside 0..1.</summary>
    internal static Color Extend(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// A rounded rectangle or an ellipse as quads on the disc atlas: three by three slices, or
    /// one for an ellipse or a sharp rectangle. The outer slices reach one texel past the outline,
    /// room for the rim to fade out.
    /// </summary>
    private void FillSliced()
    {
        var su = ScaleAlong(axisU);
        var sw = ScaleAlong(axisW);
        var hx = half.X;
        var hy = half.Y;
        if (hx * su < 0.05f || hy * sw < 0.05f)
        {
            return;
        }

        int n;
        var cornerDisc = -1;
        var cornerRadius = 0f;
        if (kind == EllipseKind)
        {
            var disc = DiscAtlas.Pick(MathF.Sqrt(hx * su * hy * sw));
            var radius = DiscAtlas.Radii[disc];
            var (cx, cy) = atlas.Centre(disc);
            var ex = hx / radius;
            var ey = hy / radius;
            n = 2;
            SetBreaks(sliceX, sliceU, -hx - ex, hx + ex, cx - radius - 1, cx + radius + 1);
            SetBreaks(sliceY, sliceV, -hy - ey, hy + ey, cy - radius - 1, cy + radius + 1);
        }
        else
        {
            var r = MathF.Min(measure, MathF.Min(hx, hy));
            var pixels = r * MathF.Min(su, sw);
            if (pixels < 0.5f)
            {
                n = 2;
                var wu = atlas.WhiteX;
                var wv = atlas.WhiteY;
                SetBreaks(sliceX, sliceU, -hx, hx, wu, wu);
                SetBreaks(sliceY, sliceV, -hy, hy, wv, wv);
            }
            else
            {
                var disc = DiscAtlas.Pick(pixels);
                var radius = DiscAtlas.Radii[disc];
                var (cx, cy) = atlas.Centre(disc);
                var e = r / radius;
                n = 4;
                cornerDisc = disc;
                cornerRadius = r;
                sliceX[0] = -hx - e;
                sliceX[1] = -hx + r;
                sliceX[2] = hx - r;
                sliceX[3] = hx + e;
                sliceU[0] = cx - radius - 1;
                sliceU[1] = sliceU[2] = cx;
                sliceU[3] = cx + radius + 1;
                sliceY[0] = -hy - e;
                sliceY[1] = -hy + r;
                sliceY[2] = hy - r;
                sliceY[3] = hy + e;
                sliceV[0] = cy - radius - 1;
                sliceV[1] = sliceV[2] = cy;
                sliceV[3] = cy + radius + 1;
            }
        }

        // Where the corners meet (a pill, a circle), the two halves of the disc are one slice.
        var nx = n == 4 && sliceX[2] - sliceX[1] <= 1e-6f ? Merge(sliceX, sliceU) : n;
        var ny = n == 4 && sliceY[2] - sliceY[1] <= 1e-6f ? Merge(sliceY, sliceV) : n;
        var opaqueColour = Rgba.From(gradientBottom).A == 255 && Rgba.From(gradientTop).A == 255;
        StartSending();
        if (Slices)
        {
            cornerDisc = -1;
        }

        if (cornerDisc >= 0 && (nx == 4) != (ny == 4) && FillHalves(cornerDisc, cornerRadius, ny == 2))
        {
            return;
        }

        if (cornerDisc >= 0 && nx == 4 && ny == 4 && FillQuarters(cornerDisc, cornerRadius, su, sw, opaqueColour))
        {
            return;
        }

        var rowDisc = nx == 4 && ny == 4 ? MiddleRowDisc(su, sw, opaqueColour) : -1;

        // A large slice that samples one solid texel in an opaque colour goes first, with blending
        // off: it hides what lies beneath at less cost to software OpenGL. The slices do not
        // overlap, so their order within the shape does not show.
        for (var pass = opaqueColour ? 0 : 1; pass < 2; pass++)
        {
            for (var j = 0; j < ny - 1; j++)
            {
                if (sliceY[j + 1] - sliceY[j] <= 1e-6f)
                {
                    continue;
                }

                if (j == 1 && rowDisc >= 0)
                {
                    if (pass == 1)
                    {
                        SendMiddleRow(rowDisc);
                    }

                    continue;
                }

                for (var i = 0; i < nx - 1; i++)
                {
                    if (sliceX[i + 1] - sliceX[i] <= 1e-6f)
                    {
                        continue;
                    }

                    var opaque = opaqueColour
                        && sliceU[i] == sliceU[i + 1]
                        && sliceV[j] == sliceV[j + 1]
                        && (sliceX[i + 1] - sliceX[i]) * su * (sliceY[j + 1] - sliceY[j]) * sw >= OpaqueArea;
                    if (opaque != (pass == 0))
                    {
                        continue;
                    }

                    batch.SetOpaque(opaque);
                    piece[0] = new Piece(Local(sliceX[i], sliceY[j]), sliceU[i], sliceV[j], 1f);
                    piece[1] = new Piece(Local(sliceX[i + 1], sliceY[j]), sliceU[i + 1], sliceV[j], 1f);
                    piece[2] = new Piece(Local(sliceX[i + 1], sliceY[j + 1]), sliceU[i + 1], sliceV[j + 1], 1f);
                    piece[3] = new Piece(Local(sliceX[i], sliceY[j + 1]), sliceU[i], sliceV[j + 1], 1f);
                    if (SendPiece(4) == 4 && opaque)
                    {
                        batch.MarkOccluder();
                    }
                }
            }
        }

        batch.SetOpaque(false);
    }

    /// <summary>
    /// A rounded rectangle as four quads, a quarter each, on the rounded corner of its disc's
    /// radius: the corner keeps its radius, the quarter's long side runs down the corner's column
    /// toward the texture's bottom edge and its short side along the corner's row. False, drawing
    /// nothing, when the short side reaches past the corner's solid texels, when there is no corner
    /// that large or the discs do not sit at the bottom of the texture, and when the inside is large
    /// and opaque: that is drawn with blending off, as a slice of its own.
    /// </summary>
    private bool FillQuarters(int disc, float r, float su, float sw, bool opaqueColour)
    {
        var hx = half.X;
        var hy = half.Y;
        var k = DiscAtlas.Radii[disc] / r;
        if (!place.OnBottom
            || !DiscAtlas.Corner(disc, out cornerX, out cornerY)
            || (MathF.Min(hx, hy) - r) * k > DiscAtlas.CornerReach
            || (opaqueColour && (hx - r) * su * (hy - r) * sw * 4f >= OpaqueArea))
        {
            return false;
        }

        // The short side goes along the corner's row; the long one down its column.
        var across = hx <= hy;
        var e = 1f / k;
        for (var q = 0; q < 4; q++)
        {
            var sx = q is 1 or 2 ? 1f : -1f;
            var sy = q >= 2 ? 1f : -1f;
            QuarterPoint(0, 0f, 0f, sx, sy, r, k, across);
            QuarterPoint(1, sx * (hx + e), 0f, sx, sy, r, k, across);
            QuarterPoint(2, sx * (hx + e), sy * (hy + e), sx, sy, r, k, across);
            QuarterPoint(3, 0f, sy * (hy + e), sx, sy, r, k, across);
            SendPiece(4, extrapolate: true);
        }

        return true;
    }

    /// <summary>
    /// A corner of a quarter: local (<paramref name="x"/>, <paramref name="y"/>) and where it falls
    /// on the rounded corner (<see cref="cornerX"/>, <see cref="cornerY"/>) of <paramref name="k"/>
    /// texels per local unit.
    /// </summary>
    private void QuarterPoint(int i, float x, float y, float sx, float sy, float r, float k, bool across)
    {
        // Texels outward from where the straight sides end: the rim begins at 0, the outline is at the corner's radius.
        var a = ((sx * x) - (half.X - r)) * k;
        var b = ((sy * y) - (half.Y - r)) * k;
        piece[i] = across
            ? new Piece(Local(x, y), cornerX + a, cornerY - b, 1f)
            : new Piece(Local(x, y), cornerX + b, cornerY - a, 1f);
    }

    /// <summary>
    /// A capsule (a rounded rectangle whose corners meet across one side) as two quads, a half
    /// each, on the round end of its disc's radius, the straight middle stretched toward the
    /// texture's left edge. False, drawing nothing, when there is no round end that large or the
    /// discs do not sit at the left of the texture.
    /// </summary>
    private bool FillHalves(int disc, float r, bool lengthwiseX)
    {
        if (!place.OnLeft || !DiscAtlas.End(disc, out var cx, out var cy))
        {
            return false;
        }

        var k = DiscAtlas.Radii[disc] / r;
        var e = 1f / k;
        var hx = half.X + e;
        var hy = half.Y + e;
        for (var s = -1f; s <= 1f; s += 2f)
        {
            if (lengthwiseX)
            {
                var a = half.X - r;
                piece[0] = new Piece(Local(0f, -hy), cx - (a * k), cy - ((r + e) * k), 1f);
                piece[1] = new Piece(Local(s * hx, -hy), cx + ((r + e) * k), cy - ((r + e) * k), 1f);
                piece[2] = new Piece(Local(s * hx, hy), cx + ((r + e) * k), cy + ((r + e) * k), 1f);
                piece[3] = new Piece(Local(0f, hy), cx - (a * k), cy + ((r + e) * k), 1f);
            }
            else
            {
                var a = half.Y - r;
                piece[0] = new Piece(Local(-hx, 0f), cx - (a * k), cy - ((r + e) * k), 1f);
                piece[1] = new Piece(Local(-hx, s * hy), cx + ((r + e) * k), cy - ((r + e) * k), 1f);
                piece[2] = new Piece(Local(hx, s * hy), cx + ((r + e) * k), cy + ((r + e) * k), 1f);
                piece[3] = new Piece(Local(hx, 0f), cx - (a * k), cy + ((r + e) * k), 1f);
            }

            SendPiece(4, extrapolate: true);
        }

        return true;
    }

    /// <summary>
    /// The disc whose middle row draws a rounded rectangle's middle row of slices (its left edge,
    /// inside and right edge) as one quad, or -1 to keep the three: the row must fit a disc at
    /// most one pixel per texel, and the inside must not be a slice drawn opaque on its own.
    /// The slices' texture coordinates are in <see cref="sliceU"/>, their breaks in <see cref="sliceX"/>.
    /// </summary>
    private int MiddleRowDisc(float su, float sw, bool opaqueColour)
    {
        var halfWidth = half.X * su;
        var disc = DiscAtlas.Pick(halfWidth);
        if (DiscAtlas.Radii[disc] < halfWidth - 0.01f)
        {
            return -1;
        }

        var inside = (sliceX[2] - sliceX[1]) * su * (sliceY[2] - sliceY[1]) * sw;
        return opaqueColour && inside >= OpaqueArea ? -1 : disc;
    }

    /// <summary>
    /// A rounded rectangle's middle row as one quad across a disc's middle row: its solid middle
    /// fills the inside, its rims are the left and right edges, the outline at the disc's radius.
    /// </summary>
    private void SendMiddleRow(int disc)
    {
        var radius = DiscAtlas.Radii[disc];
        var (cx, cy) = atlas.Centre(disc);
        var e = half.X / radius;
        var x0 = -half.X - e;
        var x1 = half.X + e;
        batch.SetOpaque(false);
        piece[0] = new Piece(Local(x0, sliceY[1]), cx - radius - 1, cy, 1f);
        piece[1] = new Piece(Local(x1, sliceY[1]), cx + radius + 1, cy, 1f);
        piece[2] = new Piece(Local(x1, sliceY[2]), cx + radius + 1, cy, 1f);
        piece[3] = new Piece(Local(x0, sliceY[2]), cx - radius - 1, cy, 1f);
        SendPiece(4);
    }

    /// <summary>
    /// A round ring as four quads, a quarter each, on a quarter ring of the atlas: its radius the
    /// smallest disc's at least as many texels as the ring has pixels, and more while the rims
    /// would be softer than the chords', its outlines within a quarter of a pixel. False, drawing nothing, for an oval ring, one shown stretched, or one
    /// with no quarter ring near its size.
    /// </summary>
    private bool FillRingQuarters()
    {
        if (!Band(out var su, out var sw, out _, out _, out var t) || MathF.Abs(half.X - half.Y) > 1e-3f * half.X || MathF.Abs(su - sw) > 1e-3f * su)
        {
            return false;
        }

        // As the other ways of drawing a ring, its coverage is one half half a pixel beyond each outline.
        var halfPixel = 0.5f / su;
        var outer = half.X + halfPixel;
        // Its rims as sharp as the chords' would be (see FillBandFromDisc), within a sixth of a pixel.
        var widest = (t * su / 2f) + 0.5f;
        var rim = widest / DiscAtlas.Radii[DiscAtlas.Pick(widest)];
        var disc = DiscAtlas.Pick(outer * su);
        while (disc < DiscAtlas.Radii.Length - 1 && outer * su / DiscAtlas.Radii[disc] > rim + 0.16f)
        {
            disc++;
        }

        // The nearest quarter ring in thickness, mapped so that the middle of its band lies on the
        // middle of the ring's: each outline moves by at most a quarter of a texel, half the
        // difference in thickness.
        var radius = DiscAtlas.Radii[disc];
        var band = t + (halfPixel * 2f);
        var thickness = MathF.Round(band * radius / outer * 2f) / 2f;
        var k = (radius - (thickness / 2f)) / (outer - (band / 2f));
        if (outer * su > radius + 0.01f
            || MathF.Abs((radius / k) - outer) * su > 0.25f
            || !DiscAtlas.RingQuarter(disc, thickness, out var cx, out var cy))
        {
            return false;
        }

        // One texel past the outline, where the rim has faded out.
        var reach = (radius + 1f) / k;
        var texels = radius + 1f;
        StartSending();
        for (var q = 0; q < 4; q++)
        {
            var sx = q is 1 or 2 ? 1f : -1f;
            var sy = q >= 2 ? 1f : -1f;
            piece[0] = new Piece(centre, cx, cy, 1f);
            piece[1] = new Piece(Local(sx * reach, 0f), cx + texels, cy, 1f);
            piece[2] = new Piece(Local(sx * reach, sy * reach), cx + texels, cy + texels, 1f);
            piece[3] = new Piece(Local(0f, sy * reach), cx, cy + texels, 1f);
            SendPiece(4);
        }

        return true;
    }

    /// <summary>
    /// A ring as one quad per chord across the band, sampling a disc's middle row from rim to rim:
    /// the row's solid middle fills the band and its rims fade out half a pixel beyond both
    /// outlines, as the one-pixel fringes of <see cref="FillBand"/> do. Chords are as long as
    /// keeps them within a fifth of a pixel of the curve. Returns false, drawing nothing, for a
    /// ring whose hole is too small for the inner rim; <see cref="FillBand"/> draws that one.
    /// </summary>
    private bool FillBandFromDisc()
    {
        if (!Band(out var su, out var sw, out var rx, out var ry, out var t))
        {
            return true;
        }

        var ix = rx - t;
        var iy = ry - t;

        // The band's half width in pixels to where its coverage is one half, at its thickest.
        var widest = (t * MathF.Max(su, sw) / 2f) + 0.5f;
        var disc = DiscAtlas.Pick(widest);
        var radius = DiscAtlas.Radii[disc];
        if (widest > radius || MathF.Min(ix * su, iy * sw) < 2f + (widest / radius))
        {
            return false;
        }

        var (cx, cy) = atlas.Centre(disc);
        var outerPixels = MathF.Max(rx * su, ry * sw);
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.PI * 2f * MathF.Sqrt(outerPixels / 1.6f)), 12, 96);
        StartSending();
        var (o0, i0) = BandEnds(0f, rx, ry, ix, iy, radius);
        for (var k = 1; k <= segments; k++)
        {
            var (o1, i1) = BandEnds(MathF.PI * 2f * k / segments, rx, ry, ix, iy, radius);
            piece[0] = new Piece(i0, cx - radius - 1, cy, 1f);
            piece[1] = new Piece(o0, cx + radius + 1, cy, 1f);
            piece[2] = new Piece(o1, cx + radius + 1, cy, 1f);
            piece[3] = new Piece(i1, cx - radius - 1, cy, 1f);
            SendPiece(4);
            (o0, i0) = (o1, i1);
        }

        return true;
    }

    /// <summary>
    /// The ends of a ring's quad at an angle: past the outer and the inner outline by as much as
    /// puts a disc's rim (one texel past its radius) where the band's coverage falls to nothing.
    /// </summary>
    private (Vector2 Outer, Vector2 Inner) BandEnds(float angle, float rx, float ry, float ix, float iy, int radius)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var outerPoint = centre + new Vector2(rx * cos, ry * sin);
        var innerPoint = centre + new Vector2(ix * cos, iy * sin);
        var across = outerPoint - innerPoint;
        var length = across.Length();
        var dir = length > 1e-6f ? across / length : new Vector2(cos, sin);
        var perPixel = 1f / MathF.Max(1e-6f, ScaleAlong(dir));

        // Half the band plus half a pixel spans the disc's radius, so one texel more is this far past the outline.
        var past = 0.5f + ((((length / perPixel) / 2f) + 0.5f) / radius);
        return (outerPoint + (dir * (past * perPixel)), innerPoint - (dir * (past * perPixel)));
    }

    /// <summary>The current ring's scales along the axes, radii and thickness; false when it is too thin to show.</summary>
    private bool Band(out float su, out float sw, out float rx, out float ry, out float t)
    {
        su = ScaleAlong(Vector2.UnitX);
        sw = ScaleAlong(Vector2.UnitY);
        rx = half.X;
        ry = half.Y;
        t = MathF.Min(measure, MathF.Min(rx, ry));
        return rx * su >= 0.05f && ry * sw >= 0.05f && t * MathF.Min(su, sw) >= 0.05f;
    }

    /// <summary>
    /// A ring as a band of quads around the ellipse, each with a one-pixel fringe fading out
    /// beyond the outer outline and inside the inner one.
    /// </summary>
    private void FillBand()
    {
        if (!Band(out var su, out var sw, out var rx, out var ry, out var t))
        {
            return;
        }

        var ix = rx - t;
        var iy = ry - t;
        // Chords of about four pixels stay within a fifth of a pixel of the curve from a radius of ten pixels.
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.PI * 2f * MathF.Max(rx * su, ry * sw) / 4f), 12, 96);
        var wu = atlas.WhiteX;
        var wv = atlas.WhiteY;
        StartSending();
        var (o0, of0, i0, if0) = BandPoint(0f, rx, ry, ix, iy);
        for (var k = 1; k <= segments; k++)
        {
            var (o1, of1, i1, if1) = BandPoint(MathF.PI * 2f * k / segments, rx, ry, ix, iy);
            piece[0] = new Piece(i0, wu, wv, 1f);
            piece[1] = new Piece(o0, wu, wv, 1f);
            piece[2] = new Piece(o1, wu, wv, 1f);
            piece[3] = new Piece(i1, wu, wv, 1f);
            SendPiece(4);
            piece[0] = new Piece(o0, wu, wv, 1f);
            piece[1] = new Piece(of0, wu, wv, 0f);
            piece[2] = new Piece(of1, wu, wv, 0f);
            piece[3] = new Piece(o1, wu, wv, 1f);
            SendPiece(4);
            if (ix > 0f && iy > 0f)
            {
                piece[0] = new Piece(if0, wu, wv, 0f);
                piece[1] = new Piece(i0, wu, wv, 1f);
                piece[2] = new Piece(i1, wu, wv, 1f);
                piece[3] = new Piece(if1, wu, wv, 0f);
                SendPiece(4);
            }

            (o0, of0, i0, if0) = (o1, of1, i1, if1);
        }
    }

    /// <summary>Points of a ring at an angle: on the outer and inner outline, and one pixel beyond each.</summary>
    private (Vector2 Outer, Vector2 OuterFringe, Vector2 Inner, Vector2 InnerFringe) BandPoint(float angle, float rx, float ry, float ix, float iy)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector2(cos, sin);
        var outerPoint = centre + new Vector2(rx * cos, ry * sin);
        var innerPoint = centre + new Vector2(MathF.Max(ix, 0f) * cos, MathF.Max(iy, 0f) * sin);
        var n = Vector2.Normalize(new Vector2(cos / MathF.Max(rx, 1e-6f), sin / MathF.Max(ry, 1e-6f)));
        var onePixel = 1f / MathF.Max(1e-6f, ScaleAlong(n));
        var innerN = ix > 0f && iy > 0f ? Vector2.Normalize(new Vector2(cos / ix, sin / iy)) : dir;
        var innerPixel = 1f / MathF.Max(1e-6f, ScaleAlong(innerN));
        return (outerPoint, outerPoint + (n * onePixel), innerPoint, innerPoint - (innerN * MathF.Min(innerPixel, MathF.Min(ix, iy))));
    }

    private Vector2 Local(float x, float y) => centre + (axisU * x) + (axisW * y);

    /// <summary>Drops the two middle breaks of four: the outer ones map linearly onto the whole disc.</summary>
    private static int Merge(float[] at, float[] tex)
    {
        at[1] = at[3];
        tex[1] = tex[3];
        return 2;
    }

    private static void SetBreaks(float[] at, float[] tex, float from, float to, float texFrom, float texTo)
    {
        at[0] = from;
        at[1] = to;
        tex[0] = texFrom;
        tex[1] = texTo;
    }

    /// <summary>Counts a shape, notes whether its colour is one solid colour, and picks where its discs come from: the texture in use when it holds them (a font's), else the atlas's own.</summary>
    private void StartSending()
    {
        Shapes++;
        solidColour = gradientBottom == gradientTop ? Rgba.From(gradientBottom) : null;
        place = atlas.In(batch.Texture);
        batch.SetTexture(place.TextureId);
    }

    /// <summary>Cuts the convex piece in <see cref="piece"/> by the shape's cuts and sends what is left, a fan of quads; returns the corners left (under 3 when nothing was sent).</summary>
    private int SendPiece(int n, bool extrapolate = false)
    {
        extrapolating = extrapolate;
        for (var c = 0; c < cuts && n >= 3; c++)
        {
            n = CutPiece(n, cutOrigin[c], cutNormal[c]);
        }

        if (n < 3)
        {
            return n;
        }

        for (var i = 1; i < n - 1; i += 2)
        {
            PieceVertex(piece[0]);
            PieceVertex(piece[i]);
            PieceVertex(piece[i + 1]);
            PieceVertex(piece[Math.Min(i + 2, n - 1)]);
            Quads++;
        }

        return n;
    }

    private int CutPiece(int n, Vector2 origin, Vector2 normal)
    {
        if (pieceSpare.Length < (n * 2) + 2)
        {
            Array.Resize(ref pieceSpare, (n * 2) + 2);
            Array.Resize(ref piece, (n * 2) + 2);
        }

        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var a = piece[i];
            var b = piece[(i + 1) % n];
            var da = Vector2.Dot(a.P - origin, normal);
            var db = Vector2.Dot(b.P - origin, normal);
            if (da >= 0f)
            {
                pieceSpare[m++] = a;
            }

            if ((da >= 0f) != (db >= 0f))
            {
                var f = da / (da - db);
                pieceSpare[m++] = new Piece(a.P + ((b.P - a.P) * f), a.U + ((b.U - a.U) * f), a.V + ((b.V - a.V) * f), a.A + ((b.A - a.A) * f));
            }
        }

        (piece, pieceSpare) = (pieceSpare, piece);
        return m;
    }

    private void PieceVertex(in Piece p)
    {
        Rgba rgba;
        if (solidColour is { } solid && p.A >= 1f)
        {
            rgba = solid;
        }
        else
        {
            var colour = ColourAt(p.P.Y, clamped: !extrapolating);
            rgba = Rgba.From(p.A >= 1f ? colour : colour with { A = colour.A * p.A });
        }

        var s = Vector2.Transform(p.P, matrix);
        batch.Vertex(s.X, s.Y, place.U(p.U), place.V(p.V), rgba);
    }

    /// <summary>Plain geometry: the outline, and a one-pixel fringe fading outward along its soft edges.</summary>
    private void FillPlain()
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var s = Vector2.Transform(points[i], matrix);
            if (n > 0 && Vector2.DistanceSquared(s, screen[n - 1]) < 0.0025f)
            {
                screenHard[n - 1] = hard[i];
                continue;
            }

            screen[n] = s;
            screenHard[n] = hard[i];
            colours[n] = colours[i];
            n++;
        }

        if (n > 2 && Vector2.DistanceSquared(screen[0], screen[n - 1]) < 0.0025f)
        {
            n--;
        }

        if (n < 3)
        {
            return;
        }

        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = screen[i];
            var b = screen[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        var sign = area >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var prev = (i + n - 1) % n;
            var p = screen[i];
            var dirPrev = Normalize(p - screen[prev]);
            var dirNext = Normalize(screen[(i + 1) % n] - p);
            var normPrev = new Vector2(dirPrev.Y, -dirPrev.X) * sign;
            var normNext = new Vector2(dirNext.Y, -dirNext.X) * sign;
            Vector2 offset;
            if (!screenHard[prev] && !screenHard[i])
            {
                var dm = (normPrev + normNext) * 0.5f;
                var d2 = dm.LengthSquared();
                offset = d2 > 1e-6f ? dm * (0.5f / MathF.Max(d2, 0.0625f)) : Vector2.Zero;
            }
            else if (!screenHard[i])
            {
                offset = Slide(-dirPrev, normNext);
            }
            else if (!screenHard[prev])
            {
                offset = Slide(dirNext, normPrev);
            }
            else
            {
                offset = Vector2.Zero;
            }

            // The fringe lies outside the outline, so triangles that share an edge (the facets
            // of a gem) cover it fully between them instead of letting the background through.
            inner[i] = p;
            outer[i] = p + (offset * 2f);
        }

        StartSending();
        for (var i = 1; i < n - 1; i += 2)
        {
            PlainVertex(inner[0], colours[0]);
            PlainVertex(inner[i], colours[i]);
            PlainVertex(inner[i + 1], colours[i + 1]);
            var last = Math.Min(i + 2, n - 1);
            PlainVertex(inner[last], colours[last]);
            Quads++;
        }

        for (var i = 0; i < n; i++)
        {
            if (screenHard[i])
            {
                continue;
            }

            var j = (i + 1) % n;
            PlainVertex(inner[i], colours[i]);
            PlainVertex(outer[i], colours[i] with { A = 0 });
            PlainVertex(outer[j], colours[j] with { A = 0 });
            PlainVertex(inner[j], colours[j]);
            Quads++;
        }
    }

    /// <summary>An offset along a hard edge that puts the point half a pixel from the soft edge.</summary>
    private static Vector2 Slide(Vector2 along, Vector2 softNormal)
    {
        var d = Vector2.Dot(along, softNormal);
        return MathF.Abs(d) < 0.2f ? softNormal * 0.5f : along * (0.5f / d);
    }

    private static Vector2 Normalize(Vector2 v)
    {
        var l = v.Length();
        return l < 1e-6f ? Vector2.Zero : v / l;
    }

    private void PlainVertex(Vector2 p, Rgba c) => batch.Vertex(p.X, p.Y, place.U(atlas.WhiteX), place.V(atlas.WhiteY), c);

    private void EnsureScreen(int n)
    {
        if (n <= screen.Length)
        {
            return;
        }

        var size = Math.Max(n, screen.Length * 2);
        Array.Resize(ref screen, size);
        Array.Resize(ref screenHard, size);
        Array.Resize(ref inner, size);
        Array.Resize(ref outer, size);
        Array.Resize(ref colours, size);
    }

    /// <summary>A filled rounded rectangle, optionally with a vertical gradient to <paramref name="top"/>.</summary>
    public void FillRoundedRect(Rect r, float radius, Color colour, Color? top = null)
    {
        RoundedRect(r, radius);
        Fill(colour, top ?? colour, r.YMin, r.YMax);
    }

    public void FillEllipse(Rect r, Color colour, Color? top = null)
    {
        Ellipse(r);
        Fill(colour, top ?? colour, r.YMin, r.YMax);
    }

    public void FillRing(Rect r, float thickness, Color colour)
    {
        Ring(r, thickness);
        Fill(colour, colour, r.YMin, r.YMax);
    }

    public void FillCapsule(Vector2 a, Vector2 b, float halfWidth, Color colour)
    {
        Capsule(a, b, halfWidth);
        Fill(colour, colour, 0, 1);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        Triangle(a, b, c);
        Fill(colour, colour, 0, 1);
    }
}

/// <summary>A colour as four bytes, as raylib takes it.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static Rgba From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Raylib_cs.Color ToRaylib() => new(R, G, B, A);

    private static byte ToByte(float f) => (byte)Math.Clamp((int)((f * 255f) + 0.5f), 0, 255);
}
