namespace Broadside.Tests.Smoke;

/// <summary>
/// How sharp a picture's edges are: along every row and every column of a region, each strong edge (a run of pixels
/// whose brightness keeps rising, or keeps falling, by at least <see cref="MinimumRise"/> of 255 in all) is measured
/// from where it has made 10 % of its rise to where it has made 90 %, in pixels. A crisp edge takes about a pixel;
/// a picture stretched to twice its size takes about two.
/// </summary>
public static class EdgeWidth
{
    public const double MinimumRise = 96;
    // Steps this small end a run: flat colour and noise are not part of an edge.
    private const double Flat = 2;

    /// <summary>The median 10–90 % width of the strong edges in the rectangle, and how many there were.</summary>
    public static (double Median, int Edges) Measure(PngImage image, int x0, int y0, int width, int height)
    {
        var widths = new List<double>();
        var line = new double[Math.Max(width, height)];
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = 0; x < width; x++) line[x] = Luma(image[x0 + x, y]);
            Edges(line.AsSpan(0, width), widths);
        }
        for (int x = x0; x < x0 + width; x++)
        {
            for (int y = 0; y < height; y++) line[y] = Luma(image[x, y0 + y]);
            Edges(line.AsSpan(0, height), widths);
        }
        if (widths.Count == 0) return (double.NaN, 0);
        widths.Sort();
        return (widths[widths.Count / 2], widths.Count);
    }

    private static double Luma((byte R, byte G, byte B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

    private static void Edges(ReadOnlySpan<double> line, List<double> widths)
    {
        int i = 0;
        while (i < line.Length - 1)
        {
            double step = line[i + 1] - line[i];
            if (Math.Abs(step) <= Flat)
            {
                i++;
                continue;
            }
            int sign = step > 0 ? 1 : -1, j = i;
            while (j < line.Length - 1 && (line[j + 1] - line[j]) * sign > Flat) j++;
            double rise = (line[j] - line[i]) * sign;
            if (rise >= MinimumRise) widths.Add(Crossing(line, i, j, sign, 0.9 * rise) - Crossing(line, i, j, sign, 0.1 * rise));
            i = j;
        }
    }

    // Where the run from i to j first reaches `level` above its start, between pixels by straight lines.
    private static double Crossing(ReadOnlySpan<double> line, int i, int j, int sign, double level)
    {
        for (int k = i; k < j; k++)
        {
            double u = (line[k] - line[i]) * sign, v = (line[k + 1] - line[i]) * sign;
            if (u <= level && level <= v) return k + (level - u) / (v - u);
        }
        return j;
    }
}
