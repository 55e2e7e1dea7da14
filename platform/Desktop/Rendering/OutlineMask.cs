using System.Numerics;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// A label's outline drawn once into a texture of its own: the copies of the text around a
/// circle, in white, their coverage merged. Each frame then draws that texture once in the
/// outline's colour, instead of drawing the text four to twenty-four times; it is redrawn only
/// when the layout or the outline's thickness changes.
/// </summary>
internal sealed class OutlineMask : IDisposable
{
    // GL blend factors: colour blends as usual, coverage adds up as the union of the copies.
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    /// <summary>Textures grow in steps, so text that changes by a letter reuses its texture.</summary>
    private const int Step = 32;

    private RenderTexture2D target;
    private int seenVersion = -1;
    private float seenDistance;
    private int changedFrame;
    private int layoutVersion = -1;
    private float distance;
    private int copies;
    private int width;
    private int height;
    private int left;
    private int top;

    /// <summary>Largest side of a texture; a label outlined beyond it is drawn copy by copy.</summary>
    public const int MaxSide = 2048;

    /// <summary>How many frames the layout and the thickness have stayed as they are now.</summary>
    public int Watch(TextLayout layout, float d, int frame)
    {
        if (seenVersion != layout.Version || seenDistance != d)
        {
            seenVersion = layout.Version;
            seenDistance = d;
            changedFrame = frame;
        }

        return frame - changedFrame;
    }

    public bool IsCurrent(TextLayout layout, float d, int n) =>
        layoutVersion == layout.Version && distance == d && copies == n && target.Id != 0;

    /// <summary>The texture's size for a layout, or false when it would be too large.</summary>
    public static bool Fits(TextLayout layout, float d)
    {
        var (w, h, _, _) = Measure(layout, d);
        return w <= MaxSide && h <= MaxSide;
    }

    /// <summary>Draws the copies into the texture. Call between frames' batches: it sends the batch and draws off screen.</summary>
    public void Render(TextLayout layout, float d, Vector2[] offsets, Action<TextLayout, Vector2, Raylib_cs.Color> drawPieces)
    {
        (width, height, left, top) = Measure(layout, d);
        var needW = ((width + Step - 1) / Step) * Step;
        var needH = ((height + Step - 1) / Step) * Step;
        if (target.Id == 0 || target.Texture.Width < needW || target.Texture.Height < needH)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(Math.Max(needW, target.Texture.Width), Math.Max(needH, target.Texture.Height));
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }

        layoutVersion = layout.Version;
        distance = d;
        copies = offsets.Length;

        // The texture is stored bottom up: what is drawn at its bottom rows is what the flipped
        // source rectangle starting at zero shows.
        var origin = new Vector2(-left, target.Texture.Height - height - top);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var o in offsets)
        {
            drawPieces(layout, origin + (o * d), Raylib_cs.Color.White);
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the outline with the text's layout origin at <paramref name="origin"/> (whole pixels).</summary>
    public void Draw(Vector2 origin, Raylib_cs.Color colour)
    {
        var source = new Rectangle(0, 0, width, -height);
        var dest = new Rectangle(origin.X + left, origin.Y + top, width, height);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, colour);
    }

    /// <summary>Whole-pixel size and top-left corner of the texture's content, relative to the layout's origin.</summary>
    private static (int Width, int Height, int Left, int Top) Measure(TextLayout layout, float d)
    {
        // Room for the copies' offset, the glyphs' overhang and the synthetic bold's second copy.
        var pad = (int)MathF.Ceiling(d + (layout.PixelSize * 0.3f)) + 2;
        var l = (int)MathF.Floor(layout.Left) - pad;
        var t = (int)MathF.Floor(layout.Top) - pad;
        var r = (int)MathF.Ceiling(layout.Right) + pad;
        var b = (int)MathF.Ceiling(layout.Bottom) + pad;
        return (Math.Max(1, r - l), Math.Max(1, b - t), l, t);
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }
}
