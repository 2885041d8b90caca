namespace CardBattler.Engine.Platform;

/// <summary>A desktop has no vibration motor: calls are only counted, so tests can see them.</summary>
public static class Vibration
{
    static int count;

    public static int Count => Volatile.Read(ref count);

    public static void Vibrate() => Interlocked.Increment(ref count);

    public static void Reset() => Interlocked.Exchange(ref count, 0);
}
