using System.Globalization;

namespace Pathmarch.RenderBench;

/// <summary>The bench's printed figures, in the invariant culture: medians with every run behind them.</summary>
public static class Report
{
    public static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>"41.20 fps (median; runs 40.10, 41.20, 43.00)".</summary>
    public static string Rates(List<double> fps)
        => Line($"{Median(fps),8:0.00} fps (median; runs {string.Join(", ", fps.Select(f => f.ToString("0.00", CultureInfo.InvariantCulture)))})");
}
