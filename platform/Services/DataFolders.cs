namespace net.Tallowfen.Platform.Services;

/// <summary>
/// Where each desktop system keeps an application's own data: the XDG data folder on Linux,
/// the roaming application-data folder on Windows, Application Support on macOS.
/// </summary>
public static class DataFolders
{
    /// <summary>The folder's name on Linux, where names are lower case by custom.</summary>
    public const string LinuxName = "copperpan";

    /// <summary>The folder's name on Windows and macOS.</summary>
    public const string DesktopName = "Copperpan";

    /// <summary>The desktop system this process runs on, whatever a host says the game's platform is.</summary>
    public static RuntimePlatform ThisSystem =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The data folder of this machine's user.</summary>
    public static string ForCurrentUser()
    {
        return For(
            ThisSystem,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    /// <summary>
    /// The data folder on <paramref name="system"/>, from its environment, the user's home and
    /// the roaming application-data folder. A relative XDG_DATA_HOME is ignored, as the XDG rules
    /// say; an empty application-data folder on Windows falls back to the home's AppData\Roaming.
    /// </summary>
    public static string For(RuntimePlatform system, Func<string, string?> environment, string home, string applicationData)
    {
        switch (system)
        {
            case RuntimePlatform.WindowsPlayer:
                var appData = !string.IsNullOrEmpty(applicationData) ? applicationData : Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, DesktopName);
            case RuntimePlatform.OSXPlayer:
                return Path.Combine(home, "Library", "Application Support", DesktopName);
            default:
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, LinuxName)
                    : Path.Combine(home, ".local", "share", LinuxName);
        }
    }
}
