namespace Tilefall.Engine;

/// <summary>Seedable random source (xoshiro128**), so a seed replays a game exactly on any machine.</summary>
public sealed class Rng
{
    uint _s0, _s1, _s2, _s3;

    /// <summary>A source whose whole sequence follows from <paramref name="seed"/>: the same seed gives the same numbers in every world, on every machine.</summary>
    public Rng(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)Next(ref z); _s1 = (uint)Next(ref z); _s2 = (uint)Next(ref z); _s3 = (uint)Next(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;

        static ulong Next(ref ulong x)
        {
            ulong r = x += 0x9E3779B97F4A7C15UL;
            r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
            r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
            return r ^ (r >> 31);
        }
    }

    /// <summary>The next 32 random bits; every other draw is made from these.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform integer from a to b − 1; a when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform real number from a to b, both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>Uniform from 0 to 1, both included (one draw).</summary>
    public float value => Range(0f, 1f);

    /// <summary>A uniform point inside the unit disc.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}

/// <summary>Static view of the current world's random source.</summary>
public static class Rand
{
    /// <summary>Uniform integer from <paramref name="a"/> to <paramref name="b"/> − 1 from the current world's source; <paramref name="a"/> when the range is empty.</summary>
    public static int Range(int a, int b) => World.Current.Random.Range(a, b);
    /// <summary>Uniform real number from <paramref name="a"/> to <paramref name="b"/>, both included, from the current world's source.</summary>
    public static float Range(float a, float b) => World.Current.Random.Range(a, b);
    /// <summary>Uniform from 0 to 1, both included, from the current world's source.</summary>
    public static float value => World.Current.Random.value;
    /// <summary>A uniform point inside the unit disc from the current world's source (a varying number of draws).</summary>
    public static Vector2 insideUnitCircle => World.Current.Random.insideUnitCircle;
}
