/*
 * Checks a painted sprite and the image files made from it by reading their bytes directly, with
 * no image decoder. One sprite feeds all three tests: the first samples rendered pixels, the
 * second takes a PNG apart and compares its unpacked rows with the pixels that went in, and the
 * third follows the offsets and lengths inside the ICO and ICNS containers to the PNG data they
 * hold. The helpers do the byte arithmetic for pixels and PNG chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using net.Tallowfen.Platform.Imaging;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Tests.Imaging;

public class IconFilesTests
{
    /// <summary>
    /// The shapes use fractions of the sprite: red covers the whole square with fully rounded
    /// corners, and half-transparent blue covers the middle half in each direction. This leaves an
    /// empty corner, a plain red band and a blended centre to sample.
    /// </summary>
    private static readonly Sprite Tile = new("tile", new Vector2(64, 64),
    [
        new SpriteShape(ShapeKind.RoundedRect, new Rect(0, 0, 1, 1), new Color(1, 0, 0)) { Radius = 0.5f },
        new SpriteShape(ShapeKind.Ellipse, new Rect(0.25f, 0.25f, 0.5f, 0.5f), new Color(0, 0, 1, 0.5f)),
    ]);

    [Fact]
    public void ThePaintedSpriteHasAntialiasedEdgesAndBlendedShapes()
    {
        const int size = 32;
        var pixels = SpriteRasterizer.Render(Tile, size);

        var corner = Pixel(pixels, size, 0, 0);
        var middle = Pixel(pixels, size, size / 2, size / 2);
        // Column 4 of 32 lies left of the ellipse, which starts a quarter of the way in at column
        // 8, so this pixel is pure red.
        var red = Pixel(pixels, size, 4, size / 2);

        Assert.Equal(0, corner.A);
        // Alpha is the fourth byte of each pixel. Partly covered pixels occur only along the
        // outline, so their number grows with the side length, here 32 to 256, and not with the
        // area.
        var partial = Enumerable.Range(0, size * size).Count(i => pixels[(i * 4) + 3] is > 20 and < 235);
        Assert.InRange(partial, size, size * 8);
        Assert.Equal((255, 0, 0, 255), (red.R, red.G, red.B, red.A));

        // Half-transparent blue over red.
        Assert.InRange(middle.R, 120, 135);
        Assert.InRange(middle.B, 120, 135);
        Assert.Equal(255, middle.A);
    }

    [Fact]
    public void ThePngHoldsExactlyThePixelsGiven()
    {
        const int size = 20;
        var pixels = SpriteRasterizer.Render(Tile, size);

        var png = PngEncoder.Encode(pixels, size, size);

        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel.
        Assert.Equal([8, 6], header[8..10]);
        // Reading one chunk is enough because the type list above proved there is a single IDAT.
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var expected = new List<byte>();
        for (var y = 0; y < size; y++)
        {
            // Each PNG row starts with a filter byte, 0 for unfiltered, so 20 rows of 80 pixel
            // bytes unpack to 1620 bytes.
            expected.Add(0);
            expected.AddRange(pixels.AsSpan(y * size * 4, size * 4).ToArray());
        }

        Assert.Equal(expected, rows);
    }

    [Fact]
    public void TheIcoAndIcnsPointAtEveryPngTheyHold()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"icons-{Guid.NewGuid():N}");
        try
        {
            var files = IconFiles.Write(Tile, folder, "game");

            Assert.Contains(files, f => f.EndsWith("game-1024.png", StringComparison.Ordinal));
            var ico = File.ReadAllBytes(Path.Combine(folder, "game.ico"));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            Assert.Equal(7, count);
            for (var i = 0; i < count; i++)
            {
                // Entries of 16 bytes follow a 6-byte header, so entry 2 starts at byte 38.
                var entry = ico.AsSpan(6 + (16 * i), 16);
                var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                Assert.True(IsPng(ico.AsSpan(offset, length)), $"entry {i}");
            }

            var icns = File.ReadAllBytes(Path.Combine(folder, "game.icns"));
            Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var types = new List<string>();
            for (var at = 8; at < icns.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
                types.Add(Encoding.ASCII.GetString(icns, at, 4));
                Assert.True(IsPng(icns.AsSpan(at + 8, length - 8)));
                // A block's length includes its own 8-byte header, so adding it lands on the next
                // block.
                at += length;
            }

            Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10"], types);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int size, int x, int y)
    {
        var o = ((y * size) + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    private static bool IsPng(ReadOnlySpan<byte> data) => data.Length > 8 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G';

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        Assert.True(IsPng(png));
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            chunks.Add((Encoding.ASCII.GetString(png, at + 4, 4), png.AsSpan(at + 8, length).ToArray()));
            // The 12 extra bytes are the length, the type and the trailing checksum, which is
            // stepped over without being compared.
            at += 12 + length;
        }

        return chunks;
    }
}
