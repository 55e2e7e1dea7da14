using System.Globalization;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Desktop.Rendering;

namespace Copperpan.Bench;

/// <summary>
/// The window benchmarks' census of the last frame's quads by what drew them and, from a round
/// with the renderer's phases timed, where its time per frame goes.
/// </summary>
internal sealed class Census
{
    /// <summary>Seconds of the round with the phases timed, after the measured rounds (timing them costs a little, so they are left out of those).</summary>
    public const double PhaseSeconds = 2;

    private double startedAt = double.NaN;
    private double cpuAt;
    private double sendAt;
    private long framesAt;
    private double cpuMs;
    private double sendMs;
    private long frames;
    private long clearsLeftOut;

    public RenderPhases Phases { get; private set; }

    /// <summary>Call once per frame after the measured rounds are done; false once the timed round is over.</summary>
    public bool Frame(DesktopHost host, double now)
    {
        if (double.IsNaN(startedAt))
        {
            host.MeasureRenderPhases = true;
            startedAt = now;
            cpuAt = host.RenderCpuSeconds;
            sendAt = host.RenderSendCpuSeconds;
            framesAt = host.Frames;
            return true;
        }

        if (now - startedAt < PhaseSeconds)
        {
            frames++;
            clearsLeftOut += host.ClearLeftOut ? 1 : 0;
            return true;
        }

        Phases = host.RenderPhases;
        var n = Math.Max(1, host.Frames - framesAt);
        cpuMs = (host.RenderCpuSeconds - cpuAt) * 1000 / n;
        sendMs = (host.RenderSendCpuSeconds - sendAt) * 1000 / n;
        host.MeasureRenderPhases = false;
        return false;
    }

    /// <summary>The census line of a frame's quads.</summary>
    public static string QuadLine(RenderStats last)
    {
        var c = last.Census;
        return string.Create(CultureInfo.InvariantCulture,
            $"  quads of the last frame by what drew them: figures {c.Figures}, text glyphs {c.Glyphs}, text outlines {c.Outlines}, texts from cached rasters {c.CachedTexts}, images from cached rasters {c.CachedImages}, sprites as shapes {c.VectorImages}, boxes as shapes {c.Boxes}, other {c.Other} (of {last.Quads}); the {last.Draws} draw calls split at {last.Breaks.Textures} texture changes, {last.Breaks.Blends} of blending and {last.Breaks.Scissors} of the scissor; {last.FigureParts} figure parts from cached rasters; raster region: {last.RasterTexels / 1024} of {ViewRenderer.RasterRegionTexels / 1024} K texels in use, {last.PartTexels / 1024} K by figure parts, {last.TextTexels / 1024} K by labels");
    }

    /// <summary>The line of the renderer's phases, per frame.</summary>
    public string PhaseLine()
    {
        var p = Phases;
        var n = Math.Max(1, p.Frames);
        string Ms(double seconds) => (seconds * 1000 / n).ToString("0.000", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"  renderer's phases, ms per frame over {PhaseSeconds:0} s more with them timed ({cpuMs:0.00} ms of CPU, {sendMs:0.00} of it OpenGL): the frame's start (the caches' uploads) {Ms(p.Start)}, walking the views {Ms(p.Walk)}, painting {Ms(p.Painting)} (figures {Ms(p.Figures)}, texts {Ms(p.Texts)}, cached images {Ms(p.CachedImages)}, sprites as shapes {Ms(p.VectorImages)}, boxes {Ms(p.Boxes)}), leaving out hidden quads {Ms(p.LeaveOut)}, handing them to OpenGL {Ms(p.OpenGl)} (the window's clear included, left out in {clearsLeftOut} of {frames} frames as opaque quads covered the window)");
    }
}
