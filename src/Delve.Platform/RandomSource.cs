namespace Delve.Platform;

/// <summary>Pseudo-random numbers: integers in [min, max) and doubles in [0, 1).</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource() => _random = new Random();

    public RandomSource(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer from min up to but not including max; equal or reversed bounds give min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)(_random.NextDouble() * (max - min));
}
