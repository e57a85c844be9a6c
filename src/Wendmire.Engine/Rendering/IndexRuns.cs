namespace Wendmire.Engine;

/// <summary>
/// Runs of a mesh's triangle indices to draw, as (first index, index count) in order: the parts of a mesh a view
/// keeps, joined into few draws, since each draw costs a software rasteriser about as much as a hundred triangles.
/// </summary>
public static class IndexRuns
{
    /// <summary>
    /// Adds a run that starts at or after the end of the last one; it joins the last one (with what lies between)
    /// when fewer than <paramref name="gapTriangles"/> triangles would lie between them.
    /// </summary>
    public static void Add(List<(int First, int Count)> runs, int first, int count, int gapTriangles)
    {
        if (count <= 0) return;
        if (runs.Count > 0 && first - (runs[^1].First + runs[^1].Count) < gapTriangles * 3)
            runs[^1] = (runs[^1].First, first + count - runs[^1].First);
        else runs.Add((first, count));
    }

    /// <summary>Joins the runs over their shortest gaps until at most <paramref name="most"/> (at least one) are left.</summary>
    public static void Limit(List<(int First, int Count)> runs, int most)
    {
        while (runs.Count > Math.Max(1, most))
        {
            int shortest = 0;
            for (int i = 1; i < runs.Count - 1; i++)
                if (Gap(runs, i) < Gap(runs, shortest)) shortest = i;
            runs[shortest] = (runs[shortest].First, runs[shortest + 1].First + runs[shortest + 1].Count - runs[shortest].First);
            runs.RemoveAt(shortest + 1);
        }
    }

    private static int Gap(List<(int First, int Count)> runs, int i) => runs[i + 1].First - (runs[i].First + runs[i].Count);
}
