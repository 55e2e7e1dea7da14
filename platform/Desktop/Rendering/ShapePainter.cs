using System.Numerics;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Puts shapes into raylib's vertex batch. A rounded rectangle, an ellipse or a thick line is
/// drawn with raylib's own shader from the <see cref="DiscAtlas"/>: up to nine quads, the corners
/// sampling a quarter disc and the edges its rim. A ring, or a shape cut by a slanted line (a
/// radial fill), is one quad for <see cref="ViewShader"/>, whose pixels find their own coverage;
/// the painter switches shaders only when the shape needs it. A triangle is plain geometry with
/// a one-pixel fringe fading to transparent. The outline is built in the view's local units and
/// may be cut by straight lines (the shown part of a filled image) before it is mapped to window
/// pixels. Buffers are reused, so a frame allocates nothing.
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    /// <summary>Pixels the quad reaches past the shape, room for the soft edge.</summary>
    private const float Margin = 1.5f;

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
    private Rgba lastColour;
    private bool colourSet;

    // The current shape: its kind, centre and axes in local units, half size and measure.
    private int kind;
    private Vector2 centre;
    private Vector2 axisU = Vector2.UnitX;
    private Vector2 axisW = Vector2.UnitY;
    private Vector2 half;
    private float measure;

    // Straight cuts along the shape's own axes, kept as bounds in local units; a slanted one needs the distance-field shader.
    private Vector2 cutMin;
    private Vector2 cutMax;
    private bool slantedCut;

    private readonly ViewShader shader;
    private readonly DiscAtlas atlas;
    private bool distanceShader;
    private readonly float[] sliceX = new float[4];
    private readonly float[] sliceY = new float[4];
    private readonly float[] sliceU = new float[4];
    private readonly float[] sliceV = new float[4];
    private Color gradientBottom;
    private Color gradientTop;
    private float gradientY0;
    private float gradientY1;

    public ShapePainter(ViewShader shader)
    {
        this.shader = shader;
        atlas = new DiscAtlas();
    }

    /// <summary>Shader switches since the counter was last cleared (each one sends the batch).</summary>
    public int ShaderSwitches { get; set; }

    /// <summary>Starts a frame on raylib's own shader.</summary>
    public void BeginFrame() => distanceShader = false;

    /// <summary>Ends the frame back on raylib's own shader.</summary>
    public void EndFrame() => UseDistanceShader(false);

    private void UseDistanceShader(bool on)
    {
        if (on == distanceShader)
        {
            return;
        }

        if (on)
        {
            shader.Begin();
        }
        else
        {
            shader.End();
        }

        distanceShader = on;
        ShaderSwitches++;
    }

    /// <summary>Quads sent since the counter was last cleared (for the benchmark).</summary>
    public long Quads { get; set; }

    /// <summary>Shapes drawn since the counter was last cleared (for the benchmark).</summary>
    public int Shapes { get; set; }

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
        Begin(ViewShader.RoundedRect, r.Center, Vector2.UnitX, Vector2.UnitY, r.Size / 2f, MathF.Max(0f, radius));
    }

    /// <summary>The ellipse inscribed in a rectangle.</summary>
    public void Ellipse(Rect r)
    {
        Begin(ViewShader.Ellipse, r.Center, Vector2.UnitX, Vector2.UnitY, r.Size / 2f, 0f);
    }

    /// <summary>The band inside the outline of the ellipse inscribed in <paramref name="outerArea"/>.</summary>
    public void Ring(Rect outerArea, float thickness)
    {
        Begin(ViewShader.Ring, outerArea.Center, Vector2.UnitX, Vector2.UnitY, outerArea.Size / 2f, MathF.Max(0f, thickness));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float halfWidth)
    {
        var d = b - a;
        var len = d.Length();
        var u = len < 1e-6f ? Vector2.UnitX : d / len;
        Begin(ViewShader.RoundedRect, (a + b) / 2f, u, new Vector2(-u.Y, u.X), new Vector2((len / 2f) + halfWidth, halfWidth), halfWidth);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        kind = ViewShader.Plain;
        ResetCuts();
        count = 0;
        Add(a);
        Add(b);
        Add(c);
    }

    /// <summary>Starts a distance-field shape: its quad, reaching the margin past the outline.</summary>
    private void Begin(int shapeKind, Vector2 c, Vector2 u, Vector2 w, Vector2 halfSize, float shapeMeasure)
    {
        kind = shapeKind;
        centre = c;
        axisU = u;
        axisW = w;
        half = halfSize;
        measure = shapeMeasure;
        ResetCuts();
        var su = MathF.Max(1e-6f, ScaleAlong(u));
        var sw = MathF.Max(1e-6f, ScaleAlong(w));
        var eu = u * (halfSize.X + (Margin / su));
        var ew = w * (halfSize.Y + (Margin / sw));
        count = 0;
        Add(c - eu - ew);
        Add(c + eu - ew);
        Add(c + eu + ew);
        Add(c - eu + ew);
    }

    private void ResetCuts()
    {
        cutMin = new Vector2(float.NegativeInfinity);
        cutMax = new Vector2(float.PositiveInfinity);
        slantedCut = false;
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

        NoteCut(origin, normal);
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

    /// <summary>Keeps a cut along the local axes as a bound, for the sliced drawing.</summary>
    private void NoteCut(Vector2 origin, Vector2 normal)
    {
        if (normal.Y == 0f && MathF.Abs(normal.X) == 1f)
        {
            if (normal.X < 0f)
            {
                cutMax.X = MathF.Min(cutMax.X, origin.X);
            }
            else
            {
                cutMin.X = MathF.Max(cutMin.X, origin.X);
            }
        }
        else if (normal.X == 0f && MathF.Abs(normal.Y) == 1f)
        {
            if (normal.Y < 0f)
            {
                cutMax.Y = MathF.Min(cutMax.Y, origin.Y);
            }
            else
            {
                cutMin.Y = MathF.Max(cutMin.Y, origin.Y);
            }
        }
        else
        {
            slantedCut = true;
        }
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

        EnsureScreen(count);
        var solid = bottom == top;
        var span = y1 - y0;
        for (var i = 0; i < count; i++)
        {
            var t = solid || MathF.Abs(span) < 1e-6f ? 0f : (points[i].Y - y0) / span;
            colours[i] = Rgba.From(solid ? bottom : Color.Lerp(bottom, top, t));
        }

        if (kind == ViewShader.Plain)
        {
            UseDistanceShader(false);
            FillPlain();
            return;
        }

        var cut = cutMin.X > float.NegativeInfinity || cutMin.Y > float.NegativeInfinity || cutMax.X < float.PositiveInfinity || cutMax.Y < float.PositiveInfinity;
        var alongAxes = axisU == Vector2.UnitX && axisW == Vector2.UnitY;
        if (kind != ViewShader.Ring && !slantedCut && (!cut || alongAxes))
        {
            gradientBottom = bottom;
            gradientTop = solid ? bottom : top;
            gradientY0 = y0;
            gradientY1 = y1;
            FillSliced(cut);
            return;
        }

        UseDistanceShader(true);
        var su = ScaleAlong(axisU);
        var sw = ScaleAlong(axisW);
        var hx = half.X * su;
        var hy = half.Y * sw;
        if (hx < 0.05f || hy < 0.05f)
        {
            return;
        }

        Shapes++;
        var px = MathF.Min(measure * MathF.Min(su, sw), 8191f);
        var z = (kind * ViewShader.KindStep) + MathF.Round(px * 8f);
        RlglFast.Begin(RlglFast.Quads);
        colourSet = false;
        RlglFast.Normal3f(hx, hy, ViewShader.NormalScale);
        if (count == 4)
        {
            SdfVertex(0, su, sw, z);
            SdfVertex(1, su, sw, z);
            SdfVertex(2, su, sw, z);
            SdfVertex(3, su, sw, z);
            Quads++;
        }
        else
        {
            // A cut outline is convex: a fan, two triangles to a quad.
            for (var i = 1; i < count - 1; i += 2)
            {
                SdfVertex(0, su, sw, z);
                SdfVertex(i, su, sw, z);
                SdfVertex(i + 1, su, sw, z);
                SdfVertex(Math.Min(i + 2, count - 1), su, sw, z);
                Quads++;
            }
        }

        RlglFast.End();
    }

    /// <summary>
    /// A rounded rectangle or an ellipse as quads on the disc atlas: three by three slices, or
    /// one for an ellipse or a sharp rectangle. The outer slices reach one texel past the outline,
    /// room for the rim to fade out.
    /// </summary>
    private void FillSliced(bool cut)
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
        if (kind == ViewShader.Ellipse)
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
                var wu = atlas.WhiteU * atlas.Width;
                var wv = atlas.WhiteV * atlas.Height;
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

        Shapes++;
        UseDistanceShader(false);
        RlglFast.SetTexture(atlas.TextureId);
        RlglFast.Begin(RlglFast.Quads);
        colourSet = false;
        for (var j = 0; j < n - 1; j++)
        {
            var (y0, y1, v0, v1) = Slice(sliceY, sliceV, j, cut ? cutMin.Y - centre.Y : float.NegativeInfinity, cut ? cutMax.Y - centre.Y : float.PositiveInfinity);
            if (y1 - y0 <= 1e-6f)
            {
                continue;
            }

            for (var i = 0; i < n - 1; i++)
            {
                var (x0, x1, u0, u1) = Slice(sliceX, sliceU, i, cut ? cutMin.X - centre.X : float.NegativeInfinity, cut ? cutMax.X - centre.X : float.PositiveInfinity);
                if (x1 - x0 <= 1e-6f)
                {
                    continue;
                }

                SliceVertex(x0, y0, u0, v0);
                SliceVertex(x1, y0, u1, v0);
                SliceVertex(x1, y1, u1, v1);
                SliceVertex(x0, y1, u0, v1);
                Quads++;
            }
        }

        RlglFast.End();
    }

    private static void SetBreaks(float[] at, float[] tex, float from, float to, float texFrom, float texTo)
    {
        at[0] = from;
        at[1] = to;
        tex[0] = texFrom;
        tex[1] = texTo;
    }

    /// <summary>Slice <paramref name="i"/> between two breaks, cut to the kept span, with its texture span cut alike.</summary>
    private static (float From, float To, float TexFrom, float TexTo) Slice(float[] at, float[] tex, int i, float keepFrom, float keepTo)
    {
        var a = at[i];
        var b = at[i + 1];
        var from = MathF.Max(a, keepFrom);
        var to = MathF.Min(b, keepTo);
        if (to <= from || b - a <= 1e-9f)
        {
            return (0f, 0f, 0f, 0f);
        }

        var ta = tex[i];
        var tb = tex[i + 1];
        return (from, to, ta + ((tb - ta) * (from - a) / (b - a)), ta + ((tb - ta) * (to - a) / (b - a)));
    }

    private void SliceVertex(float x, float y, float u, float v)
    {
        var p = centre + (axisU * x) + (axisW * y);
        var span = gradientY1 - gradientY0;
        var colour = gradientBottom == gradientTop || MathF.Abs(span) < 1e-6f
            ? gradientBottom
            : Color.Lerp(gradientBottom, gradientTop, (p.Y - gradientY0) / span);
        SetColour(Rgba.From(colour));
        RlglFast.TexCoord2f(u / atlas.Width, v / atlas.Height);
        var s = Vector2.Transform(p, matrix);
        RlglFast.Vertex3f(s.X, s.Y, 0f);
    }

    private void SdfVertex(int i, float su, float sw, float z)
    {
        var local = points[i] - centre;
        RlglFast.TexCoord2f(Vector2.Dot(local, axisU) * su, Vector2.Dot(local, axisW) * sw);
        SetColour(colours[i]);
        var s = Vector2.Transform(points[i], matrix);
        RlglFast.Vertex3f(s.X, s.Y, z);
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

        Shapes++;
        RlglFast.SetTexture(atlas.TextureId);
        RlglFast.Begin(RlglFast.Quads);
        colourSet = false;
        RlglFast.TexCoord2f(atlas.WhiteU, atlas.WhiteV);
        const float z = 0f;
        for (var i = 1; i < n - 1; i += 2)
        {
            PlainVertex(inner[0], colours[0], z);
            PlainVertex(inner[i], colours[i], z);
            PlainVertex(inner[i + 1], colours[i + 1], z);
            var last = Math.Min(i + 2, n - 1);
            PlainVertex(inner[last], colours[last], z);
            Quads++;
        }

        for (var i = 0; i < n; i++)
        {
            if (screenHard[i])
            {
                continue;
            }

            var j = (i + 1) % n;
            PlainVertex(inner[i], colours[i], z);
            PlainVertex(outer[i], colours[i] with { A = 0 }, z);
            PlainVertex(outer[j], colours[j] with { A = 0 }, z);
            PlainVertex(inner[j], colours[j], z);
            Quads++;
        }

        RlglFast.End();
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

    private void PlainVertex(Vector2 p, Rgba c, float z)
    {
        SetColour(c);
        RlglFast.Vertex3f(p.X, p.Y, z);
    }

    private void SetColour(Rgba c)
    {
        if (!colourSet || c != lastColour)
        {
            RlglFast.Color4ub(c.R, c.G, c.B, c.A);
            lastColour = c;
            colourSet = true;
        }
    }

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

    public void Dispose() => atlas.Dispose();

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
