/*
 * Decodes a PNG into plain RGBA bytes so that tests can compare single pixels. Load walks the
 * file's chunks, collects the compressed image data, inflates it and passes it to Unfilter, which
 * undoes the per-row filters with the help of Paeth. The private constructor then wraps the
 * finished array, which the indexer reads.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Copperpan.Window.Tests;

/// <summary>The pixels of an 8-bit RGB or RGBA PNG (what the game's screenshots are), for checking what they show.</summary>
public sealed class PngImage
{
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows run from the top. In a 540 pixel wide image (270, 480) starts at byte (480 * 540 + 270)
    /// * 4 = 1,037,880. Keep x below Width: x = Width lands on the next row's first pixel.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var o = ((y * Width) + x) * 4;
            return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, colourType = 0;
        using var compressed = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    // Unfilter counts one byte per channel and takes rows in order, so other
                    // depths, palettes and interlacing are refused here.
                    if (body[8] != 8 || (colourType != 2 && colourType != 6) || body[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced RGB and RGBA PNGs are read here.");
                    }

                    break;
                case "IDAT":
                    // The IDAT bodies are pieces of one zlib stream, so they are joined before
                    // inflating.
                    compressed.Write(body);
                    break;
            }

            // The 12 bytes are the length, type and CRC fields: a 13-byte IHDR moves pos from 8 to
            // 33.
            pos += 12 + length;
        }

        // Without the rewind the inflater would start at the end and find nothing.
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, colourType == 6 ? 4 : 3));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row has its filter byte in front, hence stride + 1 in raw but stride in pixels.
            var filter = raw[y * (stride + 1)];
            var src = (y * (stride + 1)) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from bytes already restored, so rows must go downwards and bytes
                // left to right; outside the image they count as 0.
                int a = x >= channels ? pixels[row + x - channels] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[row - stride + x - channels] : 0;
                int v = raw[src + x];
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                pixels[row + x] = (byte)v;
            }
        }

        if (channels == 4)
        {
            return pixels;
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[(i * 4) + 1] = pixels[(i * 3) + 1];
            rgba[(i * 4) + 2] = pixels[(i * 3) + 2];
            rgba[(i * 4) + 3] = 255;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties go to a, then b. With a = 10, b = 20, c = 12, p is 18 and the distances 8, 2 and 6
        // choose b.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
