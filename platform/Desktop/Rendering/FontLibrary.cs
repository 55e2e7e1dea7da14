using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// A font loaded at one pixel size, with the advance of each of its glyphs so text can be
/// measured without asking raylib glyph by glyph.
/// </summary>
internal sealed unsafe class FontFace
{
    /// <summary>Codepoints below this find their glyph in an array; the rest in a dictionary.</summary>
    private const int DirectCodepoints = 384;

    private readonly Dictionary<int, int> farIndex = [];
    private readonly int[] nearIndex = new int[DirectCodepoints];
    private readonly int fallbackIndex;

    public FontFace(Font font, bool ownsFont, bool syntheticBold)
    {
        Font = font;
        OwnsFont = ownsFont;
        SyntheticBold = syntheticBold;
        AtlasWidth = font.Texture.Width;
        AtlasHeight = font.Texture.Height;
        Glyphs = new GlyphQuad[font.GlyphCount];
        Array.Fill(nearIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value is >= 0 and < DirectCodepoints)
            {
                if (nearIndex[g.Value] < 0)
                {
                    nearIndex[g.Value] = i;
                }
            }
            else
            {
                farIndex.TryAdd(g.Value, i);
            }
        }

        fallbackIndex = Index('?') is var q and >= 0 ? q : 0;
        Place(font.Texture.Id, 0, 0, AtlasWidth, AtlasHeight);
    }

    /// <summary>The size of the glyphs' own atlas, as raylib laid it out.</summary>
    public int AtlasWidth { get; }

    public int AtlasHeight { get; }

    /// <summary>
    /// Draws the glyphs from a texture that holds their atlas with its top-left corner at
    /// (<paramref name="x0"/>, <paramref name="y0"/>): a texture shared with the other weight
    /// and the shapes' discs.
    /// </summary>
    public void Place(uint textureId, int x0, int y0, int textureWidth, int textureHeight)
    {
        TextureId = textureId;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        var pad = (float)Font.GlyphPadding;
        var inverseW = 1f / Math.Max(1, textureWidth);
        var inverseH = 1f / Math.Max(1, textureHeight);
        for (var i = 0; i < Glyphs.Length; i++)
        {
            var g = Font.Glyphs[i];
            var r = Font.Recs[i];

            // As raylib draws a glyph: its rectangle grown by the padding on every side.
            Glyphs[i] = new GlyphQuad(
                g.OffsetX - pad,
                g.OffsetY - pad,
                r.Width + (2 * pad),
                r.Height + (2 * pad),
                (x0 + r.X - pad) * inverseW,
                (y0 + r.Y - pad) * inverseH,
                (x0 + r.X + r.Width + pad) * inverseW,
                (y0 + r.Y + r.Height + pad) * inverseH,
                g.AdvanceX != 0 ? g.AdvanceX : r.Width);
        }
    }

    public Font Font { get; }

    public bool OwnsFont { get; }

    /// <summary>True when bold text is faked by drawing it twice (no bold face was found).</summary>
    public bool SyntheticBold { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>The texture the glyphs are drawn from.</summary>
    public uint TextureId { get; private set; }

    /// <summary>Every glyph's quad at the face's base size, by glyph index.</summary>
    public GlyphQuad[] Glyphs { get; }

    /// <summary>The glyph a codepoint is drawn with: its own, else the question mark's, as raylib does.</summary>
    public ref readonly GlyphQuad Glyph(int codepoint) => ref Glyphs[GlyphIndex(codepoint)];

    /// <summary>The index of the glyph a codepoint is drawn with, in <see cref="Glyphs"/> and in an outline layer's.</summary>
    public int GlyphIndex(int codepoint) => Index(codepoint) is var i and >= 0 ? i : fallbackIndex;

    /// <summary>The other weight at the same size, when the two share a texture.</summary>
    public FontFace? Partner { get; set; }

    /// <summary>The texels of the face's texture above the discs, block by block (its own glyphs, its partner's, their layers), for drawing its quads on the CPU.</summary>
    public TextureBlock[] Blocks { get; set; } = [];

    /// <summary>The face's texture's size in texels.</summary>
    public int TextureWidth { get; private set; }

    public int TextureHeight { get; private set; }

    /// <summary>The face's outline layers, made or being made; they live in its texture once placed.</summary>
    public List<OutlineLayer> Layers { get; } = [];

    /// <summary>A copy of the glyphs' rectangles in the atlas, for a worker.</summary>
    public Rectangle[] Rects()
    {
        var rects = new Rectangle[Glyphs.Length];
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i] = Font.Recs[i];
        }

        return rects;
    }

    private int Index(int codepoint) =>
        codepoint is >= 0 and < DirectCodepoints ? nearIndex[codepoint] : farIndex.TryGetValue(codepoint, out var i) ? i : -1;

    /// <summary>Extra room after each glyph: raylib's own pixel font has no gap in its advances.</summary>
    public float Spacing(float pixelSize) => OwnsFont ? 0f : pixelSize / Font.BaseSize;

    /// <summary>Width of one glyph at a pixel size, as raylib advances it with <see cref="Spacing"/>.</summary>
    public float Advance(int codepoint, float pixelSize) =>
        (Glyph(codepoint).Advance * pixelSize / Font.BaseSize) + Spacing(pixelSize);
}

