using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a quit request that the main loop picks up, so the quit hooks and
/// the store's flush run on the main thread before the process ends. A second signal while the
/// first is still pending is left to its default action, so a hung game can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration? terminate;
    private string? reason;

    private QuitSignals()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
        {
            // .NET installs no SIGTERM handler of its own: without this the process would end
            // on the spot and lose what the store holds in memory.
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        }
    }

    /// <summary>Starts listening for the signals.</summary>
    public static QuitSignals Install() => new();

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => Volatile.Read(ref reason) is not null;

    /// <summary>Which signal asked to quit ("SIGTERM" or "Ctrl+C"), or null.</summary>
    public string? Reason => Volatile.Read(ref reason);

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Request("Ctrl+C");

    private void OnTerminate(PosixSignalContext context) => context.Cancel = Request("SIGTERM");

    /// <summary>Records the request; returns false for a repeated signal so it takes its default course.</summary>
    private bool Request(string name) =>

        // The reason is the request itself, so whoever sees the request also sees its name.
        Interlocked.CompareExchange(ref reason, name, null) is null;

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        terminate?.Dispose();
    }
}
