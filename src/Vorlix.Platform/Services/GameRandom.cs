using System.Numerics;

namespace Vorlix.Platform;

/// <summary>Seedable random numbers.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A seed for a stream of its own, drawn from this one.</summary>
    public int NextSeed() => random.Next();

    /// <summary>A float between two inclusive bounds, whichever is larger.</summary>
    public float Range(float first, float second)
    {
        var t = (float)(random.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24));
        var value = first + ((second - first) * t);
        var lo = Math.Min(first, second);
        var hi = Math.Max(first, second);
        return Math.Clamp(value, lo, hi);
    }

    /// <summary>A uniform point inside the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
