using System.Diagnostics;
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
        TextureId = font.Texture.Id;
        Glyphs = new GlyphQuad[font.GlyphCount];
        Array.Fill(nearIndex, -1);
        var pad = (float)font.GlyphPadding;
        var inverseW = 1f / Math.Max(1, font.Texture.Width);
        var inverseH = 1f / Math.Max(1, font.Texture.Height);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];

            // As raylib draws a glyph: its rectangle grown by the padding on every side.
            Glyphs[i] = new GlyphQuad(
                g.OffsetX - pad,
                g.OffsetY - pad,
                r.Width + (2 * pad),
                r.Height + (2 * pad),
                (r.X - pad) * inverseW,
                (r.Y - pad) * inverseH,
                (r.X + r.Width + pad) * inverseW,
                (r.Y + r.Height + pad) * inverseH,
                g.AdvanceX != 0 ? g.AdvanceX : r.Width);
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
    }

    public Font Font { get; }

    public bool OwnsFont { get; }

    /// <summary>True when bold text is faked by drawing it twice (no bold face was found).</summary>
    public bool SyntheticBold { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>The texture the glyphs are drawn from.</summary>
    public uint TextureId { get; }

    /// <summary>Every glyph's quad at the face's base size, by glyph index.</summary>
    public GlyphQuad[] Glyphs { get; }

    /// <summary>The glyph a codepoint is drawn with: its own, else the question mark's, as raylib does.</summary>
    public ref readonly GlyphQuad Glyph(int codepoint)
    {
        var i = Index(codepoint);
        return ref Glyphs[i >= 0 ? i : fallbackIndex];
    }

    private int Index(int codepoint) =>
        codepoint is >= 0 and < DirectCodepoints ? nearIndex[codepoint] : farIndex.TryGetValue(codepoint, out var i) ? i : -1;

    /// <summary>Extra room after each glyph: raylib's own pixel font has no gap in its advances.</summary>
    public float Spacing(float pixelSize) => OwnsFont ? 0f : pixelSize / Font.BaseSize;

    /// <summary>Width of one glyph at a pixel size, as raylib advances it with <see cref="Spacing"/>.</summary>
    public float Advance(int codepoint, float pixelSize) =>
        (Glyph(codepoint).Advance * pixelSize / Font.BaseSize) + Spacing(pixelSize);
}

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

    /// <summary>Shapes' discs, copied below the glyphs of each face loaded after it is set, so text and shapes share one texture.</summary>
    internal DiscAtlas? Discs { get; init; }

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
        return table[index] ??= Load(useBold ? boldPath! : regularPath, Sizes[index], syntheticBold: wantBold && !useBold);
    }

    private FontFace Load(string path, int size, bool syntheticBold)
    {
        if (!FontPreparation.TryTake(path, size, out var font))
        {
            font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        }

        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"Could not load the font {path}: text uses the built-in font.");
            return builtIn ??= new FontFace(Raylib.GetFontDefault(), ownsFont: false, syntheticBold: true);
        }

        if (Discs is { } discs)
        {
            font.Texture = WithDiscs(font.Texture, discs);
        }

        // Glyphs are rendered at or just above the size they show at, so plain bilinear
        // filtering keeps them sharp.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, ownsFont: true, syntheticBold);
    }

    /// <summary>
    /// A texture of the glyphs with the discs below them, in place of the glyphs' own: the
    /// glyphs keep their texels, white with their coverage as alpha, as raylib's grey-alpha
    /// atlas is sampled.
    /// </summary>
    private static Texture2D WithDiscs(Texture2D glyphs, DiscAtlas discs)
    {
        var image = Raylib.LoadImageFromTexture(glyphs);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        const int gap = 2;
        var width = Math.Max(image.Width, discs.Width);
        var top = image.Height + gap;
        var height = top + discs.Height;

        // Outside the managed heap: a face loaded while playing then allocates nothing there.
        var bytes = width * height * 4;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        Texture2D texture;
        try
        {
            var rgba = new Span<byte>(data, bytes);
            MemoryMarshal.Cast<byte, uint>(rgba).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            var rowBytes = image.Width * 4;
            var source = new Span<byte>(image.Data, rowBytes * image.Height);
            for (var y = 0; y < image.Height; y++)
            {
                source.Slice(y * rowBytes, rowBytes).CopyTo(rgba.Slice(y * width * 4, rowBytes));
            }

            discs.CopyInto(rgba, width, 0, top);
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        finally
        {
            NativeMemory.Free(data);
            Raylib.UnloadImage(image);
        }

        if (texture.Id == 0)
        {
            return glyphs;
        }

        Raylib.UnloadTexture(glyphs);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        discs.AddHost(texture.Id, 0, top, width, height);
        return texture;
    }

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
                Discs?.RemoveHost(f.TextureId);
                Raylib.UnloadFont(f.Font);
            }
        }

        Array.Clear(regular);
        Array.Clear(bold);
    }
}
