using System.Runtime.InteropServices;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// What a cached raster shows: a sprite's shapes in their colours, faded by <see cref="Alpha"/>
/// as the image fades them one by one, or (no sprite) a plain box as white coverage with corners
/// of <see cref="Radius16"/>. Sizes are in sixteenths of a window pixel. A raster a painter keys
/// itself (a label's run of glyphs, a figure's part in one pose) has an <see cref="Owner"/>, compared by reference, and a
/// <see cref="Stamp"/> the owner changes whenever what it shows changes.
/// </summary>
internal readonly record struct RasterKey(Sprite? Sprite, int Width16, int Height16, int Radius16, byte Alpha, object? Owner = null, int Stamp = 0);

/// <summary>
/// Where a raster lies in the region, in texels, and the part of it that is not wholly
/// transparent, from (<see cref="ShownX0"/>, <see cref="ShownY0"/>) to (<see cref="ShownX1"/>, <see cref="ShownY1"/>) within it.
/// </summary>
internal readonly record struct RasterSlot(int X, int Y, int Width, int Height)
{
    public int ShownX0 { get; init; }

    public int ShownY0 { get; init; }

    public int ShownX1 { get; init; } = Width;

    public int ShownY1 { get; init; } = Height;

    /// <summary>The texel corner within the raster that is placed on the point the raster is drawn at (a figure part's anchor).</summary>
    public int OriginX { get; init; }

    public int OriginY { get; init; }

    /// <summary>The shapes the raster holds, counted as drawn each time it is.</summary>
    public int Shapes { get; init; }
}

internal enum RasterLookup
{
    /// <summary>Draw the vector shapes this frame.</summary>
    Vectors,

    /// <summary>The raster is in the region at the slot given.</summary>
    Hit,

    /// <summary>The key has stayed the same long enough and the frame has room: rasterise it and <see cref="RasterCache.Place"/> it.</summary>
    New,
}

/// <summary>
/// The bookkeeping of the rasters kept in a region of the shared textures: which keys have a
/// raster and where, which are waiting to be seen on enough frames in a row (so an animation
/// that changes an image's size every frame never fills the region), how many texels a frame
/// may add, and when a full region is emptied. The region is packed along its skyline; a full
/// region is emptied as a whole at the start of a frame, when at least a quarter of what it holds
/// has not been drawn for a while, and the rasters in use come back over the following frames.
/// Until then what does not fit is drawn as vectors.
/// </summary>
internal sealed class RasterCache(int regionWidth, int regionHeight)
{
    /// <summary>Frames in a row a key must be asked for before it is rasterised.</summary>
    public const int StableFrames = 3;

    /// <summary>Texels one frame may rasterise and upload; what is left waits for the next frames.</summary>
    public const int FrameBudget = 64 * 1024;

    /// <summary>The longest side of a raster, in texels; a larger image is always drawn as vectors.</summary>
    public const int MaxSide = 256;

    /// <summary>Frames without a draw after which a raster counts as unused when the region is full.</summary>
    public const int UnusedFrames = 120;

    /// <summary>Frames between two emptyings of the region at least, so a screen that needs more than it holds does not rebuild it over and over.</summary>
    public const int ClearInterval = 600;

    // Sized for the screens' sprites, labels and the figures' poses at once, so that new poses
    // coming in mid-game do not grow the tables frame after frame.
    private readonly Dictionary<RasterKey, Entry> entries = new(1024);
    private readonly Dictionary<RasterKey, Waiting> waiting = new(1024);
    private readonly List<Run> skyline = [new Run(0, 0)];
    private int frame;
    private int addedThisFrame;
    private int lastClear = -ClearInterval;
    private bool clearAsked;
    private int checkedFull = -1;

    private struct Entry
    {
        public RasterSlot Slot;
        public int LastUsed;
        public bool VectorsOnly;
    }

    private struct Waiting
    {
        public int Frames;
        public int LastSeen;
    }

