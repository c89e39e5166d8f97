namespace Engine;

/// <summary>
/// The one seedable random source of the game. Convention: integer ranges include the minimum
/// and exclude the maximum (Range(0, 10) gives 0..9); float ranges include both ends.
/// </summary>
public static class Rand
{
    private static Random _random = new(12345);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer with min &lt;= n &lt; max; min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>An integer with min &lt;= n &lt;= max.</summary>
    public static int RangeInclusive(int min, int max) =>
        max <= min ? min : (int)_random.NextInt64(min, (long)max + 1);

    /// <summary>A float with min &lt;= f &lt;= max.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        return minInclusive + (maxInclusive - minInclusive) * Value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(_random.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24));

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
