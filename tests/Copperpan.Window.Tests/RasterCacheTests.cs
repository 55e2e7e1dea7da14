using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop.Rendering;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Window.Tests;

/// <summary>The bookkeeping of cached rasters: no window needed.</summary>
public sealed class RasterCacheTests
{
    private static readonly Sprite Coin = new("coin", new Vector2(64, 64), [new SpriteShape(ShapeKind.Ellipse, new Rect(0, 0, 1, 1), Color.White)]);
    private static readonly Sprite Gem = new("gem", new Vector2(64, 64), [new SpriteShape(ShapeKind.Ellipse, new Rect(0, 0, 1, 1), Color.White)]);
    private static readonly RasterKey Key = new(Coin, 64 * 16, 64 * 16, 0, 255);

    /// <summary>Asks for a key on each frame from <paramref name="first"/> to <paramref name="last"/>; returns the last answer.</summary>
    private static RasterLookup Ask(RasterCache cache, RasterKey key, int first, int last, int size = 68)
    {
        var answer = RasterLookup.Vectors;
        for (var f = first; f <= last; f++)
        {
            cache.BeginFrame(f);
            answer = cache.Find(key, size, size, out _);
            if (answer == RasterLookup.New)
            {
                Assert.True(cache.Place(key, size, size, out _));
            }
        }

        return answer;
    }

    [Fact]
    public void AKeyIsRasterisedOnlyOnceItHasBeenAskedForOnFramesInARow()
    {
        var cache = new RasterCache(1024, 260);
        cache.BeginFrame(1);
        Assert.Equal(RasterLookup.Vectors, cache.Find(Key, 68, 68, out _));
        Assert.Equal(RasterLookup.Vectors, cache.Find(Key, 68, 68, out _));
        cache.BeginFrame(2);
        Assert.Equal(RasterLookup.Vectors, cache.Find(Key, 68, 68, out _));

        // A frame without it starts the count again: an animation passing through a size does not stay.
        cache.BeginFrame(4);
        Assert.Equal(RasterLookup.Vectors, cache.Find(Key, 68, 68, out _));
        cache.BeginFrame(5);
        Assert.Equal(RasterLookup.Vectors, cache.Find(Key, 68, 68, out _));
        cache.BeginFrame(6);
        Assert.Equal(RasterLookup.New, cache.Find(Key, 68, 68, out _));
        Assert.True(cache.Place(Key, 68, 68, out var placed));
        cache.BeginFrame(7);
        Assert.Equal(RasterLookup.Hit, cache.Find(Key, 68, 68, out var found));
        Assert.Equal(placed, found);
    }

    public static TheoryData<string> OtherKeys => ["another sprite", "a sixteenth of a pixel wider", "taller", "faded", "a box of that size"];

