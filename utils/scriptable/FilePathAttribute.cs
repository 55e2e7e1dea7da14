/*
 * Records where a settings asset class is stored and builds its path from the project folder. The
 * constructors normalise the path once, and FilePath adds the folder prefix for the location on
 * each read. ScriptableSingleton reads the attribute from its type, accepts only ResourcesFolder
 * for loading, and uses the part of RelativePath before the last slash as the folder to search.
 */
using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Scriptable;

/// <summary>Names where a settings asset is stored; at run time only <see cref="RelativePath"/> under the resources is read.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class FilePathAttribute : Attribute
{
    public FilePathAttribute(string relativePath)
        : this(relativePath, FileLocation.ResourcesFolder)
    {
    }

    public FilePathAttribute(string relativePath, FileLocation location)
    {
        if (string.IsNullOrEmpty(relativePath))
        {
            throw new ArgumentException("Invalid Relative Path (It is Empty)");
        }

        RelativePath = StripLeadingSlash(relativePath);
        Location = location;
    }

    public string RelativePath { get; }

    public FileLocation Location { get; }

    /// <summary>The path from the project folder, for editor tooling.</summary>
    public string FilePath => CombineFilePath(RelativePath, Location);

    private static string CombineFilePath(string relativePath, FileLocation location)
    {
        var path = StripLeadingSlash(relativePath);
        switch (location)
        {
            case FileLocation.PreferencesFolder:
                // Only logged, not thrown: the caller still gets the path, without a folder
                // prefix.
                Log.Error("Invalid Usage of FilePathAttribute. Should not be used at Runtime this way");
                return path;
            case FileLocation.ProjectFolder:
                return path;
            case FileLocation.AssetsFolder:
                return "Assets/" + path;
            case FileLocation.ResourcesFolder:
                return "Assets/Resources/" + path;
            default:
                // Reached by a number cast to FileLocation that has no named member, such as 4.
                Log.Error($"Unhandled Enum: {location}");
                return path;
        }
    }

    /// <summary>
    /// Removes one slash at most: "/Settings/Game" becomes "Settings/Game", and a path without one
    /// is returned as it is.
    /// </summary>
    private static string StripLeadingSlash(string path) => path.StartsWith('/') ? path[1..] : path;
}
