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
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The application identifier (the store's package name).</summary>
    public static string Identifier
    {
        get => S.Identifier;
        set => S.Identifier = value;
    }

    public static string Version
    {
        get => S.Version;
        set => S.Version = value;
    }

    public static RuntimePlatform Platform
    {
        get => S.Platform;
        set => S.Platform = value;
    }

    /// <summary>True for debug builds of the executable.</summary>
    public static bool IsDevelopmentBuild
    {
        get => S.IsDevelopmentBuild;
        set => S.IsDevelopmentBuild = value;
    }

    /// <summary>
    /// The user's data folder: the save, the logs and the event files live here. Each system's
    /// own place (<see cref="DataFolders"/>); hosts may override it.
    /// </summary>
    public static string DataPath
    {
        get => S.DataPath ??= DefaultDataPath();
        set => S.DataPath = value;
    }

    public static string DefaultDataPath() => DataFolders.ForCurrentUser();

    /// <summary>Set when something asked the app to quit; the host quits at the end of the frame.</summary>
    public static bool QuitRequested => S.QuitRequested;

    public static void Quit() => S.QuitRequested = true;

    internal static void ResetQuitRequest() => S.QuitRequested = false;

    /// <summary>Opens a web address with the device's browser (never through a shell).</summary>
    public static void OpenUrl(string url) => Device.Current.OpenUrl(url);

    /// <summary>This engine's own facts and requests.</summary>
    private sealed class State
    {
        public string Identifier = "net.tallowfen.copperpan";

        public string Version = Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

        public RuntimePlatform Platform = DataFolders.ThisSystem;

#if DEBUG
        public bool IsDevelopmentBuild = true;
#else
        public bool IsDevelopmentBuild;
#endif

        public string? DataPath;

        public bool QuitRequested;
    }
}
