namespace Wendmire.Engine;

/// <summary>What the backend drew in the last frame, across every camera; it resets the counts at the start of a frame.</summary>
public sealed class RenderStats
{
    /// <summary>Calls into the graphics API that each drew a mesh, a batch of instances or a full-screen pass.</summary>
    public int DrawCalls { get; set; }

    public long Triangles { get; set; }

    /// <summary>Renderers that passed every cull and were drawn.</summary>
    public int RenderersDrawn { get; set; }

    /// <summary>Renderers looked at and left out (outside the view, past their layer's distance or too small to see).</summary>
    public int RenderersCulled { get; set; }

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        RenderersDrawn = 0;
        RenderersCulled = 0;
    }
}

/// <summary>The figures a run of timed frames is judged by.</summary>
public readonly record struct FrameTimeSummary(int Frames, double MedianMs, double P95Ms, double MeanDrawCalls, double MeanTriangles)
{
    /// <summary>
    /// Median and 95th percentile (nearest rank) of the frame times, with the mean draw calls and triangles.
    /// An empty run gives zeros.
    /// </summary>
    public static FrameTimeSummary From(IReadOnlyList<double> milliseconds, IReadOnlyList<int> drawCalls, IReadOnlyList<long> triangles)
    {
        int n = milliseconds.Count;
        if (n == 0) return default;
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        int rank = (int)Math.Ceiling(0.95 * n);
        double p95 = sorted[Math.Clamp(rank - 1, 0, n - 1)];
        double calls = drawCalls.Count == 0 ? 0 : drawCalls.Average();
        double tris = triangles.Count == 0 ? 0 : triangles.Average();
        return new FrameTimeSummary(n, median, p95, calls, tris);
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames {Frames}: median {MedianMs:0.00} ms, p95 {P95Ms:0.00} ms, {MeanDrawCalls:0} draw calls, {MeanTriangles:0} triangles per frame");
}
