namespace CardBattler.Engine.Core;

/// <summary>
/// The one seedable random source of the game. The integer range excludes its maximum,
/// the float range includes both ends.
/// </summary>
public static class GameRandom
{
    static Random rng = new();
    static IRandomSource? scripted;
    const int FloatSteps = 1 << 24;

    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>Lets a test decide the next draws; null returns to the seeded source.</summary>
    public static void Script(IRandomSource? source) => scripted = source;

    public static int Range(int minInclusive, int maxExclusive)
    {
        if (scripted != null) return scripted.NextInt(minInclusive, maxExclusive);
        if (maxExclusive <= minInclusive) return minInclusive;
        return rng.Next(minInclusive, maxExclusive);
    }

    public static float Range(float minInclusive, float maxInclusive)
    {
        if (scripted != null) return scripted.NextFloat(minInclusive, maxInclusive);
        float t = rng.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }
}

public interface IRandomSource
{
    int NextInt(int minInclusive, int maxExclusive);
    float NextFloat(float minInclusive, float maxInclusive);
}

/// <summary>
/// Random draws for looks only (where a number pops up, particles). Kept apart from the game's
/// source so that showing an effect never changes what a seed plays.
/// </summary>
public static class CosmeticRandom
{
    static Random rng = new();
    const int FloatSteps = 1 << 24;

    public static void Seed(int seed) => rng = new Random(seed);

    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * (rng.Next(0, FloatSteps + 1) / (float)FloatSteps);
}
