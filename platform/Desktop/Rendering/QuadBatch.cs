using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// The frame's quads, written straight into memory of our own and sent to OpenGL in one upload
/// at <see cref="Execute"/>: one draw call per run of quads that share a texture and a blend
/// state, with the scissor changes between them. raylib's immediate mode cost several native
/// calls per vertex; here a vertex is five stores. Drawn with raylib's own shader (texture
/// times colour), which software OpenGL runs on its fast path.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads one draw can address with 16-bit indices (rlgl draws elements as unsigned shorts).</summary>
    private const int ChunkQuads = 16384;

    /// <summary>Vertex arrays the uploads cycle through; a buffer is deleted two uploads after it was drawn.</summary>
    private const int Buffers = 3;

    /// <summary>Window pixels below which a quad, or its overlap with an occluder, is drawn whole rather than searched or cut.</summary>
    private const float MinCutArea = 256;

    /// <summary>
    /// Window pixels below which a run of opaque quads is drawn blended like its neighbours: the
    /// same pixels (full alpha over a solid texel), and the two changes of blending it would
    /// cost the calling thread take longer than blending so few pixels.
    /// </summary>
    private const float MinOpaqueRunPixels = 50000;

    /// <summary>Window pixels a side of an occluder may stray from an axis.</summary>
    private const float OccluderSlack = 0.01f;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint[] vao = new uint[Buffers];
    private readonly uint[] vbo = new uint[Buffers];
    private readonly List<Command> commands = [];
    private readonly List<Occluder> occluders = [];
    private readonly Box[] pieces = new Box[64];

    /// <summary>The window pixels each draw command's quads cover, by command, worked out as the hidden quads are left out.</summary>
    private float[] commandPixels = new float[64];
    private QuadVertex* spare;
    private int spareCapacity;
    private uint indexBuffer;
    private QuadVertex* vertices;
    private int capacity;
    private int count;
    private int next;
    private uint texture;
    private bool opaque;
    private bool stateChanged = true;
    private PixelRect? scissor;
    private Raylib_cs.Color? clearTo;
    private bool loaded;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct QuadVertex
    {
        public float X;
        public float Y;
        public float U;
        public float V;
        public Rgba Colour;
    }

    private enum CommandKind
    {
        Draw,
        Scissor,
        NoScissor,
    }

    /// <summary>A quad drawn opaque over the window rectangle from (X0, Y0) to (X1, Y1), already cut to its scissor: what lies wholly inside it and was recorded before it never shows.</summary>
    private readonly record struct Occluder(int Quad, float X0, float Y0, float X1, float Y1);

    /// <summary>The colours at the corners of a flat quad, top-left, top-right, bottom-left and bottom-right, for the colour anywhere inside.</summary>
    private readonly record struct Corners(Box Box, Rgba TopLeft, Rgba TopRight, Rgba BottomLeft, Rgba BottomRight)
    {
        public static Corners Of(QuadVertex* p, float x0, float y0, float x1, float y1)
        {
            Rgba tl = default, tr = default, bl = default, br = default;
            var midX = (x0 + x1) / 2f;
            var midY = (y0 + y1) / 2f;
            for (var i = 0; i < 4; i++)
            {
                var left = p[i].X < midX;
                var top = p[i].Y < midY;
                if (left && top)
                {
                    tl = p[i].Colour;
                }
                else if (top)
                {
                    tr = p[i].Colour;
                }
                else if (left)
                {
                    bl = p[i].Colour;
                }
                else
                {
                    br = p[i].Colour;
                }
            }

            return new Corners(new Box(x0, y0, x1, y1), tl, tr, bl, br);
        }

        public Rgba At(float x, float y)
        {
            if (TopLeft == TopRight && TopLeft == BottomLeft && TopLeft == BottomRight)
            {
                return TopLeft;
            }

            var fx = Box.X1 > Box.X0 ? Math.Clamp((x - Box.X0) / (Box.X1 - Box.X0), 0f, 1f) : 0f;
            var fy = Box.Y1 > Box.Y0 ? Math.Clamp((y - Box.Y0) / (Box.Y1 - Box.Y0), 0f, 1f) : 0f;
            return new Rgba(
                Mix(TopLeft.R, TopRight.R, BottomLeft.R, BottomRight.R, fx, fy),
                Mix(TopLeft.G, TopRight.G, BottomLeft.G, BottomRight.G, fx, fy),
                Mix(TopLeft.B, TopRight.B, BottomLeft.B, BottomRight.B, fx, fy),
                Mix(TopLeft.A, TopRight.A, BottomLeft.A, BottomRight.A, fx, fy));
        }

        private static byte Mix(byte tl, byte tr, byte bl, byte br, float fx, float fy)
        {
            var top = tl + ((tr - tl) * fx);
            var bottom = bl + ((br - bl) * fx);
            return (byte)Math.Clamp((int)(top + ((bottom - top) * fy) + 0.5f), 0, 255);
        }
    }

    /// <summary>A rectangle of window pixels from (X0, Y0) to (X1, Y1).</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1);

    /// <summary>A draw of the vertices from <see cref="First"/> to the next draw's first, or a scissor change.</summary>
    private readonly record struct Command(CommandKind Kind, uint Texture, bool Opaque, int First, PixelRect Rect);

    public QuadBatch(int initialQuads = 4096)
    {
        capacity = initialQuads * 4;
        vertices = (QuadVertex*)NativeMemory.Alloc((nuint)capacity, (nuint)sizeof(QuadVertex));
    }

    /// <summary>Quads recorded since the last <see cref="Execute"/>.</summary>
    public int Quads => count / 4;

    /// <summary>Draw calls the last <see cref="Execute"/> made.</summary>
    public int LastDraws { get; private set; }

    /// <summary>What broke the last <see cref="Execute"/>'s quads into draw calls: changes of texture, of blending, and of the scissor (each a draw call of its own and, for the scissor, raylib's batch sent again and our state bound anew).</summary>
    public (int Textures, int Blends, int Scissors) LastBreaks { get; private set; }

    /// <summary>Quads the last <see cref="Execute"/> left out because a later opaque quad hid them.</summary>
    public int LastHidden { get; private set; }

    /// <summary>Quads the last <see cref="Execute"/> drew in pieces, around the later opaque quads that covered them in part.</summary>
    public int LastCut { get; private set; }

    /// <summary>Window pixels the quads of the last <see cref="Execute"/> cover on screen, overlaps counted each time: what software OpenGL shades.</summary>
    public double LastShadedPixels { get; private set; }

    /// <summary>Window pixels the quads left out by the last <see cref="Execute"/> would have covered.</summary>
    public double LastHiddenPixels { get; private set; }

    /// <summary>Whether <see cref="Execute"/> times its pass leaving out hidden quads (<see cref="LastLeaveOutSeconds"/>), for the benchmark.</summary>
    public bool TimeLeaveOut { get; set; }

    /// <summary>CPU seconds the last <see cref="Execute"/> spent leaving out hidden quads, before handing the rest to OpenGL, while <see cref="TimeLeaveOut"/> is on.</summary>
    public double LastLeaveOutSeconds { get; private set; }

    /// <summary>Vertices recorded since the last <see cref="Execute"/> or <see cref="Discard"/>.</summary>
    public int Vertices => count;

    /// <summary>Quads marked as occluders since the last <see cref="Execute"/> or <see cref="Discard"/>.</summary>
    public int Occluders => occluders.Count;

    /// <summary>The texture of the quads that follow (0 before any was set).</summary>
    public uint Texture => texture;

    /// <summary>Sets the texture of the quads that follow.</summary>
    public void SetTexture(uint id)
    {
        if (id != texture)
        {
            texture = id;
            stateChanged = true;
        }
    }

    /// <summary>
    /// Whether the quads that follow are drawn with blending off: only for quads that are opaque
    /// in every pixel (full alpha, a solid texel), which then replace what lies beneath instead
    /// of being mixed with it, cheaper for software OpenGL.
    /// </summary>
    public void SetOpaque(bool on)
    {
        if (on != opaque)
        {
            opaque = on;
            stateChanged = true;
        }
    }

    /// <summary>Clips the quads that follow to a rectangle of window pixels, or not at all for null.</summary>
    public void SetScissor(PixelRect? rect)
    {
        if (rect == scissor)
        {
            return;
        }

        scissor = rect;
        commands.Add(rect is { } r ? new Command(CommandKind.Scissor, 0, false, count, r) : new Command(CommandKind.NoScissor, 0, false, count, default));
        stateChanged = true;
    }

    /// <summary>Appends one vertex; every four make a quad, drawn as two triangles (0, 1, 2) and (0, 2, 3).</summary>
    public void Vertex(float x, float y, float u, float v, Rgba colour)
    {
        if (stateChanged && (count & 3) == 0)
        {
            commands.Add(new Command(CommandKind.Draw, texture, opaque, count, default));
            stateChanged = false;
        }

        if (count == capacity)
        {
            Grow();
        }

        var p = vertices + count;
        p->X = x;
        p->Y = y;
        p->U = u;
        p->V = v;
        p->Colour = colour;
        count++;
    }

    /// <summary>A vertex recorded since the last <see cref="Execute"/>: window position, texture coordinates (0 to 1 across the texture) and colour.</summary>
    public (float X, float Y, float U, float V, Rgba Colour) Recorded(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        var p = vertices + index;
        return (p->X, p->Y, p->U, p->V, p->Colour);
    }

    /// <summary>The box of the vertices recorded from <paramref name="from"/> on, in window pixels: (+∞, +∞, −∞, −∞) when there are none.</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds(int from)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (var i = from; i < count; i++)
        {
            var p = vertices + i;
            x0 = MathF.Min(x0, p->X);
            y0 = MathF.Min(y0, p->Y);
            x1 = MathF.Max(x1, p->X);
            y1 = MathF.Max(y1, p->Y);
        }

        return (x0, y0, x1, y1);
    }

    /// <summary>An axis-aligned quad from texture coordinates (u0, v0) at its top-left to (u1, v1) at its bottom-right.</summary>
    public void Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba colour)
    {
        Vertex(x0, y0, u0, v0, colour);
        Vertex(x0, y1, u0, v1, colour);
        Vertex(x1, y1, u1, v1, colour);
        Vertex(x1, y0, u1, v0, colour);
    }

    /// <summary>
    /// Declares the quad just recorded opaque in every pixel (full alpha at its four corners and a
    /// solid texel), so that quads recorded before it and lying wholly inside it are left out.
    /// Only a quad whose sides run along the window's axes counts; any other is ignored.
    /// </summary>
    public void MarkOccluder()
    {
        if (count < 4 || (count & 3) != 0)
        {
            return;
        }

        var p = vertices + count - 4;
        if (p[0].Colour.A != 255 || p[1].Colour.A != 255 || p[2].Colour.A != 255 || p[3].Colour.A != 255)
        {
            return;
        }

        if (!AlongAxes(p))
        {
            return;
        }

        // Shrunk by the slack, so that a side a hair off the axis still covers all it claims.
        var (x0, y0, x1, y1) = Bounds(p);
        x0 += OccluderSlack;
        y0 += OccluderSlack;
        x1 -= OccluderSlack;
        y1 -= OccluderSlack;
        if (scissor is { } s)
        {
            x0 = MathF.Max(x0, s.X);
            y0 = MathF.Max(y0, s.Y);
            x1 = MathF.Min(x1, s.X + s.Width);
            y1 = MathF.Min(y1, s.Y + s.Height);
        }

        if (x1 > x0 && y1 > y0)
        {
            occluders.Add(new Occluder((count / 4) - 1, x0, y0, x1, y1));
        }
    }

    /// <summary>Forgets everything recorded: what follows covers it all. The scissor in force stays.</summary>
    public void Discard()
    {
        count = 0;
        commands.Clear();
        occluders.Clear();
        if (scissor is { } r)
        {
            commands.Add(new Command(CommandKind.Scissor, 0, false, 0, r));
        }

        stateChanged = true;
    }

    /// <summary>Whether the last <see cref="Execute"/> left out the clear that <see cref="ClearFirst"/> asked for, as the opaque quads covered the whole window.</summary>
    public bool LastClearLeftOut { get; private set; }

    /// <summary>
    /// Clears the window to <paramref name="colour"/> at <see cref="Execute"/>, before anything
    /// is drawn, unless the quads marked as occluders cover every pixel of it: then nothing of the
    /// clear would show, and software OpenGL would still spend its threads' time clearing.
    /// </summary>
    public void ClearFirst(Raylib_cs.Color colour) => clearTo = colour;

    /// <summary>Sends what was recorded to OpenGL with raylib's current matrices and clears it.</summary>
    public void Execute()
    {
        LastClearLeftOut = false;
        if (clearTo is { } colour)
        {
            clearTo = null;
            LastClearLeftOut = Covers(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!LastClearLeftOut)
            {
                Raylib.ClearBackground(colour);
            }
        }

        // Whatever raylib batched itself goes first.
        Rlgl.DrawRenderBatchActive();
        LastDraws = 0;
        LastBreaks = default;
        LastHidden = 0;
        LastCut = 0;
        LastShadedPixels = 0;
        LastHiddenPixels = 0;
        LastLeaveOutSeconds = 0;
        if (commands.Count == 0)
        {
            count = 0;
            occluders.Clear();
            return;
        }

        var start = TimeLeaveOut ? ThreadCpu.Seconds() : 0;
        LeaveOutHidden();
        occluders.Clear();
        if (TimeLeaveOut)
        {
            LastLeaveOutSeconds = ThreadCpu.Seconds() - start;
        }

        if (count > 0)
        {
            EnsureLoaded();
            Draw();
        }
        else
        {
            // Only scissor changes: they still leave the state they asked for.
            foreach (var c in commands)
            {
                ApplyScissor(c);
            }
        }

        count = 0;
        commands.Clear();
        stateChanged = true;
    }

    /// <summary>
    /// Copies the quads that show into the spare vertex array, the commands' starts moved with
    /// them, and adds up the window pixels they cover within their scissor. A quad wholly inside
    /// an occluder recorded after it is left out; a flat one (one colour, one texel, sides along
    /// the axes) that an occluder covers in part is cut into the rectangles around it.
    /// </summary>
    private void LeaveOutHidden()
    {
        var quads = count / 4;
        EnsureSpare(count);
        var write = 0;
        var c = 0;
        var after = 0;
        PixelRect? clipTo = null;
        var pixels = 0.0;
        var hiddenPixels = 0.0;
        var drawing = -1;
        if (commandPixels.Length < commands.Count)
        {
            commandPixels = new float[Math.Max(commands.Count, commandPixels.Length * 2)];
        }

        for (var q = 0; q < quads; q++)
        {
            for (; c < commands.Count && commands[c].First <= q * 4; c++)
            {
                var command = commands[c];
                commandPixels[c] = 0f;
                if (command.Kind == CommandKind.Draw)
                {
                    drawing = c;
                }
                else if (command.Kind == CommandKind.Scissor)
                {
                    clipTo = command.Rect;
                }
                else if (command.Kind == CommandKind.NoScissor)
                {
                    clipTo = null;
                }

                commands[c] = command with { First = write };
            }

            while (after < occluders.Count && occluders[after].Quad <= q)
            {
                after++;
            }

            var p = vertices + (q * 4);
            var shaded = Shaded(p, clipTo);
            var (x0, y0, x1, y1) = Bounds(p);
            var cut = 0;
            var cutting = false;

            // Small quads are not worth the search: their pixels cost less than the comparisons.
            if (after < occluders.Count && (x1 - x0) * (y1 - y0) >= MinCutArea)
            {
                var flat = IsFlat(p);
                var hide = false;
                for (var i = after; i < occluders.Count; i++)
                {
                    var o = occluders[i];
                    if (x0 >= o.X0 && y0 >= o.Y0 && x1 <= o.X1 && y1 <= o.Y1)
                    {
                        hide = true;
                        break;
                    }

                    if (flat && (MathF.Min(x1, o.X1) - MathF.Max(x0, o.X0)) * (MathF.Min(y1, o.Y1) - MathF.Max(y0, o.Y0)) >= MinCutArea
                        && MathF.Min(x1, o.X1) > MathF.Max(x0, o.X0))
                    {
                        if (!cutting)
                        {
                            pieces[0] = new Box(x0, y0, x1, y1);
                            cut = 1;
                            cutting = true;
                        }

                        cut = Subtract(cut, o);
                    }
                }

                if (hide || (cutting && cut == 0))
                {
                    LastHidden++;
                    hiddenPixels += shaded;
                    continue;
                }
            }

            if (!cutting)
            {
                var to = spare + write;
                to[0] = p[0];
                to[1] = p[1];
                to[2] = p[2];
                to[3] = p[3];
                write += 4;
                pixels += shaded;
                if (drawing >= 0)
                {
                    commandPixels[drawing] += (float)shaded;
                }

                continue;
            }

            // The pieces keep the quad's place in the order; what was cut away lies under the occluder.
            EnsureSpare(write + (cut * 4) + ((quads - q - 1) * 4));
            var corners = Corners.Of(p, x0, y0, x1, y1);
            var kept = 0.0;
            for (var k = 0; k < cut; k++)
            {
                var b = pieces[k];
                var to = spare + write;
                to[0] = p[0] with { X = b.X0, Y = b.Y0, Colour = corners.At(b.X0, b.Y0) };
                to[1] = p[0] with { X = b.X0, Y = b.Y1, Colour = corners.At(b.X0, b.Y1) };
                to[2] = p[0] with { X = b.X1, Y = b.Y1, Colour = corners.At(b.X1, b.Y1) };
                to[3] = p[0] with { X = b.X1, Y = b.Y0, Colour = corners.At(b.X1, b.Y0) };
                kept += Shaded(to, clipTo);
                write += 4;
            }

            pixels += kept;
            hiddenPixels += shaded - kept;
            if (drawing >= 0)
            {
                commandPixels[drawing] += (float)kept;
            }

            LastCut++;
        }

        for (; c < commands.Count; c++)
        {
            commands[c] = commands[c] with { First = write };
            commandPixels[c] = 0f;
        }

        var swap = vertices;
        vertices = spare;
        spare = swap;
        (capacity, spareCapacity) = (spareCapacity, capacity);
        count = write;
        LastShadedPixels = pixels;
        LastHiddenPixels = hiddenPixels;
    }

    /// <summary>
    /// Whether any part of a quad may be drawn alone and look the same: one texel, sides along the
    /// axes, and colours that change evenly across it (one colour, or a gradient along one axis),
    /// so that they can be worked out anywhere inside.
    /// </summary>
    private static bool IsFlat(QuadVertex* p) =>
        p[0].U == p[1].U && p[0].U == p[2].U && p[0].U == p[3].U
        && p[0].V == p[1].V && p[0].V == p[2].V && p[0].V == p[3].V
        && Even(p[0].Colour.R, p[1].Colour.R, p[2].Colour.R, p[3].Colour.R)
        && Even(p[0].Colour.G, p[1].Colour.G, p[2].Colour.G, p[3].Colour.G)
        && Even(p[0].Colour.B, p[1].Colour.B, p[2].Colour.B, p[3].Colour.B)
        && Even(p[0].Colour.A, p[1].Colour.A, p[2].Colour.A, p[3].Colour.A)
        && AlongAxes(p);

    /// <summary>Whether the opposite corners of a quad add up alike: a colour that changes evenly across it (within rounding).</summary>
    private static bool Even(byte a, byte b, byte c, byte d) => Math.Abs(a + c - b - d) <= 1;

    /// <summary>The box around a quad.</summary>
    private static Box Bounds(QuadVertex* p) => new(
        MathF.Min(MathF.Min(p[0].X, p[1].X), MathF.Min(p[2].X, p[3].X)),
        MathF.Min(MathF.Min(p[0].Y, p[1].Y), MathF.Min(p[2].Y, p[3].Y)),
        MathF.Max(MathF.Max(p[0].X, p[1].X), MathF.Max(p[2].X, p[3].X)),
        MathF.Max(MathF.Max(p[0].Y, p[1].Y), MathF.Max(p[2].Y, p[3].Y)));

    /// <summary>Whether a quad's sides run along the window's axes, within the slack.</summary>
    private static bool AlongAxes(QuadVertex* p) =>
        (Near(p[0].Y, p[1].Y) && Near(p[1].X, p[2].X) && Near(p[2].Y, p[3].Y) && Near(p[3].X, p[0].X))
        || (Near(p[0].X, p[1].X) && Near(p[1].Y, p[2].Y) && Near(p[2].X, p[3].X) && Near(p[3].Y, p[0].Y));

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= OccluderSlack;

    /// <summary>Whether a piece holds no pixel centre, even with its sides moved out by the slack: drawing it would shade nothing.</summary>
    private static bool Empty(Box b) =>
        MathF.Ceiling(b.X1 + OccluderSlack - 0.5f) <= MathF.Ceiling(b.X0 - OccluderSlack - 0.5f)
        || MathF.Ceiling(b.Y1 + OccluderSlack - 0.5f) <= MathF.Ceiling(b.Y0 - OccluderSlack - 0.5f);

    /// <summary>Whether the quads marked as occluders since the last <see cref="Execute"/> cover every pixel centre of a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    internal bool Covers(int width, int height)
    {
        if (occluders.Count == 0)
        {
            return false;
        }

        pieces[0] = new Box(0, 0, width, height);
        var left = 1;
        foreach (var o in occluders)
        {
            left = Subtract(left, o);
            if (left == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes an occluder out of the first <paramref name="n"/> pieces: each it overlaps becomes up to four around it. Returns the pieces left.</summary>
    private int Subtract(int n, Occluder o)
    {
        var m = n;
        Span<Box> parts = stackalloc Box[4];
        for (var k = 0; k < m; k++)
        {
            var b = pieces[k];
            if (b.X1 <= o.X0 || b.X0 >= o.X1 || b.Y1 <= o.Y0 || b.Y0 >= o.Y1)
            {
                continue;
            }

            // Room for the three extra pieces, or the piece stays whole: drawing too much is only slower.
            if (m + 3 > pieces.Length)
            {
                return m;
            }

            var midY0 = MathF.Max(b.Y0, o.Y0);
            var midY1 = MathF.Min(b.Y1, o.Y1);
            var around = 0;
            if (b.Y0 < o.Y0)
            {
                Keep(parts, ref around, b with { Y1 = o.Y0 });
            }

            if (b.Y1 > o.Y1)
            {
                Keep(parts, ref around, b with { Y0 = o.Y1 });
            }

            if (b.X0 < o.X0)
            {
                Keep(parts, ref around, new Box(b.X0, midY0, o.X0, midY1));
            }

            if (b.X1 > o.X1)
            {
                Keep(parts, ref around, new Box(o.X1, midY0, b.X1, midY1));
            }

            if (around == 0)
            {
                pieces[k] = pieces[m - 1];
                m--;
                k--;
                continue;
            }

            pieces[k] = parts[0];
            for (var i = 1; i < around; i++)
            {
                pieces[m++] = parts[i];
            }
        }

        return m;
    }

    private static void Keep(Span<Box> parts, ref int n, Box b)
    {
        if (!Empty(b))
        {
            parts[n++] = b;
        }
    }

    private void EnsureSpare(int vertexCount)
    {
        if (spareCapacity >= vertexCount)
        {
            return;
        }

        spareCapacity = Math.Max(vertexCount, Math.Max(spareCapacity * 2, capacity));
        spare = (QuadVertex*)NativeMemory.Realloc(spare, (nuint)(spareCapacity * sizeof(QuadVertex)));
    }

    /// <summary>The window pixels a quad covers within a scissor, its area scaled by the part of its box inside the scissor.</summary>
    private static double Shaded(QuadVertex* p, PixelRect? clipTo)
    {
        var area = 0.5f * MathF.Abs(((p[2].X - p[0].X) * (p[3].Y - p[1].Y)) - ((p[3].X - p[1].X) * (p[2].Y - p[0].Y)));
        if (area <= 0f || clipTo is not { } s)
        {
            return area;
        }

        var (x0, y0, x1, y1) = Bounds(p);
        var box = (x1 - x0) * (y1 - y0);
        var w = MathF.Min(x1, s.X + s.Width) - MathF.Max(x0, s.X);
        var h = MathF.Min(y1, s.Y + s.Height) - MathF.Max(y0, s.Y);
        return w <= 0f || h <= 0f || box <= 0f ? 0.0 : area * (w * h / box);
    }

    private void Draw()
    {
        var b = next;
        next = (next + 1) % Buffers;

        // A new buffer each time, as drivers expect of data drawn once: refilling one with
        // glBufferSubData makes software OpenGL wait until it has drawn everything sent before.
        if (vbo[b] != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo[b]);
        }

        Rlgl.EnableVertexArray(vao[b]);
        vbo[b] = Rlgl.LoadVertexBuffer(vertices, count * sizeof(QuadVertex), true);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var chunk = -1;
        var boundTexture = uint.MaxValue;
        var blendOff = false;
        var textures = 0;
        var blends = 0;
        var scissors = 0;

        // The vertices of the run of draw commands waiting to be drawn, from one state.
        var runFirst = 0;
        var runEnd = 0;
        Bind(b, mvp, 0);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != CommandKind.Draw)
            {
                DrawRun(runFirst, runEnd, ref chunk);
                runFirst = runEnd = 0;
                ApplyScissor(c);
                scissors++;

                // raylib's scissor calls send its own batch, which leaves its own arrays and shader bound.
                Bind(b, mvp, Math.Max(chunk, 0));
                boundTexture = uint.MaxValue;
                continue;
            }

            var end = count;
            for (var j = i + 1; j < commands.Count; j++)
            {
                if (commands[j].Kind == CommandKind.Draw)
                {
                    end = commands[j].First;
                    break;
                }
            }

            if (end <= c.First)
            {
                continue;
            }

            // A small opaque run is drawn blended, which shows the same pixels, and so joins the
            // runs beside it that share its texture in one draw call.
            var opaque = c.Opaque && commandPixels[i] >= MinOpaqueRunPixels;
            if (runEnd == c.First && c.Texture == boundTexture && opaque == blendOff)
            {
                runEnd = end;
                continue;
            }

            DrawRun(runFirst, runEnd, ref chunk);
            if (c.Texture != boundTexture)
            {
                textures++;
                Rlgl.EnableTexture(c.Texture);
                boundTexture = c.Texture;
            }

            if (opaque != blendOff)
            {
                if (opaque)
                {
                    Rlgl.DisableColorBlend();
                }
                else
                {
                    Rlgl.EnableColorBlend();
                }

                blendOff = opaque;
                blends++;
            }

            runFirst = c.First;
            runEnd = end;
        }

        DrawRun(runFirst, runEnd, ref chunk);
        if (blendOff)
        {
            Rlgl.EnableColorBlend();
        }

        LastBreaks = (textures, blends, scissors);

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Draws the quads of vertices <paramref name="first"/> to <paramref name="end"/> in the state set now; a run crossing the 16-bit index limit is drawn a chunk at a time, each from its own base.</summary>
    private void DrawRun(int first, int end, ref int chunk)
    {
        var quad = first / 4;
        var last = end / 4;
        while (quad < last)
        {
            var k = quad / ChunkQuads;
            if (k != chunk)
            {
                chunk = k;
                PointAttributes(chunk);
            }

            var upTo = Math.Min(last, (k + 1) * ChunkQuads);
            Rlgl.DrawVertexArrayElements((quad - (k * ChunkQuads)) * 6, (upTo - quad) * 6, null);
            LastDraws++;
            quad = upTo;
        }
    }

    private void Bind(int b, Matrix4x4 mvp, int chunk)
    {
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(vao[b]);
        Rlgl.EnableVertexBuffer(vbo[b]);
        PointAttributes(chunk);
    }

    /// <summary>Points the shader's inputs at the vertices of one chunk of the buffer bound now.</summary>
    private static void PointAttributes(int chunk)
    {
        var locs = Rlgl.GetShaderLocsDefault();
        var stride = sizeof(QuadVertex);
        var at = chunk * ChunkQuads * 4 * stride;
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, stride, at);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, at + 8);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, at + 16);
    }

    private static void ApplyScissor(Command c)
    {
        if (c.Kind == CommandKind.Scissor)
        {
            Raylib.BeginScissorMode(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        }
        else if (c.Kind == CommandKind.NoScissor)
        {
            Raylib.EndScissorMode();
        }
    }

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var indices = new ushort[ChunkQuads * 6];
        for (var q = 0; q < ChunkQuads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }

        var locs = Rlgl.GetShaderLocsDefault();
        for (var b = 0; b < Buffers; b++)
        {
            vao[b] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao[b]);
            if (b == 0)
            {
                fixed (ushort* data = indices)
                {
                    indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
                }
            }
            else
            {
                Rlgl.EnableVertexBufferElement(indexBuffer);
            }

            Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition]);
            Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01]);
            Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor]);
        }

        Rlgl.DisableVertexArray();
    }

    private void Grow()
    {
        capacity *= 2;
        vertices = (QuadVertex*)NativeMemory.Realloc(vertices, (nuint)(capacity * sizeof(QuadVertex)));
    }

    public void Dispose()
    {
        if (loaded)
        {
            for (var b = 0; b < Buffers; b++)
            {
                Rlgl.UnloadVertexArray(vao[b]);
                Rlgl.UnloadVertexBuffer(vbo[b]);
            }

            Rlgl.UnloadVertexBuffer(indexBuffer);
            loaded = false;
        }

        if (vertices is not null)
        {
            NativeMemory.Free(vertices);
            vertices = null;
        }

        if (spare is not null)
        {
            NativeMemory.Free(spare);
            spare = null;
        }
    }
}
