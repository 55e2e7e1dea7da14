using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>
/// Where the 1080 × 1920 canvas sits in the window: the largest whole-aspect fit, centred, with
/// bars on the two other sides. Screen coordinates have Y down; canvas coordinates have Y up.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int ScreenWidth, int ScreenHeight)
{
    /// <summary>Fits the canvas in a window; offsets are whole pixels so straight edges stay crisp.</summary>
    public static Letterbox Fit(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var scale = MathF.Min(w / Canvas.Width, h / Canvas.Height);
        var ox = MathF.Floor((w - (Canvas.Width * scale)) / 2f);
        var oy = MathF.Floor((h - (Canvas.Height * scale)) / 2f);
        return new Letterbox(ox, oy, scale, w, h);
    }

    /// <summary>Width of the canvas on the screen, in pixels.</summary>
    public float Width => Canvas.Width * Scale;

    public float Height => Canvas.Height * Scale;

    /// <summary>Window pixels (Y down) to canvas units (0..1080 from the left, 0..1920 from the bottom).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale, Canvas.Height - ((screen.Y - OffsetY) / Scale));

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(OffsetX + (canvas.X * Scale), OffsetY + ((Canvas.Height - canvas.Y) * Scale));

    /// <summary>True when a window pixel lies on the canvas rather than on a bar.</summary>
    public bool Contains(Vector2 screen) =>
        screen.X >= OffsetX && screen.X < OffsetX + Width && screen.Y >= OffsetY && screen.Y < OffsetY + Height;

    /// <summary>World units (canvas centre at 0, one unit = 100 canvas units, Y up) to window pixels.</summary>
    public Matrix3x2 WorldToScreen
    {
        get
        {
            var s = Canvas.UnitsPerSceneUnit * Scale;
            var m = Matrix3x2.CreateScale(s, -s);
            m.Translation = new Vector2(OffsetX + (Canvas.Width / 2f * Scale), OffsetY + (Canvas.Height / 2f * Scale));
            return m;
        }
    }

    /// <summary>The canvas area in whole window pixels: x, y (from the top), width, height.</summary>
    public PixelRect Viewport => new((int)OffsetX, (int)OffsetY, (int)MathF.Round(Width), (int)MathF.Round(Height));
}

/// <summary>A rectangle of whole window pixels (Y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect other)
    {
        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(Right, other.Right);
        var y1 = Math.Min(Bottom, other.Bottom);
        return x1 <= x0 || y1 <= y0 ? new PixelRect(x0, y0, 0, 0) : new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when a box of window pixels (floats) overlaps this rectangle.</summary>
    public bool Overlaps(float minX, float minY, float maxX, float maxY) =>
        maxX > X && minX < Right && maxY > Y && minY < Bottom;

    /// <summary>The whole pixels covered by a box of window pixels.</summary>
    public static PixelRect Covering(float minX, float minY, float maxX, float maxY)
    {
        var x0 = (int)MathF.Floor(minX);
        var y0 = (int)MathF.Floor(minY);
        var x1 = (int)MathF.Ceiling(maxX);
        var y1 = (int)MathF.Ceiling(maxY);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>The window's starting size: the requested size, shrunk (keeping its shape) to fit the screen.</summary>
public static class WindowSizing
{
    /// <summary>Room left for panels and the title bar when the screen is too short.</summary>
    public const int ScreenMargin = 64;

    public static (int Width, int Height) Fit(int requestedWidth, int requestedHeight, int screenWidth, int screenHeight)
    {
        if (screenHeight <= 0 || screenWidth <= 0)
        {
            return (requestedWidth, requestedHeight);
        }

        var maxH = Math.Max(240, screenHeight - ScreenMargin);
        var maxW = Math.Max(135, screenWidth - ScreenMargin);
        var scale = Math.Min(1.0, Math.Min(maxH / (double)requestedHeight, maxW / (double)requestedWidth));
        return ((int)Math.Round(requestedWidth * scale), (int)Math.Round(requestedHeight * scale));
    }
}
