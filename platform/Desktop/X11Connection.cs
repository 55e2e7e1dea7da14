using System.Diagnostics;
using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>
/// One connection to the X display, opened before the first window and held until the process
/// ends. The window library cannot report a display it failed to reach: raylib carries on into
/// its OpenGL set-up without a context and crashes, so the display is tried here first, for a
/// few seconds, and a display that stays unreachable becomes a clear error. Held, the connection
/// also keeps the X server from resetting when a window closes and it has no other client (a
/// server resets on losing its last client, and a window opened during the reset fails): the
/// next window of the process, or a test's, finds the server as the last one left it.
/// </summary>
internal static unsafe class X11Connection
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, nint> Held = [];

    /// <summary>
    /// True once a connection to <paramref name="display"/> is held (or when Xlib is not there to
    /// try, and the window library is left to find out); false when the display refused every
    /// try during <paramref name="patience"/>.
    /// </summary>
    public static bool Hold(string display, TimeSpan patience)
    {
        lock (Gate)
        {
            if (Held.ContainsKey(display))
            {
                return true;
            }

            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)
                || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
            {
                return true;
            }

            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var clock = Stopwatch.StartNew();
                while (true)
                {
                    var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
                    if (connection != 0)
                    {
                        Held[display] = connection;
                        return true;
                    }

                    if (clock.Elapsed >= patience)
                    {
                        return false;
                    }

                    Thread.Sleep(50);
                }
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
    }
}
