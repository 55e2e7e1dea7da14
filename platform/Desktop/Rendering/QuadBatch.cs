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

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint[] vao = new uint[Buffers];
    private readonly uint[] vbo = new uint[Buffers];
    private readonly List<Command> commands = [];
    private uint indexBuffer;
    private QuadVertex* vertices;
    private int capacity;
    private int count;
    private int next;
    private uint texture;
    private bool opaque;
    private bool stateChanged = true;
    private PixelRect? scissor;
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

    /// <summary>An axis-aligned quad from texture coordinates (u0, v0) at its top-left to (u1, v1) at its bottom-right.</summary>
    public void Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba colour)
    {
        Vertex(x0, y0, u0, v0, colour);
        Vertex(x0, y1, u0, v1, colour);
        Vertex(x1, y1, u1, v1, colour);
        Vertex(x1, y0, u1, v0, colour);
    }

    /// <summary>Forgets everything recorded: what follows covers it all. The scissor in force stays.</summary>
    public void Discard()
    {
        count = 0;
        commands.Clear();
        if (scissor is { } r)
        {
            commands.Add(new Command(CommandKind.Scissor, 0, false, 0, r));
        }

        stateChanged = true;
    }

    /// <summary>Sends what was recorded to OpenGL with raylib's current matrices and clears it.</summary>
    public void Execute()
    {
        // Whatever raylib batched itself goes first.
        Rlgl.DrawRenderBatchActive();
        LastDraws = 0;
        if (commands.Count == 0)
        {
            count = 0;
            return;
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
        Bind(b, mvp, 0);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != CommandKind.Draw)
            {
                ApplyScissor(c);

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

            if (c.Texture != boundTexture)
            {
                Rlgl.EnableTexture(c.Texture);
                boundTexture = c.Texture;
            }

            if (c.Opaque != blendOff)
            {
                if (c.Opaque)
                {
                    Rlgl.DisableColorBlend();
                }
                else
                {
                    Rlgl.EnableColorBlend();
                }

                blendOff = c.Opaque;
            }

            // A run may cross the 16-bit index limit: each chunk is drawn from its own base.
            var quad = c.First / 4;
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

        if (blendOff)
        {
            Rlgl.EnableColorBlend();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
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
    }
}
