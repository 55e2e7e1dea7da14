using System.Diagnostics;

namespace Copperpan.Bench;

/// <summary>Starts this benchmark again in a child process, for a measurement that needs a process of its own.</summary>
internal static class SelfProcess
{
    /// <summary>How to start this executable with <paramref name="command"/> as its first argument, its output read by the caller.</summary>
    public static ProcessStartInfo With(string command)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };

        // Started as "dotnet Copperpan.Bench.dll": the runtime needs the assembly again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            info.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }

        info.ArgumentList.Add(command);
        return info;
    }
}
