using System.Diagnostics;
using System.Globalization;

namespace Copperpan.Tests.Shared;

/// <summary>
/// A probe program run as a child process that prints numbers, one a line, while it works, and is
/// killed with SIGKILL (no handler, no flush, no finally block runs) a while after its first one.
/// </summary>
public static class KilledProbe
{
    /// <summary>
    /// Runs the probe (a .dll) with <paramref name="arguments"/>, waits up to <paramref name="wait"/>
    /// for its first number, lets it go on for <paramref name="afterFirst"/>, kills it, and returns
    /// the last number it printed (null when none came in time) and what it wrote to its error stream.
    /// </summary>
    public static (long? Last, string Error) Run(string probe, IEnumerable<string> arguments, TimeSpan afterFirst, TimeSpan wait)
    {
        // The SDK names the dotnet it runs under; fall back to the one on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        long last = 0;
        using var first = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (long.TryParse(e.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                Interlocked.Exchange(ref last, n);
                first.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        var error = process.StandardError.ReadToEndAsync();
        if (!first.Wait(wait))
        {
            process.Kill();
            process.WaitForExit();
            return (null, error.Result);
        }

        Thread.Sleep(afterFirst);
        process.Kill();
        process.WaitForExit();
        return (Interlocked.Read(ref last), error.Result);
    }
}
