using System.Globalization;

namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// The size of a banner in density-independent points. The stand-in screen is a 1080 × 1920
/// portrait phone at three pixels per point (360 × 640 points), so a banner's size in pixels is
/// what a real network would report on such a phone.
/// </summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>A width that takes the whole screen width.</summary>
    public const int FullWidth = -1;

    public static AdSize Banner { get; } = new(320, 50);

    public static AdSize MediumRectangle { get; } = new(300, 250);

    public static AdSize IABBanner { get; } = new(468, 60);

    public static AdSize Leaderboard { get; } = new(728, 90);

    /// <summary>The screen's width, 50 points high on a portrait phone.</summary>
    public static AdSize SmartBanner { get; } = new(FullWidth, 50);

    /// <summary>
    /// An anchored adaptive banner for the current orientation at the given width in points: 15% of
    /// the width high, at least 50 and at most 90 points.
    /// </summary>
    public static AdSize AnchoredAdaptive(int width)
    {
        var w = width == FullWidth ? MobileAds.ScreenWidthPoints : Math.Max(1, width);
        return new AdSize(width, Math.Clamp((int)(w * 0.15), 50, 90));
    }

    /// <summary>Width in pixels on the stand-in screen.</summary>
    public float WidthInPixels => (Width == FullWidth ? MobileAds.ScreenWidthPoints : Width) * MobileAds.PixelsPerPoint;

    /// <summary>Height in pixels on the stand-in screen.</summary>
    public float HeightInPixels => Height * MobileAds.PixelsPerPoint;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{(Width == FullWidth ? "full width" : Width)}x{Height}");
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
