using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Copperpan.Window.Tests;

/// <summary>The game's executable, run as a child process the way a player or CI runs it.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private AppProcess(Process process)
    {
        this.process = process;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The built executable, copied next to the tests by the project reference.</summary>
    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Copperpan.dll");

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public static AppProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Starts the game with <paramref name="environment"/> added to this process's environment.</summary>
    public static AppProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args) => Launch(AppPath, environment, args);

    /// <summary>Runs the game of another folder (<see cref="AppCopy"/>) to its end.</summary>
    public static (int ExitCode, string Out, string Error) RunAt(string appPath, TimeSpan timeout, params string[] args)
    {
        using var app = Launch(appPath, new Dictionary<string, string>(), args);
        return app.WaitForExit(timeout);
    }

    private static AppProcess Launch(string appPath, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(appPath)!,
        };
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        info.ArgumentList.Add(appPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return new AppProcess(Process.Start(info) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>Runs the game to its end; fails the test when it takes longer than the timeout.</summary>
    public static (int ExitCode, string Out, string Error) Run(TimeSpan timeout, params string[] args)
    {
        using var app = Start(args);
        return app.WaitForExit(timeout);
    }

    public (int ExitCode, string Out, string Error) WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s. Output: {stdout.Result} {stderr.Result}");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Sends SIGTERM, as a service manager or `kill` does.</summary>
    public void Terminate()
    {
        if (Kill(process.Id, 15) != 0)
        {
            throw new InvalidOperationException($"SIGTERM could not be sent (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }
}

/// <summary>A data folder of the test's own, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "copperpan-window-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The built game in a folder of its own whose packaged resources a test may change: the program
/// and its start-up files are copied, the libraries linked, the settings copied.
/// </summary>
public sealed class AppCopy : IDisposable
{
    private static readonly string[] Copied = ["Copperpan.dll", "Copperpan.deps.json", "Copperpan.runtimeconfig.json"];
    private readonly TempFolder folder = new();

    public AppCopy()
    {
        var built = AppContext.BaseDirectory;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var target = folder.File(name);
            if (Copied.Contains(name))
            {
                File.Copy(entry, target);
            }
            else if (name != "Resources")
            {
                File.CreateSymbolicLink(target, entry);
            }
        }

        var settings = Path.Combine(built, "Resources", "Settings");
        Directory.CreateDirectory(SettingsFolder);
        foreach (var file in Directory.EnumerateFiles(settings))
        {
            File.Copy(file, Path.Combine(SettingsFolder, Path.GetFileName(file)));
        }
    }

    public string AppPath => folder.File("Copperpan.dll");

    public string SettingsFolder => Path.Combine(folder.Path, "Resources", "Settings");

    public void Dispose() => folder.Dispose();
}

/// <summary>Whether a display is there to open windows on.</summary>
public static class Display
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string Missing = "No DISPLAY: the window test did not run (run it with xvfb-run, as .ci/run does).";
}
