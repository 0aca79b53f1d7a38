namespace Gallop.Platform;

/// <summary>Random ranges; seedable so a run can be replayed.</summary>
public sealed class GameRandom(int? seed = null)
{
    private Random _rng = seed.HasValue ? new Random(seed.Value) : new Random();

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A real in [min, max] (both ends included).</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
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
