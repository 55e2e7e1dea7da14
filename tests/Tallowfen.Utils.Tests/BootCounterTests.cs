/*
 * Runs the boot probe as separate processes that share one temporary preferences folder, and
 * checks that the printed count and the log go up together. Launch returns both output streams and
 * fails the test on a non-zero exit code. The folder belongs to one test instance, so counting
 * starts at 1.
 */
using System.Diagnostics;
using System.Reflection;

namespace Tallowfen.Utils.Tests;

/// <summary>The launch count lives across processes, so each launch is a process of its own.</summary>
public sealed class BootCounterTests : IDisposable
{
    private static readonly string ProbePath =
        typeof(BootCounterTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "BootProbe").Value!;

    private readonly string folder = Directory.CreateTempSubdirectory("tallowfen-boot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (string Output, string Log) Launch()
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProbePath);
        info.ArgumentList.Add(folder);
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, the probe could block on a full pipe and neither process would go on.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the probe failed ({process.ExitCode}): {error.Result}");
        return (output.Trim(), error.Result);
    }

    [Fact]
    public void Each_launch_counts_one_more_than_the_last_flushed_one()
    {
        var first = Launch();
        Assert.Equal("1", first.Output);
        Assert.Contains("Boot number 1", first.Log);

        var second = Launch();
        Assert.Equal("2", second.Output);
        Assert.Contains("Boot number 2", second.Log);
    }
}
