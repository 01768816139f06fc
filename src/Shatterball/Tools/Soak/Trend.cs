using System.Globalization;

namespace Shatterball.Tools.Soak;

/// <summary>
/// The trend of one measured quantity over a soak: the least-squares line through its readings after warm-up, and
/// the rise that line makes from the first of those readings to the last. A quantity is flat when that rise stays
/// within its tolerance. Judging the fitted line rather than the first reading against the last keeps one noisy
/// reading (a collection that came late) from deciding, and still catches a slow, steady climb.
/// </summary>
public sealed record Trend(string Name, double Slope, double Rise, double First, double Last, double Tolerance, int Readings)
{
    /// <summary>Fewer readings than this after warm-up say nothing about a trend.</summary>
    public const int MinimumReadings = 3;

    public bool IsFlat => Readings >= MinimumReadings && Rise <= Tolerance;

    public bool IsJudged => Readings >= MinimumReadings;

    /// <param name="tolerance">The largest rise over the flat part that still counts as flat, in the readings' unit.</param>
    public static Trend Fit(string name, IReadOnlyList<(double Cycle, double Value)> readings, double tolerance)
    {
        var n = readings.Count;
        if (n == 0)
            return new Trend(name, 0, 0, 0, 0, tolerance, 0);
        double meanX = 0, meanY = 0;
        foreach (var (x, y) in readings)
        {
            meanX += x;
            meanY += y;
        }
        meanX /= n;
        meanY /= n;
        double covariance = 0, variance = 0;
        foreach (var (x, y) in readings)
        {
            covariance += (x - meanX) * (y - meanY);
            variance += (x - meanX) * (x - meanX);
        }
        var slope = variance > 0 ? covariance / variance : 0;
        var span = readings[^1].Cycle - readings[0].Cycle;
        return new Trend(name, slope, slope * span, readings[0].Value, readings[^1].Value, tolerance, n);
    }

    /// <summary>One line: the verdict, the rise of the fitted line and the first and last readings of the flat part.</summary>
    public string Describe(Func<double, string> format) => !IsJudged
        ? $"{Name,-22} not judged: {Readings} readings after warm-up, at least {MinimumReadings} needed"
        : $"{Name,-22} {(IsFlat ? "flat   " : "GROWING")} fitted rise {Signed(Rise, format)} over the flat part " +
          $"(allowed {format(Tolerance)}); {format(First)} at its start, {format(Last)} at its end";

    private static string Signed(double value, Func<double, string> format) =>
        (value >= 0 ? "+" : "-") + format(Math.Abs(value));

    public static string Count(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
