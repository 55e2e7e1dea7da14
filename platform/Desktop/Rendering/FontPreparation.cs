using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Font faces rasterised without the window: the glyphs, their atlas and its texels as RGBA. The
/// faces the first frame draws with are made ahead on workers while the window opens; which faces
/// those are is kept from the previous start (<see cref="RecordFile"/> beside the JIT record), and
/// a first start, with no record yet, takes the host's guess. Any other face is made when the
/// renderer first asks for it. Process-wide: a process opens one window.
/// </summary>
internal static unsafe class FontPreparation
{
    public const string RecordFile = "startup.fonts";

    /// <summary>The family the renderer draws with (<see cref="FontLibrary"/>'s default).</summary>
    private const string Family = "DejaVu Sans";

    private static string? folder;

    // Reading the record and starting the workers happens on a worker too; a look-up waits for it.
    private static Task starting = Task.CompletedTask;

    /// <summary>
    /// Starts rasterising the faces the last start's first frame used, or on a first start
    /// <paramref name="firstStart"/> (pixel size and weight) in the library's own family.
    /// </summary>
    public static void Start(string recordFolder, IReadOnlyList<(int Size, bool Bold)> firstStart)
    {
        folder = recordFolder;
        var started = new TaskCompletionSource();
        starting = started.Task;

        // On a thread of its own, not the pool's: the pool's first start and the set-up of the
        // faces' tables then happen beside the main thread, not on it before the window opens.
        new Thread(() =>
        {
            try
            {
                // The discs' texels too, which the renderer needs as soon as the window is open and
                // every shared texture holds.
                _ = DiscAtlas.Pixels;
                PrepareRecorded(recordFolder, firstStart);
                started.SetResult();
            }
            catch (Exception e)
            {
                started.SetException(e);
            }
        })
        { IsBackground = true, Name = "Font preparation" }.Start();
    }

    private static void PrepareRecorded(string recordFolder, IReadOnlyList<(int Size, bool Bold)> firstStart)
    {
        // The record only picks among the font files the library would use itself.
        string?[] known = [FontLibrary.KnownFontFile(Family, bold: false), FontLibrary.KnownFontFile(Family, bold: true)];
        string[] lines;
        try
        {
            lines = File.ReadAllLines(Path.Combine(recordFolder, RecordFile));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            lines = [.. firstStart.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Size} {known[f.Bold ? 1 : 0]}"))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var codepoints = FontLibrary.BuildCodepoints();

        // Each file is read once for all its sizes; the faces are made one after the other, so
        // the table needs no lock.
        var files = new Dictionary<string, byte[]?>();
        Task previous = Task.CompletedTask;
        foreach (var line in lines)
        {
            var space = line.IndexOf(' ');
            if (space > 0 && int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                && size is > 0 and <= 512 && known.Contains(line[(space + 1)..]))
            {
                // One after the other, in the order the frame asked for them: several at once
                // would slow the window's opening.
                var path = line[(space + 1)..];
                var face = previous.ContinueWith(
                    _ => Rasterise(files.TryGetValue(path, out var read) ? read : files[path] = Read(path), size, codepoints),
                    CancellationToken.None,
                    TaskContinuationOptions.None,
                    TaskScheduler.Default);
                if (Faces.Prepared.TryAdd(Line(path, size), face))
                {
                    previous = face;
                }
            }
        }
    }

    /// <summary>
    /// The face of a file at a size: the prepared one, or one rasterised now. The atlas's texels
    /// come along as RGBA, for the caller to build its texture from: the font has only that
    /// texture's size. False when the file cannot be rasterised.
    /// </summary>
    public static bool TryLoad(string path, int size, int[] codepoints, out Font font, [NotNullWhen(true)] out GlyphPixels? atlasPixels)
    {
        var line = Line(path, size);
        Faces.Loaded.Enqueue(line);
        font = default;
        atlasPixels = null;
        starting.GetAwaiter().GetResult();
        var face = Faces.Prepared.TryRemove(line, out var task) ? task.GetAwaiter().GetResult() : null;
        face ??= Rasterise(Read(path), size, codepoints);
        if (face is null)
        {
            return false;
        }

        // As raylib loads a font, but without its upload: the caller makes the texture from the
        // texels, so the font holds only the texture's size. The glyphs keep their own images.
        font = new Font
        {
            BaseSize = size,
            GlyphCount = face.Count,
            GlyphPadding = face.Padding,
            Texture = face.Texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        atlasPixels = face.Pixels;
        return true;
    }

    /// <summary>Keeps the faces loaded so far for the next start, and frees the prepared ones nobody asked for.</summary>
    public static void Record()
    {
        starting.GetAwaiter().GetResult();
        foreach (var key in Faces.Prepared.Keys)
        {
            if (Faces.Prepared.TryRemove(key, out var task) && task.GetAwaiter().GetResult() is { } unused)
            {
                Raylib.UnloadFontData(unused.Glyphs, unused.Count);
                Raylib.MemFree(unused.Recs);
                unused.Pixels.Dispose();
            }
        }

        if (folder is null)
        {
            return;
        }

        var lines = Faces.Loaded.Distinct();
        try
        {
            File.WriteAllLines(Path.Combine(folder, RecordFile), lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The first frame's fonts could not be kept for the next start: {e.Message}");
        }
    }

    // What raylib's font loader does before the upload, which alone needs the window, with the
    // glyphs laid out in rows as wide as the texture they will share with the discs.
    private static Prepared? Rasterise(byte[]? bytes, int size, int[] codepoints)
    {
        if (bytes is null)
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
        var count = codepoints.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var images = new (int Width, int Height, nint Coverage)[count];
        for (var i = 0; i < count; i++)
        {
            // One byte of coverage a texel, as the font loader renders them.
            var image = glyphs[i].Image;
            images[i] = image.Format == PixelFormat.UncompressedGrayscale && image.Data != null
                ? (image.Width, image.Height, (nint)image.Data)
                : (image.Width, image.Height, 0);
        }

        // The atlas's texels live on in their RGBA copy, and the font keeps only its size. The
        // glyphs' own images go: nothing draws from them.
        var pixels = GlyphPixels.Pack(images, new Span<Rectangle>(recs, count), size, padding);
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var texture = new Texture2D { Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new Prepared(glyphs, recs, codepoints.Length, padding, texture, pixels);
    }

    /// <summary>A font file's bytes, or null when it cannot be read.</summary>
    private static byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A face as the record names it, its pixel size and its file: also the key of the faces made ahead.</summary>
    private static string Line(string path, int size) => string.Create(CultureInfo.InvariantCulture, $"{size} {path}");

    // Apart from the class's own statics, so that starting does not set them up on the main thread.
    // Keyed by text, not by a tuple: the tables' code over strings comes compiled with the
    // framework, where a tuple's would be compiled on the main thread as the first frame asks.
    private static class Faces
    {
        public static readonly ConcurrentDictionary<string, Task<Prepared?>> Prepared = new();
        public static readonly ConcurrentQueue<string> Loaded = new();
    }

    private sealed class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, int padding, Texture2D texture, GlyphPixels pixels)
    {
        public GlyphPixels Pixels { get; } = pixels;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public int Padding { get; } = padding;

        /// <summary>The atlas's size and format, as a texture not yet made.</summary>
        public Texture2D Texture { get; } = texture;
    }
}
