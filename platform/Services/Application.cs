using System.Reflection;

namespace net.Tallowfen.Platform.Services;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
    IPhonePlayer = 4,
    Headless = 5,
}

/// <summary>Application-wide facts and requests: platform, identity, data folder, URLs, quit.</summary>
public static class Application
{
    private static string? dataPath;

    /// <summary>The application identifier (the store's package name).</summary>
    public static string Identifier { get; set; } = "net.tallowfen.copperpan";

    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    public static RuntimePlatform Platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>True for debug builds of the executable.</summary>
    public static bool IsDevelopmentBuild { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>
    /// The user's data folder: the save, the logs and the event files live here. Each system's
    /// own place (<see cref="DataFolders"/>); hosts may override it.
    /// </summary>
    public static string DataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = value;
    }

    public static string DefaultDataPath() => DataFolders.ForCurrentUser();

    /// <summary>Set when something asked the app to quit; the host quits at the end of the frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void ResetQuitRequest() => QuitRequested = false;

    /// <summary>Opens a web address with the device's browser (never through a shell).</summary>
    public static void OpenUrl(string url) => Device.Current.OpenUrl(url);
}