/// <summary>A block of a shared texture's texels, from row <see cref="Top"/> down.</summary>
internal readonly record struct TextureBlock(int Top, GlyphPixels Pixels);

/// <summary>Where a glyph's quad lies from the pen (in pixels at the font's base size), its texture coordinates and its advance.</summary>
internal readonly record struct GlyphQuad(float Left, float Top, float Width, float Height, float U0, float V0, float U1, float V1, float Advance);

/// <summary>
/// The text faces: a TrueType font (DejaVu Sans where installed, from its usual folder or through fontconfig) and its
/// bold face, each loaded lazily at a ladder of pixel sizes so that text is drawn from glyphs
/// rendered at, or just above, the size it shows at. Without a usable font file, raylib's own
/// font stands in.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly FontFace?[] regular = new FontFace?[Sizes.Length];
    private readonly FontFace?[] bold = new FontFace?[Sizes.Length];
    private readonly int[] codepoints = BuildCodepoints();
    private FontFace? builtIn;
    private readonly Dictionary<FontFace, GlyphPixels> glyphPixels = [];
    private readonly HashSet<uint> textures = [];
    private readonly List<(FontFace Face, OutlineLayer Layer, OutlineLayer? Leaving)> making = [];
    private int frame;

    /// <summary>Outline layers a face keeps at most.</summary>
    private const int MaxLayers = 4;

    /// <summary>Frames a layer goes undrawn before a new one may take its place.</summary>
    private const int LayerRest = 60;

    /// <summary>Rows a shared texture takes at most (what OpenGL 3.3 drivers commonly allow): a layer that would make it taller is left out, its outlines drawn as copies.</summary>
    private const int MaxTextureRows = 8192;

    /// <summary>Where the Linux distributions put DejaVu Sans, tried before asking fontconfig (which costs two process starts).</summary>
    private static readonly string[] DejaVuFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts/dejavu",
        "/usr/local/share/fonts/TTF",
    ];

    public FontLibrary(string family = "DejaVu Sans")
    {
        regularPath = KnownFontFile(family, bold: false) ?? FindFontFile(family);
        boldPath = KnownFontFile(family, bold: true) ?? FindFontFile(family + ":bold");
        if (boldPath == regularPath)
        {
            boldPath = null;
        }

        if (regularPath is null)
        {
            Log.Warning($"No TrueType font for '{family}' was found through fontconfig: text uses the built-in font.");
        }
    }

    /// <summary>Shapes' discs, copied below the glyphs of each face, so text and shapes share one texture.</summary>
    internal required DiscAtlas Discs { get; init; }

    /// <summary>The cached rasters, kept beside the discs in each face's texture.</summary>
    internal RasterRegion? Rasters { get; init; }

    /// <summary>The file the regular face comes from, or null when the built-in font is used.</summary>
    public string? RegularPath => regularPath;

    public string? BoldPath => boldPath;

    /// <summary>The face to draw text of a pixel size with.</summary>
    public FontFace Get(bool wantBold, float pixelSize)
    {
        if (regularPath is null)
        {
            return builtIn ??= new FontFace(Raylib.GetFontDefault(), ownsFont: false, syntheticBold: true);
        }

        var index = 0;
        while (index < Sizes.Length - 1 && Sizes[index] < pixelSize - 0.5f)
        {
            index++;
        }

        var useBold = wantBold && boldPath is not null;
        var table = useBold ? bold : regular;
        var other = useBold ? regular : bold;
        return table[index] ??= Load(useBold ? boldPath! : regularPath, Sizes[index], syntheticBold: wantBold && !useBold, other[index]);
    }

    /// <summary>
    /// The layer to draw an outline <paramref name="radius"/> texels of a face wide with, or null
    /// while none is ready: the first ask starts making it on a worker, and the outline is drawn
    /// as copies of the text until <see cref="StartFrame"/> has put it in the face's texture.
    /// Also null for raylib's own font and past the largest radius. A face keeps a few layers:
    /// past them, a new one replaces the one drawn least lately (a window resized often would
    /// otherwise fill them with radii it no longer draws).
    /// </summary>
    public OutlineLayer? Outline(FontFace face, float radius)
    {
        var step = OutlineLayer.StepFor(radius);
        if (step < 0 || !glyphPixels.TryGetValue(face, out var atlas))
        {
            return null;
        }

        var layers = face.Layers;
        OutlineLayer? leaving = null;
        for (var i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (l.Step == step)
            {
                if (!l.Placed)
                {
                    return null;
                }

                l.LastUsed = frame;
                return l;
            }

            if (l.Placed && frame - l.LastUsed > LayerRest && (leaving is null || l.LastUsed < leaving.LastUsed))
            {
                leaving = l;
            }
        }

        // None is started in the first frame, which then has the cores to itself and shows as
        // soon as it can. One layer of a face and its partner is made at a time: the worker reads
        // the texels of those in their texture, which stay until it is placed.
        if (frame <= 1 || IsMaking(face) || (face.Partner is { } partner && IsMaking(partner)) || (layers.Count >= MaxLayers && leaving is null))
        {
            return null;
        }

        StartMaking(face, new OutlineLayer(step, face.Glyphs.Length), atlas, layers.Count >= MaxLayers ? leaving : null);
        return null;
    }

    /// <summary>True while an outline layer is being made on a worker: its outlines are still drawn as copies.</summary>
    public bool MakingLayers => making.Count > 0;

    /// <summary>Makes a layer on a worker; apart from <see cref="Outline"/>, whose every call would otherwise allocate the worker's closure.</summary>
    private void StartMaking(FontFace face, OutlineLayer layer, GlyphPixels atlas, OutlineLayer? leaving)
    {
        var rects = face.Rects();
        var rowWidth = face.AtlasWidth;
        layer.Making = Task.Run(() => layer.Make(atlas, rects, rowWidth));
        face.Layers.Add(layer);
        making.Add((face, layer, leaving));
    }

    private static bool IsMaking(FontFace face)
    {
        foreach (var layer in face.Layers)
        {
            if (layer.Making is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Called once per frame before it sends its first quad: counts the frames the layers were
    /// drawn in, and puts the layers made since the last frame into their faces' textures, each
    /// of which is made again (the old one goes).
    /// </summary>
    public void StartFrame()
    {
        frame++;
        for (var i = making.Count - 1; i >= 0; i--)
        {
            var (face, layer, leaving) = making[i];
            var task = layer.Making!;
            if (!task.IsCompleted)
            {
                continue;
            }

            making.RemoveAt(i);
            layer.Making = null;
            if (task.IsCompletedSuccessfully)
            {
                var made = task.Result;
                if (SharedTexels.Rows(KeptBlocks(face, leaving).Append(made)) > MaxTextureRows)
                {
                    // Left unplaced, as below.
                    made.Dispose();
                    Log.Info($"An outline layer would make the texture of the {face.BaseSize} px font too tall: its outlines stay drawn as copies.");
                    continue;
                }

                if (leaving is not null)
                {
                    face.Layers.Remove(leaving);
                    leaving.Pixels?.Dispose();
                    leaving.Pixels = null;
                }

                layer.Pixels = made;
                layer.LastUsed = frame;
                Compose(face);
            }
            else
            {
                // Left in the face's list unplaced: its outlines stay drawn as copies, and it is not tried again.
                Log.Warning($"An outline layer of the {face.BaseSize} px font could not be made: {task.Exception?.GetBaseException().Message}");
            }
        }
    }

    private FontFace Load(string path, int size, bool syntheticBold, FontFace? partner)
    {
        // Rasterised here or ahead on a worker; the atlas's pixels come along, so the texture shared
        // with the discs is filled from them, without uploading the glyphs alone first.
        if (!FontPreparation.TryLoad(path, size, codepoints, out var font, out var atlasPixels) || font.GlyphCount == 0)
        {
            atlasPixels?.Dispose();
            Log.Warning($"Could not load the font {path}: text uses the built-in font.");
            return builtIn ??= new FontFace(Raylib.GetFontDefault(), ownsFont: false, syntheticBold: true);
        }

        var face = new FontFace(font, ownsFont: true, syntheticBold);
        Share(face, partner is { OwnsFont: true } ? partner : null, atlasPixels);
        return face;
    }

    /// <summary>
    /// Moves a new face's glyphs into one texture with the other weight's at the same size (when
    /// loaded) and the discs below them, so labels of both weights and the shapes between them
    /// share one texture. The glyphs keep their texels, white with their coverage as alpha, as
    /// raylib's grey-alpha atlas is sampled.
    /// </summary>
    private void Share(FontFace face, FontFace? partner, GlyphPixels pixels)
    {
        glyphPixels[face] = pixels;
        if (partner is not null && glyphPixels.ContainsKey(partner))
        {
            face.Partner = partner;
            partner.Partner = face;
        }

        Compose(face);
    }

    /// <summary>
    /// What the texture a face shares with its partner holds above the discs: each face's glyphs
    /// and below them its outline layers.
    /// </summary>
    private List<(FontFace Face, OutlineLayer? Layer, GlyphPixels Pixels)> Blocks(FontFace face)
    {
        var blocks = new List<(FontFace Face, OutlineLayer? Layer, GlyphPixels Pixels)>();
        foreach (var part in face.Partner is { } partner ? new[] { partner, face } : [face])
        {
            blocks.Add((part, null, glyphPixels[part]));
            foreach (var layer in part.Layers)
            {
                if (layer.Pixels is { } made)
                {
                    blocks.Add((part, layer, made));
                }
            }
        }

        return blocks;
    }

    /// <summary>The texels of the face's texture blocks but <paramref name="leaving"/>'s: what stays when a new layer takes its place.</summary>
    private IEnumerable<GlyphPixels> KeptBlocks(FontFace face, OutlineLayer? leaving) =>
        Blocks(face).Where(b => b.Layer is null || b.Layer != leaving).Select(b => b.Pixels);

    /// <summary>Builds the texture a face shares with its partner, made again when a weight or a layer joins.</summary>
    private void Compose(FontFace face)
    {
        var discs = Discs;
        var blocks = Blocks(face);
        var tops = new int[blocks.Count];
        var texture = SharedTexels.Upload(blocks.ConvertAll(b => b.Pixels), tops, out var discsTop);
        var (width, height) = (texture.Width, texture.Height);

        // Glyphs are rendered at or just above the size they show at, so plain bilinear
        // filtering keeps them sharp.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var shared = new TextureBlock[blocks.Count];
        for (var i = 0; i < blocks.Count; i++)
        {
            shared[i] = new TextureBlock(tops[i], blocks[i].Pixels);
        }

        for (var i = 0; i < blocks.Count; i++)
        {
            var (part, layer, _) = blocks[i];
            if (layer is not null)
            {
                layer.Place(part, tops[i], width, height);
                continue;
            }

            var old = part.TextureId;
            if (old != 0 && old != texture.Id && textures.Remove(old))
            {
                discs.RemoveHost(old);
                Rasters?.RemoveHost(old);
                Raylib.UnloadTexture(new Texture2D { Id = old });
            }

            part.Place(texture.Id, 0, tops[i], width, height);
            part.Blocks = shared;
        }

        textures.Add(texture.Id);
        discs.AddHost(texture.Id, 0, discsTop, width, height);
        Rasters?.AddHost(texture.Id, RasterRegion.Left, discsTop, width, height);
    }

    /// <summary>Rows between the faces and the discs in a shared texture.</summary>
    internal const int Gap = 2;

    /// <summary>Fills RGBA texels with transparent white, the ground of a shared texture.</summary>
    internal static void ClearTexels(Span<byte> rgba) =>
        MemoryMarshal.Cast<byte, uint>(rgba).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);

    /// <summary>The file of DejaVu Sans or its bold face in one of the usual folders, or null.</summary>
    internal static string? KnownFontFile(string family, bool bold)
    {
        if (family != "DejaVu Sans")
        {
            return null;
        }

        var name = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var folder in DejaVuFolders)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Asks fontconfig for the file of a font pattern; null when it has none we can load.</summary>
    internal static string? FindFontFile(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000) || p.ExitCode != 0)
            {
                return null;
            }

            var ext = Path.GetExtension(output).ToLowerInvariant();
            return output.Length > 0 && (ext == ".ttf" || ext == ".otf") && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Latin text, the typographic punctuation and the few symbols the game writes.</summary>
    internal static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E, 0x00D7]);
        return [.. list.Distinct()];
    }

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold))
        {
            if (f is { OwnsFont: true })
            {
                Raylib.UnloadFont(f.Font);
            }
        }

        foreach (var id in textures)
        {
            Discs.RemoveHost(id);
            Rasters?.RemoveHost(id);
            Raylib.UnloadTexture(new Texture2D { Id = id });
        }

        // The workers read the faces' glyphs: they finish before those are freed.
        foreach (var (_, layer, _) in making)
        {
            var task = layer.Making!;
            try
            {
                task.Wait();
            }
            catch (AggregateException)
            {
                // A layer that failed holds nothing to free.
            }

            if (task.IsCompletedSuccessfully)
            {
                task.Result.Dispose();
            }
        }

        foreach (var f in regular.Concat(bold))
        {
            foreach (var layer in f?.Layers ?? [])
            {
                layer.Pixels?.Dispose();
            }
        }

        foreach (var pixels in glyphPixels.Values)
        {
            pixels.Dispose();
        }

        making.Clear();

        textures.Clear();
        glyphPixels.Clear();
        Array.Clear(regular);
        Array.Clear(bold);
    }
}

