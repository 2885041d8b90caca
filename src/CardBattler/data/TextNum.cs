using System.Globalization;

namespace CardBattler.Data;

/// <summary>How numbers enter the game's texts.</summary>
internal static class TextNum
{
    /// <summary>
    /// Truncation toward zero to 32 bits. Out-of-range values (and NaN) give int.MinValue, as the
    /// hardware conversion does; .NET itself would saturate instead.
    /// </summary>
    public static int Trunc(double value) =>
        value >= -2147483648.0 && value < 2147483648.0 ? (int)value : int.MinValue;

    public static string Digits(double value) => Trunc(value).ToString(CultureInfo.InvariantCulture);

    public static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rounded up to one decimal, shortest form: 2, 2.5, 2.9.</summary>
    public static string Multiplier(double value) => Shortest(Math.Ceiling(value * 10) / 10);

    public static string Shortest(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Fill(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
