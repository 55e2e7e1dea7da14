using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power cut. Linux
/// needs an fsync on the folder itself; .NET has no call for that, so it goes through libc.
/// Elsewhere the file system orders renames on its own and this does nothing.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    // O_DIRECTORY differs between the x86 and the Arm families of Linux.
    private static readonly int directoryFlag =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    private const int CloseOnExec = 0x80000;

    /// <summary>Returns null on success (or where there is nothing to do), else what failed.</summary>
    public static string? Flush(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var fd = Open(folder, ReadOnly | directoryFlag | CloseOnExec);
            if (fd < 0)
            {
                return $"open failed with errno {Marshal.GetLastPInvokeError()}";
            }

            try
            {
                return Fsync(fd) == 0 ? null : $"fsync failed with errno {Marshal.GetLastPInvokeError()}";
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
