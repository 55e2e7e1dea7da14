using System.Buffers.Binary;
using System.Text;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Imaging;

/// <summary>
/// The application icon in the files each desktop system wants: PNGs of several sizes (Linux),
/// an .ico (Windows) and an .icns (macOS), both holding PNG images, as current systems read them.
/// </summary>
public static class IconFiles
{
    /// <summary>Sizes of the PNG files and of the images inside the .ico and the .icns.</summary>
    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The .icns types that hold a PNG of the given size.
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>Writes <c>NAME-SIZE.png</c> for each size, <c>NAME.png</c> (256), <c>NAME.ico</c> and <c>NAME.icns</c>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(Sprite icon, string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var cache = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!cache.TryGetValue(size, out var png))
            {
                png = PngEncoder.Encode(SpriteRasterizer.Render(icon, size), size, size);
                cache[size] = png;
            }

            return png;
        }

        var written = new List<string>();
        void Save(string file, byte[] bytes)
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }

        foreach (var size in PngSizes)
        {
            Save($"{name}-{size}.png", Png(size));
        }

        Save($"{name}.png", Png(256));
        Save($"{name}.ico", Ico(IcoSizes.Select(s => (s, Png(s)))));
        Save($"{name}.icns", Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size)))));
        return written;
    }

    /// <summary>An .ico holding the PNG images: a directory of entries, then the images.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var output = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)list.Count);
        output.Write(header);
        var offset = 6 + (16 * list.Count);
        foreach (var (size, png) in list)
        {
            var entry = new byte[16];
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            output.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in list)
        {
            output.Write(png);
        }

        return output.ToArray();
    }

    /// <summary>An .icns: the magic and total length, then one typed, length-prefixed entry per image.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        var total = 8 + list.Sum(i => 8 + i.Png.Length);
        using var output = new MemoryStream();
        var word = new byte[4];
        output.Write(Encoding.ASCII.GetBytes("icns"));
        BinaryPrimitives.WriteInt32BigEndian(word, total);
        output.Write(word);
        foreach (var (type, png) in list)
        {
            output.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            output.Write(word);
            output.Write(png);
        }

        return output.ToArray();
    }
}
