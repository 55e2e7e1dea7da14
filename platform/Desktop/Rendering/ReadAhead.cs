using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// The places in memory the renderer read one frame, asked of memory together at the start of the
/// next. Between two frames the game's logic and OpenGL push the views out of the processor's
/// caches; the walk, going from an object to its children, components and graphics, would then
/// wait for memory at each in turn (a frame's walk and painting take three to four times as long
/// as the same ones a second time in cache). Asked ahead from a list, the waits overlap.
/// Only addresses are kept, so nothing is kept alive; one that the collector has moved since is
/// fetched in vain and does no harm: fetching ahead never changes what is read. Where the
/// processor has no instruction for it (other than x86), nothing is fetched ahead.
/// </summary>
internal sealed class ReadAhead
{
    private const int MaxPlaces = 1 << 16;

    private nint[] now = new nint[1024];
    private byte[] nowLines = new byte[1024];
    private int nowCount;
    private nint[] before = new nint[1024];
    private byte[] beforeLines = new byte[1024];
    private int beforeCount;

    /// <summary>Whether this processor fetches ahead; when not, nothing is noted either.</summary>
    public static bool Supported => Sse.IsSupported;

    /// <summary>Places noted this frame so far (for tests).</summary>
    public int Noted => nowCount;

    /// <summary>Notes the first <paramref name="lines"/> cache lines of an object, its header included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Note(object o, int lines)
    {
        if (Supported)
        {
            Add(Unsafe.As<object, nint>(ref o), lines);
        }
    }

    /// <summary>Notes the items of a list: its array's first elements, up to four lines of them.</summary>
    public unsafe void NoteItems<T>(List<T> list)
        where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        if (Supported && items.Length > 0)
        {
            Add((nint)Unsafe.AsPointer(ref MemoryMarshal.GetReference(items)), Math.Min(4, ((items.Length * IntPtr.Size) + 63) / 64));
        }
    }

    private void Add(nint address, int lines)
    {
        // A frame that never ended (one that threw) stops noting rather than growing the lists.
        if (nowCount == MaxPlaces)
        {
            return;
        }

        if (nowCount == now.Length)
        {
            Array.Resize(ref now, nowCount * 2);
            Array.Resize(ref nowLines, nowCount * 2);
        }

        now[nowCount] = address;
        nowLines[nowCount] = (byte)lines;
        nowCount++;
    }

    /// <summary>Asks for every place noted last frame: each line of each, without waiting for any.</summary>
    public unsafe void Fetch()
    {
        if (!Supported)
        {
            return;
        }

        for (var i = 0; i < beforeCount; i++)
        {
            // From the word before the address: an object's header lies there.
            var p = (byte*)before[i] - IntPtr.Size;
            for (var line = 0; line < beforeLines[i]; line++)
            {
                Sse.Prefetch0(p + (line * 64));
            }
        }
    }

    /// <summary>Makes this frame's places the ones to fetch at the start of the next.</summary>
    public void EndFrame()
    {
        (now, before) = (before, now);
        (nowLines, beforeLines) = (beforeLines, nowLines);
        beforeCount = nowCount;
        nowCount = 0;
    }
}
