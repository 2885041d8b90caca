/*
 * Keeps one static clock: Advance scales each real frame step and adds both steps to running
 * totals, until Reset zeroes them.
 */
namespace CardBattler.Engine.Core;

/// <summary>Frame time in game time (scaled) and real time, advanced once per frame by the host.</summary>
public static class Time
{
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static double TimeSinceStart { get; private set; }
    public static double RealTimeSinceStart { get; private set; }
    /// <summary>
    /// Takes effect at the next Advance; at 0 game time stands still while real time and FrameCount
    /// go on.
    /// </summary>
    public static float TimeScale { get; set; } = 1f;
    public static long FrameCount { get; private set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = RealTimeSinceStart = 0;
        TimeScale = 1f;
        FrameCount = 0;
    }

    internal static void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        // Must precede the TimeSinceStart sum: 0.02 s at scale 0.5 adds 0.01 s.
        DeltaTime = realDelta * TimeScale;
        TimeSinceStart += DeltaTime;
        RealTimeSinceStart += realDelta;
        FrameCount++;
    }
}
