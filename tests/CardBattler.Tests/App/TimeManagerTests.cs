/*
 * Checks that the clock takes its start from the record on Initialize and advances through
 * CountupGameTime, and that a second singleton gives way to the first.
 */
using CardBattler.Tests.Data;

namespace CardBattler.Tests.App;

public sealed class TimeManagerTests : IDisposable
{
    readonly ManagerHost m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void Clock_starts_from_the_record_and_counts_frame_times()
    {
        Assert.Equal("00:00", m.Clock.FetchGameTimeText());
        m.Save.GameParamData.gameTime = 3599.5;
        m.Clock.Initialize();
        Assert.Equal("59:59", m.Clock.FetchGameTimeText());

        // Four steps of 0.125 bring 3599.5 to 3600. These values are exact in binary, so no
        // tolerance is needed, and the text gains its hour part.
        for (int i = 0; i < 4; i++) m.Clock.CountupGameTime(0.125f);
        Assert.Equal(3600.0, m.Clock.GameTime);
        Assert.Equal("1:00:00", m.Clock.FetchGameTimeText());
        // Counting is the stage manager's call; the clock itself does not run with the frames.
        m.Host.RunFrames(30);
        Assert.Equal(3600.0, m.Clock.GameTime);
    }

    [Fact]
    public void A_second_clock_removes_its_own_object()
    {
        var other = m.Host.Scenes.Get("Manager")!.CreateRoot("Second");
        other.AddComponent<TimeManager>();
        other.AddComponent<NumConverter>();
        m.Host.RunFrame();
        Assert.True(other.IsDestroyed);
        Assert.Same(m.Clock, TimeManager.Instance);
        Assert.Same(m.Num, NumConverter.Instance);
    }
}
