namespace Gallop.Platform;

/// <summary>
/// Random ranges. Always seeded: a world made without a seed draws one, so every run can be recorded and played
/// again. <see cref="Seed"/> and <see cref="Draws"/> are the whole state (every range takes one sample).
/// </summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? System.Random.Shared.Next();
        _rng = new Random(Seed);
    }

    public int Seed { get; private set; }

    /// <summary>Samples taken since the seed was set.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed) => Restore(seed, 0);

    /// <summary>Puts the generator where it was after <paramref name="draws"/> samples from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Seed = seed;
        _rng = new Random(seed);
        for (long i = 0; i < draws; i++) _rng.NextDouble();
        Draws = draws;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        // One sample per draw, as long as the range fits an int (wider ones would take two).
        long span = (long)max - min;
        return span <= int.MaxValue ? _rng.Next(min, max) : (int)(min + (long)(_rng.NextDouble() * span));
    }

    /// <summary>A real in [min, max] (both ends included).</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        Draws++;
        // NextDouble never returns 1, so scale by a hair more to reach max.
        double t = Math.Min(1.0, _rng.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    public float Value => Range(0f, 1f);

    /// <summary>A point drawn uniformly from inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        // Rejection keeps the spread uniform; a cube point lands inside about half the time.
        while (true)
        {
            var p = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
