namespace Copperpan.Bench;

/// <summary>Options of the window benchmarks that change how the game is drawn, to compare the two ways in one build.</summary>
internal static class DrawingFlags
{
    /// <summary>False with <c>--vectors</c>: sprites and rounded boxes are drawn as their shapes, not from cached rasters.</summary>
    public static bool CacheImages => !Environment.GetCommandLineArgs().Contains("--vectors", StringComparer.Ordinal);

    /// <summary>False with <c>--glyphs</c>: every label is drawn glyph by glyph, not from a cached raster of its run.</summary>
    public static bool CacheTexts => !Environment.GetCommandLineArgs().Contains("--glyphs", StringComparer.Ordinal);

    /// <summary>False with <c>--figure-vectors</c>: figures are drawn as their shapes, not a quad a part from cached rasters of their poses.</summary>
    public static bool CacheFigures => !Environment.GetCommandLineArgs().Contains("--figure-vectors", StringComparer.Ordinal);

    /// <summary>False with <c>--outline-copies</c>: outlines are drawn as copies of their text around it, not once from a grown layer of its glyphs.</summary>
    public static bool OutlineLayers => !Environment.GetCommandLineArgs().Contains("--outline-copies", StringComparer.Ordinal);

    /// <summary>True with <c>--slices</c>: shapes are cut into slices of the discs and rings into chords, in more quads.</summary>
    public static bool SlicedShapes => Environment.GetCommandLineArgs().Contains("--slices", StringComparer.Ordinal);
}
