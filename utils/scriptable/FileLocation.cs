namespace net.Tallowfen.Utils.Scriptable;

/// <summary>Where a settings asset named by <see cref="FilePathAttribute"/> is stored.</summary>
public enum FileLocation
{
    PreferencesFolder = 0,
    ProjectFolder = 1,
    AssetsFolder = 2,
    ResourcesFolder = 3,
}
