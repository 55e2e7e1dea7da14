using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>Saves what the window shows as a PNG file.</summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Writes the current frame (drawn, not yet shown) to a PNG at <paramref name="path"/>, made
    /// absolute against the working folder; returns the absolute path.
    /// </summary>
    public static string Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (data is null || size <= 0)
            {
                throw new IOException($"The screenshot could not be encoded as PNG.");
            }

            try
            {
                var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
                File.WriteAllBytes(full, bytes);
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return full;
    }
}
