/*
 * Samples easing curves through EaseCurve.Evaluate at points with known results: both ends for
 * each enum value, the midpoint for a listed set, and the landings of OutBounce.
 */
using CardBattler.Engine.Tweening;

namespace CardBattler.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum itself, so a newly added ease gets the end point check without an
        // edit here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f), 5);
    }

    // Midpoints worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]
    [InlineData(Ease.OutSine, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.087698f)]
    [InlineData(Ease.OutBack, 1.087698f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void MidpointsFollowTheCurves(Ease ease, float expected)
    {
        // For example, InQuad gives 0.5 * 0.5 = 0.25 and OutQuad mirrors it as 1 - 0.25 = 0.75.
        Assert.Equal(expected, EaseCurve.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void OutBounceTouchesTheGroundAtEachBounce()
    {
        // The bounces land (value 1) at 1/2.75, 2/2.75 and 2.5/2.75 of the way.
        foreach (var t in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
            Assert.Equal(1f, EaseCurve.Evaluate(Ease.OutBounce, t), 4);
        // Halfway between the first two landings the curve dips to 0.75, which shows that it
        // bounces there instead of staying at 1.
        Assert.True(EaseCurve.Evaluate(Ease.OutBounce, 1.5f / 2.75f) < 0.8f);
    }
}
