namespace net.Tallowfen.Copperpan.Utils;

/// <summary>How the screens write large amounts; the player picks one in the settings dialog.</summary>
public enum NumberNotation
{
    /// <summary>A magnitude suffix: 1.5K, 12.3M, 7ab. The default, and the only form analytics sees.</summary>
    Letters = 0,

    /// <summary>One digit before the point and a power of ten: 1.23e15.</summary>
    Scientific = 1,

    /// <summary>A power of ten that is a multiple of three: 123e12.</summary>
    Engineering = 2,
}