    [Theory]
    [MemberData(nameof(OtherKeys))]
    public void AKeyThatDiffersInAnythingItShowsHasARasterOfItsOwn(string kind)
    {
        var other = kind switch
        {
            "another sprite" => Key with { Sprite = Gem },
            "a sixteenth of a pixel wider" => Key with { Width16 = Key.Width16 + 1 },
            "taller" => Key with { Height16 = Key.Height16 + 16 },
            "faded" => Key with { Alpha = 128 },
            _ => Key with { Sprite = null, Radius16 = 8 * 16 },
        };
        var cache = new RasterCache(1024, 260);
        Ask(cache, Key, 1, 3);
        Assert.Equal(RasterLookup.Vectors, Ask(cache, other, 4, 4));
        Assert.Equal(RasterLookup.Hit, Ask(cache, Key, 5, 5));
        Assert.True(RasterLookup.New == Ask(cache, other, 5, 6), kind);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void AFrameRasterisesNoMoreThanItsBudgetAndLeavesTheRestToTheNextFrames()
    {
        var cache = new RasterCache(4096, 4096);
        const int side = 200;
        var keys = Enumerable.Range(1, 10).Select(i => Key with { Width16 = i * 16 }).ToArray();
        for (var f = 1; f <= 2; f++)
        {
            cache.BeginFrame(f);
            foreach (var k in keys)
            {
                cache.Find(k, side, side, out _);
            }
        }

        var perFrame = new List<int>();
        for (var f = 3; cache.Count < keys.Length && f < 20; f++)
        {
            cache.BeginFrame(f);
            var made = 0;
            foreach (var k in keys)
            {
                if (cache.Find(k, side, side, out _) == RasterLookup.New && cache.Place(k, side, side, out _))
                {
                    made++;
                }
            }

            Assert.True(cache.AddedThisFrame <= RasterCache.FrameBudget, $"{cache.AddedThisFrame} texels in frame {f}");
            perFrame.Add(made);
        }

        Assert.Equal(keys.Length, cache.Count);
        Assert.True(perFrame.Count > 1 && perFrame.All(n => n > 0), string.Join(", ", perFrame));
    }

    [Fact]
    public void RastersOfMixedSizesFillTheRegionWithoutOverlapping()
    {
        var cache = new RasterCache(1024, 329);
        var placed = new List<RasterSlot>();
        var random = new Random(7);
        for (var i = 0; ; i++)
        {
            var (w, h) = (random.Next(8, 90), random.Next(8, 70));
            if (!cache.Place(Key with { Width16 = i }, w, h, out var slot))
            {
                break;
            }

            Assert.True(slot.X >= 0 && slot.Y >= 0 && slot.X + w <= 1024 && slot.Y + h <= 329, $"{slot} outside the region");
            Assert.DoesNotContain(placed, p => p.X < slot.X + w && slot.X < p.X + p.Width && p.Y < slot.Y + h && slot.Y < p.Y + p.Height);
            placed.Add(slot);
        }

        var filled = placed.Sum(p => (double)p.Width * p.Height) / (1024 * 329);
        Assert.True(filled > 0.75, $"{placed.Count} rasters fill {filled:P0} of the region");
    }

    [Fact]
    public void WhatIsTooLargeOrMarkedToKeepItsVectorsIsNeverRasterised()
    {
        var cache = new RasterCache(1024, 260);
        Assert.Equal(RasterLookup.Vectors, Ask(cache, Key, 1, 5, size: RasterCache.MaxSide + 1));
        Assert.Equal(RasterLookup.Vectors, Ask(cache, Key, 6, 10, size: 300));

        cache.KeepVectors(Key);
        Assert.Equal(RasterLookup.Vectors, Ask(cache, Key, 11, 15));
    }

    [Fact]
    public void AFullRegionDrawsVectorsAndIsEmptiedOnlyOnceMuchOfItHasGoneUnused()
    {
        // Room for 4 × 2 rasters of 100 × 100.
        var cache = new RasterCache(400, 200);
        var keys = Enumerable.Range(1, 9).Select(i => Key with { Width16 = i * 16 }).ToArray();
        void Frame(int f, IEnumerable<RasterKey> shown)
        {
            cache.BeginFrame(f);
            foreach (var k in shown)
            {
                if (cache.Find(k, 100, 100, out _) == RasterLookup.New)
                {
                    cache.Place(k, 100, 100, out _);
                }
            }
        }

        // All nine in use: eight fit, the ninth stays vectors, and nothing is thrown away.
        var frame = 1;
        for (; frame <= RasterCache.ClearInterval + 10; frame++)
        {
            Frame(frame, keys);
        }

        Assert.Equal(8, cache.Count);
        Assert.Equal(0, cache.Clears);
        Assert.NotEqual(RasterLookup.Hit, cache.Find(keys[8], 100, 100, out _));
        Assert.False(cache.Place(keys[8], 100, 100, out _));

        // Then only the ninth and one other are shown: once the rest has gone unused, the region is emptied at a frame's start and refilled.
        for (var until = frame + RasterCache.UnusedFrames + 10; frame <= until; frame++)
        {
            Frame(frame, [keys[0], keys[8]]);
        }

        Assert.Equal(1, cache.Clears);
        Assert.Equal(2, cache.Count);
        Assert.Equal(RasterLookup.Hit, cache.Find(keys[8], 100, 100, out _));
    }

    [Fact]
    public void AnOwnersNewRasterTakesTheSlotOfItsOldOneWhenItFits()
    {
        // A label's raster keyed by its own state: a changed text is a new stamp of the same owner.
        var owner = new object();
        var first = new RasterKey(null, 0, 0, 0, 0, owner, 1);
        var second = first with { Stamp = 2 };
        var third = first with { Stamp = 3 };
        var cache = new RasterCache(1024, 260);
        cache.BeginFrame(1);
        Assert.True(cache.Place(first, 60, 20, out var old));

        // Another owner's key of the same stamp is a raster of its own.
        Assert.Equal(RasterLookup.Vectors, cache.Find(first with { Owner = new object() }, 60, 20, out _));

        // Smaller: written over the old slot, whose raster is gone.
        cache.BeginFrame(2);
        Assert.True(cache.Reuse(first, second, 50, 20, out var reused));
        Assert.Equal((old.X, old.Y, old.Width, old.Height), (reused.X, reused.Y, reused.Width, reused.Height));
        Assert.Equal(RasterLookup.Hit, cache.Find(second, 50, 20, out _));
        Assert.NotEqual(RasterLookup.Hit, cache.Find(first, 60, 20, out _));

        // Wider than the slot, or from a key with no slot: placed anew instead.
        Assert.False(cache.Reuse(second, third, 61, 20, out _));
        Assert.False(cache.Reuse(first, third, 10, 10, out _));
        Assert.Equal(RasterLookup.Hit, cache.Find(second, 50, 20, out _));
    }

    [Fact]
    public void ACallerWhoseShareOfTheRegionIsFullEmptiesItOnlyOnceMuchOfItHasGoneUnused()
    {
        // Room to spare in the region, but a caller keeps to a share of it (the figures' parts).
        var cache = new RasterCache(1024, 260);
        var keys = Enumerable.Range(1, 4).Select(i => Key with { Width16 = i * 16 }).ToArray();
        var frame = 1;
        for (; frame <= RasterCache.ClearInterval + 10; frame++)
        {
            cache.BeginFrame(frame);
            foreach (var k in keys)
            {
                if (cache.Find(k, 50, 50, out _, stableFrames: 1) == RasterLookup.New)
                {
                    Assert.True(cache.Place(k, 50, 50, out _));
                }
            }

            cache.NoRoom();
        }

        // All in use: nothing is thrown away.
        Assert.Equal((0, 4), (cache.Clears, cache.Count));

        // Three of the four unused for a while: the next call empties the region at a frame's start.
        for (var until = frame + RasterCache.UnusedFrames + 10; frame <= until; frame++)
        {
            cache.BeginFrame(frame);
            cache.Find(keys[0], 50, 50, out _, stableFrames: 1);
            cache.NoRoom();
        }

        Assert.Equal(1, cache.Clears);
        Assert.Equal(0, cache.Texels);
    }

    [Fact]
    public void AShareCountsItsRastersUntilTheRegionIsEmptiedAndAFullOneAsksForTheEmptying()
    {
        // Room for two rasters of 50 × 50 in the share, far more in the region.
        var cache = new RasterCache(1024, 260);
        var share = new RasterShare(cache, 2 * 50 * 50);
        var keys = Enumerable.Range(1, 3).Select(i => Key with { Width16 = i * 16 }).ToArray();
        void Frame(int f, int shown)
        {
            cache.BeginFrame(f);
            foreach (var k in keys.Take(shown))
            {
                if (cache.Find(k, 50, 50, out _, stableFrames: 1) == RasterLookup.New && share.Fits(50, 50))
                {
                    Assert.True(cache.Place(k, 50, 50, out _));
                    share.Add(50, 50);
                }
            }
        }

        var frame = 1;
        for (; frame <= RasterCache.ClearInterval + 10; frame++)
        {
            Frame(frame, 3);
        }

        // The third never fits, and with the two others in use nothing is thrown away.
        Assert.Equal((0, 2, 2L * 50 * 50), (cache.Clears, cache.Count, share.Used));

        // Only the third asked for: once the others have gone unused, the region is emptied, the share with it.
        for (var until = frame + RasterCache.UnusedFrames + 10; frame <= until; frame++)
        {
            cache.BeginFrame(frame);
            if (cache.Clears > 0)
            {
                break;
            }

            Assert.Equal(RasterLookup.New, cache.Find(keys[2], 50, 50, out _, stableFrames: 1));
            Assert.False(share.Fits(50, 50));
        }

        Assert.Equal((1, 0L), (cache.Clears, share.Used));
        Assert.True(share.Fits(50, 50));
    }
}