    /// <summary>Columns from <see cref="X"/> to the next run's start, filled from row 0 down to row <see cref="Y"/>.</summary>
    private readonly record struct Run(int X, int Y);

    /// <summary>Keys with a raster (or marked to keep the vectors).</summary>
    public int Count => entries.Count;

    /// <summary>Times the region was emptied.</summary>
    public int Clears { get; private set; }

    /// <summary>Texels of the rasters placed since the region was last emptied.</summary>
    public long Texels { get; private set; }

    /// <summary>Texels rasterised in the current frame.</summary>
    public int AddedThisFrame => addedThisFrame;

    /// <summary>Starts a frame: empties the region if a full one asked for it, and forgets keys not asked for lately.</summary>
    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        addedThisFrame = 0;
        if (frame % 256 == 0)
        {
            foreach (var (key, w) in waiting)
            {
                if (w.LastSeen < frame - 60)
                {
                    waiting.Remove(key);
                }
            }
        }

        if (!clearAsked)
        {
            return;
        }

        clearAsked = false;
        entries.Clear();
        waiting.Clear();
        skyline.Clear();
        skyline.Add(new Run(0, 0));
        lastClear = frame;
        Texels = 0;
        Clears++;
    }

    /// <summary>What to do with an image of this key, whose raster is <paramref name="width"/> × <paramref name="height"/> texels.</summary>
    /// <param name="maxSide">The longest side allowed: <see cref="MaxSide"/> for images; a run of text, long and low, may be wider.</param>
    /// <param name="stableFrames">Frames in a row the key must be asked for: fewer for an owner that has seen its look stay the same already.</param>
    public RasterLookup Find(in RasterKey key, int width, int height, out RasterSlot slot, int maxSide = MaxSide, int stableFrames = StableFrames)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide || width > regionWidth || height > regionHeight)
        {
            return RasterLookup.Vectors;
        }

        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            if (entry.VectorsOnly)
            {
                return RasterLookup.Vectors;
            }

            entry.LastUsed = frame;
            slot = entry.Slot;
            return RasterLookup.Hit;
        }

        ref var w = ref CollectionsMarshal.GetValueRefOrAddDefault(waiting, key, out var known);
        if (!known || w.LastSeen < frame - 1)
        {
            w.Frames = 1;
            w.LastSeen = frame;
        }
        else if (w.LastSeen == frame - 1)
        {
            w.Frames++;
            w.LastSeen = frame;
        }

        return w.Frames >= stableFrames && addedThisFrame + (width * height) <= FrameBudget ? RasterLookup.New : RasterLookup.Vectors;
    }

    /// <summary>Finds room for a new raster; false when the region is full (it may be emptied at the start of a later frame).</summary>
    public bool Place(in RasterKey key, int width, int height, out RasterSlot slot)
    {
        if (!TryPack(width, height, out slot))
        {
            NoRoom();
            return false;
        }

        waiting.Remove(key);
        entries[key] = new Entry { Slot = slot, LastUsed = frame };
        addedThisFrame += width * height;
        Texels += width * height;
        return true;
    }

    /// <summary>
    /// Gives a new key the slot of an old one its owner no longer shows (a label whose text
    /// changed), when the new raster fits in it: the old raster is forgotten, and its texels are
    /// written over. False when the old key has no slot or too small a one.
    /// </summary>
    public bool Reuse(in RasterKey old, in RasterKey key, int width, int height, out RasterSlot slot)
    {
        slot = default;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, old);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry) || entry.VectorsOnly || entry.Slot.Width < width || entry.Slot.Height < height)
        {
            return false;
        }

        var s = entry.Slot;
        slot = new RasterSlot(s.X, s.Y, s.Width, s.Height);
        entries.Remove(old);
        waiting.Remove(key);
        entries[key] = new Entry { Slot = slot, LastUsed = frame };
        addedThisFrame += slot.Width * slot.Height;
        return true;
    }

    /// <summary>
    /// Tells the cache that a raster found no room (in the region, or in a share of it a caller
    /// keeps): the region is emptied at a later frame's start if much of it has gone unused.
    /// </summary>
    public void NoRoom()
    {
        if (!clearAsked && checkedFull != frame && frame - lastClear >= ClearInterval)
        {
            checkedFull = frame;
            clearAsked = MostlyUnused();
        }
    }

    /// <summary>Keeps the part of a placed raster that shows, once it is drawn: only that part is sent.</summary>
    public void Shown(in RasterKey key, RasterSlot shown)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.Slot = shown;
        }
    }

    /// <summary>Marks a key whose raster would not look as its vectors do: it is drawn as vectors from now on.</summary>
    public void KeepVectors(in RasterKey key)
    {
        waiting.Remove(key);
        entries[key] = new Entry { VectorsOnly = true, LastUsed = frame };
    }

    /// <summary>
    /// Packs by the skyline: the region's filled part is kept as its top edge, runs of columns
    /// each filled down to one row, and a raster goes where it would rest highest, then furthest
    /// left. Mixed sizes pack far tighter than in rows of one height.
    /// </summary>
    private bool TryPack(int width, int height, out RasterSlot slot)
    {
        var bestY = int.MaxValue;
        var bestX = 0;
        var bestIndex = -1;
        for (var i = 0; i < skyline.Count; i++)
        {
            var x = skyline[i].X;
            if (x + width > regionWidth)
            {
                break;
            }

            // The raster rests on the highest run beneath it.
            var y = 0;
            for (var j = i; j < skyline.Count && skyline[j].X < x + width; j++)
            {
                y = Math.Max(y, skyline[j].Y);
            }

            if (y + height <= regionHeight && y < bestY)
            {
                bestY = y;
                bestX = x;
                bestIndex = i;
            }
        }

        if (bestIndex < 0)
        {
            slot = default;
            return false;
        }

        // The runs beneath the raster become one at its bottom; a run it covers in part keeps the rest.
        var right = bestX + width;
        var end = bestIndex;
        while (end < skyline.Count && skyline[end].X < right)
        {
            end++;
        }

        var last = skyline[end - 1];
        var lastRight = end < skyline.Count ? skyline[end].X : regionWidth;
        skyline.RemoveRange(bestIndex, end - bestIndex);
        skyline.Insert(bestIndex, new Run(bestX, bestY + height));
        if (lastRight > right)
        {
            skyline.Insert(bestIndex + 1, new Run(right, last.Y));
        }

        slot = new RasterSlot(bestX, bestY, width, height);
        return true;
    }

    /// <summary>True when at least a quarter of the region's rasters have not been drawn lately.</summary>
    private bool MostlyUnused()
    {
        long used = 0;
        long unused = 0;
        foreach (var e in entries.Values)
        {
            var texels = (long)e.Slot.Width * e.Slot.Height;
            used += texels;
            if (e.LastUsed < frame - UnusedFrames)
            {
                unused += texels;
            }
        }

        return unused * 4 >= used;
    }
}

/// <summary>
/// A share of the region that one kind of raster keeps to (the figure parts', the labels'), so
/// that it cannot take the room the others need: the texels it placed since the region was last
/// emptied, and a raster that would not fit in it tells the cache so, as a full region does.
/// </summary>
internal sealed class RasterShare(RasterCache cache, long limit)
{
    private long texels;
    private int clears;

    /// <summary>Texels of the region the share's rasters fill now.</summary>
    public long Used => clears == cache.Clears ? texels : 0;

    /// <summary>True when a raster of <paramref name="width"/> × <paramref name="height"/> fits in the share; else the cache is told there is no room (<see cref="RasterCache.NoRoom"/>).</summary>
    public bool Fits(int width, int height)
    {
        if (Used + ((long)width * height) <= limit)
        {
            return true;
        }

        cache.NoRoom();
        return false;
    }

    /// <summary>Counts a raster of <paramref name="width"/> × <paramref name="height"/> placed in the region.</summary>
    public void Add(int width, int height)
    {
        texels = Used + ((long)width * height);
        clears = cache.Clears;
    }
}
