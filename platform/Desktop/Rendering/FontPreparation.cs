using System.Collections.Concurrent;
using System.Globalization;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// The font faces the first frame draws with, rasterised ahead on workers while the window opens.
/// Which faces those are is kept from the previous start (<see cref="RecordFile"/> beside the JIT
/// record); the glyphs and their atlas are made without the window, and the face only waits for
/// its texture upload when the renderer first asks for it. A face that is not prepared is loaded
/// as before. Process-wide: a process opens one window.
/// </summary>
internal static unsafe class FontPreparation
{
    public const string RecordFile = "startup.fonts";

    /// <summary>The family the renderer draws with (<see cref="FontLibrary"/>'s default).</summary>
    private const string Family = "DejaVu Sans";

    private static readonly ConcurrentDictionary<(string Path, int Size), Task<Prepared?>> prepared = new();
    private static readonly ConcurrentQueue<(string Path, int Size)> loaded = new();
    private static string? folder;

    /// <summary>Starts rasterising the faces the last start's first frame used; a first start only records.</summary>
    public static void Start(string recordFolder, int[] codepoints)
    {
        folder = recordFolder;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(Path.Combine(recordFolder, RecordFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        // The record only picks among the font files the library would use itself.
        string?[] known = [FontLibrary.KnownFontFile(Family, bold: false), FontLibrary.KnownFontFile(Family, bold: true)];
        foreach (var line in lines)
        {
            var space = line.IndexOf(' ');
            if (space > 0 && int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                && size is > 0 and <= 512 && known.Contains(line[(space + 1)..]))
            {
                var path = line[(space + 1)..];
                prepared.TryAdd((path, size), Task.Run(() => Rasterise(path, size, codepoints)));
            }
        }
    }

    /// <summary>The face of a file at a size, uploaded, when it was prepared; otherwise false.</summary>
    public static bool TryTake(string path, int size, out Font font)
    {
        loaded.Enqueue((path, size));
        font = default;
        if (!prepared.TryRemove((path, size), out var task) || task.GetAwaiter().GetResult() is not { } face)
        {
            return false;
        }

        // As raylib loads a font: the atlas becomes the texture, the glyphs keep their own images.
        font = new Font
        {
            BaseSize = size,
            GlyphCount = face.Count,
            GlyphPadding = face.Padding,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        Raylib.UnloadImage(face.Atlas);
        return true;
    }

    /// <summary>Keeps the faces loaded so far for the next start, and frees the prepared ones nobody asked for.</summary>
    public static void Record()
    {
        foreach (var key in prepared.Keys)
        {
            if (prepared.TryRemove(key, out var task) && task.GetAwaiter().GetResult() is { } unused)
            {
                Raylib.UnloadImage(unused.Atlas);
                Raylib.UnloadFontData(unused.Glyphs, unused.Count);
                Raylib.MemFree(unused.Recs);
            }
        }

        if (folder is null)
        {
            return;
        }

        var lines = loaded.Distinct().Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Size} {f.Path}"));
        try
        {
            File.WriteAllLines(Path.Combine(folder, RecordFile), lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The first frame's fonts could not be kept for the next start: {e.Message}");
        }
    }

    // What raylib's font loader does before the upload, which alone needs the window.
    private static Prepared? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        const int padding = 4;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Prepared(glyphs, recs, codepoints.Length, padding, atlas);
    }

    private sealed class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, int padding, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public int Padding { get; } = padding;

        public Image Atlas { get; } = atlas;
    }
}
