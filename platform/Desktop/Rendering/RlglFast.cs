/*
 * Feeds raylib's immediate-mode batch: Begin opens a run of vertices, the colour, texture
 * coordinate and normal calls set current values, Vertex3f stores a vertex with them, and End
 * closes the run. The state lives in the native library, not here, so call order matters. Without
 * the GC transition a collection has to wait for a call to return, so an import added here must be
 * brief and must not call back into managed code.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// The few rlgl calls made once per vertex, imported without the GC transition: they only write
/// into raylib's vertex batch and return, and the ordinary transition would cost more than the
/// work itself.
/// </summary>
internal static unsafe partial class RlglFast
{
    private const string Library = "raylib";

    /// <summary>
    /// Vertices are taken in fours, so a shape with an odd corner count repeats one: ShapePainter
    /// sends five corners as 0, 1, 2, 3 and 0, 3, 4, 4.
    /// </summary>
    public const int Quads = 0x0007;

    [LibraryImport(Library, EntryPoint = "rlBegin")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void Begin(int mode);

    [LibraryImport(Library, EntryPoint = "rlEnd")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void End();

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);

    /// <summary>
    /// Coordinates are fractions of the texture's size, not texels; RasterPlace.U and V do that
    /// conversion.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlNormal3f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void Normal3f(float x, float y, float z);

    /// <summary>
    /// Comes last for each vertex, since values set afterwards reach only the next one.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "rlVertex3f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void Vertex3f(float x, float y, float z);

    [LibraryImport(Library, EntryPoint = "rlSetTexture")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl), typeof(CallConvSuppressGCTransition)])]
    public static partial void SetTexture(uint id);
}
