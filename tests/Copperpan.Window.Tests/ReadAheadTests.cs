using net.Tallowfen.Platform.Desktop.Rendering;

namespace Copperpan.Window.Tests;

/// <summary>Fetching ahead is a hint: places of objects collected or moved since they were noted are fetched without harm.</summary>
public sealed class ReadAheadTests
{
    [Fact]
    public void PlacesOfObjectsCollectedAndMovedSinceAreFetchedWithoutHarm()
    {
        var ahead = new ReadAhead();
        var kept = new List<object>();
        for (var frame = 0; frame < 3; frame++)
        {
            for (var i = 0; i < 2000; i++)
            {
                var list = new List<string> { "a", "b", "c" };
                ahead.Note(list, 4);
                ahead.NoteItems(list);
                ahead.Note(new byte[16], 64);
                if (i % 2 == 0)
                {
                    kept.Add(list);
                }
            }

            Assert.Equal(ReadAhead.Supported ? 6000 : 0, ahead.Noted);
            ahead.EndFrame();

            // What was noted is collected or moved before it is fetched.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            ahead.Fetch();
        }

        GC.KeepAlive(kept);
    }
}
