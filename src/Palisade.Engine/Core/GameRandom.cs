namespace Palisade.Engine;

/// <summary>The whole state of a <see cref="GameRandom"/>: the draws that follow depend on nothing else.</summary>
public readonly record struct GameRandomState(uint S0, uint S1, uint S2, uint S3);

/// <summary>
/// Seedable random numbers (xoshiro128**), identical on every platform and runtime for a given seed.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>
    /// Where the sequence stands now. A generator given it with <see cref="Restore"/> draws the same
    /// numbers from there on, however many were drawn before (a replay starts its battle this way).
    /// </summary>
    public GameRandomState State => new(_s0, _s1, _s2, _s3);

    /// <summary>Continues the sequence from a state read with <see cref="State"/>; <see cref="Seed"/> stays as it was.</summary>
    /// <exception cref="ArgumentException">All four words are zero, a state the generator never reaches and never leaves.</exception>
    public void Restore(GameRandomState state)
    {
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0)
            throw new ArgumentException("A random generator's state cannot be all zeros.", nameof(state));
        (_s0, _s1, _s2, _s3) = (state.S0, state.S1, state.S2, state.S3);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    /// <summary>A uniformly random integer in [0, n); 0 when n is 0 or less.</summary>
    public int Next(int n)
    {
        if (n <= 1) return 0;
        // Lemire's nearly-divisionless method: unbiased.
        ulong m = (ulong)NextUInt() * (uint)n;
        uint low = (uint)m;
        if (low < (uint)n)
        {
            uint threshold = (uint)(-n) % (uint)n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * (uint)n;
                low = (uint)m;
            }
        }
        return (int)(m >> 32);
    }

    /// <summary>A uniformly random integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + Next(maxExclusive - min);

    /// <summary>A uniformly random float in [a, b], both ends possible.</summary>
    public float Range(float a, float b) => MapToRange(NextUInt(), a, b);

    /// <summary>Maps 32 random bits onto [a, b]: the top 24 bits over 2^24 - 1 steps, so both ends are reachable.</summary>
    internal static float MapToRange(uint bits, float a, float b)
    {
        float t = (bits >> 8) / 16777215f;
        return a + (b - a) * t;
    }

    /// <summary>A uniformly random float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
