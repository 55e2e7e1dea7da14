using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.AdMob.Utils;

/// <summary>A named extra ad unit of one format, with its id per platform.</summary>
public record struct CustomAdID(string Name, AdFormat Format, string UnitIdAndroid, string UnitIdIOS)
{
    /// <summary>The unit id of the running platform: iOS on an iPhone, the Android id everywhere else (the desktop included).</summary>
    public readonly string GetIdForPlatform() =>
        Application.Platform == RuntimePlatform.IPhonePlayer ? UnitIdIOS : UnitIdAndroid;
}
