using System.Globalization;

namespace UI;

/// <summary>Numbers as the screens write them: in the invariant culture, so a level is "12" in every locale.</summary>
internal static class Numbers
{
    public static string Of(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>"12 / 18": how many of how many.</summary>
    public static string OutOf(int count, int most) => string.Create(CultureInfo.InvariantCulture, $"{count} / {most}");
}
