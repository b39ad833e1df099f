namespace Vinedash.Engine;

/// <summary>The game's random draws; seeded by the host so that runs with the same seed repeat exactly.</summary>
public static class GameRandom
{
    private static System.Random _rng = new(1);

    internal static void Reset(int? seed) => _rng = new System.Random(seed ?? Environment.TickCount);

    /// <summary>Re-seeds every later draw.</summary>
    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>An integer in [min, max) (max excluded), min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)_rng.NextDouble();
}
