/*
 * Checks how NumConverter writes numbers in Japanese four-digit groups and seconds as clock text.
 * The three number formats differ in how many groups they keep and in how they treat zeros.
 */
using CardBattler.Tests.Data;

namespace CardBattler.Tests.App;

public sealed class NumConverterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each gets its own host and
    /// disposes it.
    /// </summary>
    readonly ManagerHost m = new();
    NumConverter Num => m.Num;

    public void Dispose() => m.Dispose();

    /// <summary>
    /// The second group appears only while the top one is a single digit: 10001 keeps its final 1,
    /// 100001 loses it. Past the largest unit, 1e68, the count takes a unit of its own: 2e84 is
    /// 2e16 times 1e68, hence 2京無量大数.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(8, "8")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "1万")]
    [InlineData(10001, "1万1")]
    [InlineData(12345, "1万2345")]
    [InlineData(99999, "9万9999")]
    [InlineData(100000, "10万")]
    [InlineData(100001, "10万")]
    [InlineData(1e8, "1億")]
    [InlineData(123456789, "1億2345万")]
    [InlineData(2e8, "2億")]
    [InlineData(1.2e9, "12億")]
    [InlineData(3.5e12, "3兆5000億")]
    [InlineData(3e64, "3不可思議")]
    [InlineData(2e84, "2京無量大数")]
    public void Top_group_plus_the_next_for_a_single_digit(double value, string expected) =>
        Assert.Equal(expected, Num.ConvertFormatJpnNumTextTopDigitPlus(value));

    /// <summary>
    /// Only the zero group directly below a non-zero one is written: 1e12 gives 1兆0億 and stops
    /// there. The last group has no unit and is left out when zero, so 10000 is just 1万.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(10000, "1万")]
    [InlineData(1e8, "1億0万")]
    [InlineData(123456789, "1億2345万6789")]
    [InlineData(1e12, "1兆0億")]
    public void Full_writes_every_group_and_a_zero_under_a_non_zero(double value, string expected) =>
        Assert.Equal(expected, Num.ConvertFormatJpnNumTextFull(value));

    [Theory]
    [InlineData(1e8, "1億0万")]
    [InlineData(123456789, "1億2345万")]
    [InlineData(3e64, "3不可思議")]
    [InlineData(12345, "1万2345")]
    public void Two_groups_or_the_full_form_below_ten_thousand_squared(double value, string expected) =>
        Assert.Equal(expected, Num.ConvertFormatJpnNumTextTwoDigit(value));

    [Fact]
    public void Split_drops_fractions_and_keeps_every_group_of_a_whole_number()
    {
        Assert.Equal(12, Num.CalculateJpnNumUnits(12.7).Sen);
        // The underscores mark the groups expected below. The number is under 2 to the 53rd, so a
        // double holds it exactly.
        var u = Num.CalculateJpnNumUnits(1234_5678_9012_3456);
        Assert.Equal((1234, 5678, 9012, 3456), (u.Cho, u.Oku, u.Man, u.Sen));
        Assert.Equal((0, 0L), (u.Kei, u.Mur5));
    }

    /// <summary>
    /// Fractions are cut, so 59.9 gives 59, but a value within a hair of the next second, such as
    /// 59.99999999, counts as that second. Hours do not roll into days: 90061 is 25 × 3600 + 60 +
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(59.99999999, "01:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(90061, "25:01:01")]
    public void Time_text_in_minutes_then_hours(double seconds, string expected) =>
        Assert.Equal(expected, Num.ConvertTimeText(seconds));
}