/// <summary>
/// A face's glyph atlas as RGBA (white, the coverage as alpha), kept outside the managed heap:
/// the shared textures are uploaded from it, and the outline layers grown from it, again whenever
/// a weight or a layer joins. Only the atlas's own texels: the texture around it is not kept.
/// </summary>
internal sealed unsafe class GlyphPixels : IDisposable
{
    private byte* data;

    private GlyphPixels(byte* data, int width, int height)
    {
        this.data = data;
        Width = width;
        Height = height;
    }

    /// <summary>The atlas's size in texels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Lays out glyph images (one byte of coverage a texel) left to right in rows, with
    /// <paramref name="padding"/> blank texels around each, and writes where each went into
    /// <paramref name="recs"/>. The rows are as wide as a shared texture has to be anyway (the
    /// discs and the raster region side by side), or a square-ish power of two for a large face;
    /// each row is as tall as its tallest glyph. The glyphs' texels and the blank around each are
    /// what any layout gives them, so text is drawn the same from wherever they lie.
    /// </summary>
    public static GlyphPixels Pack(ReadOnlySpan<(int Width, int Height, nint Coverage)> glyphs, Span<Rectangle> recs, int fontSize, int padding)
    {
        var total = 0L;
        foreach (var g in glyphs)
        {
            total += g.Width + (2 * padding);
        }

        var square = (int)Math.Min(1 << 14, BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(total * (fontSize + (2 * padding)) * 1.2))));
        var width = Math.Max(RasterRegion.BlockWidth, square);
        int x = padding, y = padding, row = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (w, h, _) = glyphs[i];

            // Blank texels on both sides of every glyph, the atlas's last column included, so
            // sampling at the edge of a glyph's quad never reaches past the atlas.
            if (x > padding && x + w + (2 * padding) > width)
            {
                y += row + (2 * padding);
                x = padding;
                row = 0;
            }

            width = Math.Max(width, x + w + (2 * padding));
            recs[i] = new Rectangle(x, y, w, h);
            x += w + (2 * padding);
            row = Math.Max(row, h);
        }

        var atlas = Blank(width, y + row + padding + 1);
        var texels = atlas.Texels;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (w, h, coverage) = glyphs[i];
            if (coverage == 0)
            {
                continue;
            }

            var source = new ReadOnlySpan<byte>((byte*)coverage, w * h);
            var r = recs[i];
            for (var gy = 0; gy < h; gy++)
            {
                var to = ((((int)r.Y + gy) * width) + (int)r.X) * 4;
                var line = source.Slice(gy * w, w);
                for (var gx = 0; gx < w; gx++)
                {
                    texels[to + (gx * 4) + 3] = line[gx];
                }
            }
        }

        return atlas;
    }

    /// <summary>A buffer of transparent white texels, to be drawn into.</summary>
    public static GlyphPixels Blank(int width, int height)
    {
        var bytes = width * height * 4;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        FontLibrary.ClearTexels(new Span<byte>(data, bytes));
        return new GlyphPixels(data, width, height);
    }

    /// <summary>The atlas's texels, RGBA, <see cref="Width"/> to a row; valid while this lives.</summary>
    public Span<byte> Texels => new(data, Width * Height * 4);

    /// <summary>Uploads the atlas into a texture, its top-left corner at (0, <paramref name="top"/>).</summary>
    public void Upload(uint textureId, int top) =>
        Rlgl.UpdateTexture(textureId, 0, top, Width, Height, PixelFormat.UncompressedR8G8B8A8, data);

    public void Dispose()
    {
        if (data is not null)
        {
            NativeMemory.Free(data);
            data = null;
        }
    }
}
