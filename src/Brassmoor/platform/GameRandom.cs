namespace Brassmoor.Platform;

/// <summary>
/// The game's random generator (xoshiro128**). Its whole state can be read and restored, so a seeded
/// pick can save the shared stream, re-seed, draw and put the stream back exactly as it was.
/// </summary>
public sealed class GameRandom
{
    /// <summary>The four words of the generator's state.</summary>
    public readonly record struct StateSetting(uint S0, uint S1, uint S2, uint S3);

    uint m_s0, m_s1, m_s2, m_s3;

    public GameRandom(int seed) => InitState(seed);

    public StateSetting State
    {
        get => new(m_s0, m_s1, m_s2, m_s3);
        set
        {
            (m_s0, m_s1, m_s2, m_s3) = (value.S0, value.S1, value.S2, value.S3);
            if ((m_s0 | m_s1 | m_s2 | m_s3) == 0) m_s0 = 1; // the all-zero state never leaves zero
        }
    }

    /// <summary>Re-seeds the stream; the same seed always gives the same draws.</summary>
    public void InitState(int seed)
    {
        ulong x = (uint)seed;
        m_s0 = SplitMix(ref x); m_s1 = SplitMix(ref x); m_s2 = SplitMix(ref x); m_s3 = SplitMix(ref x);
        if ((m_s0 | m_s1 | m_s2 | m_s3) == 0) m_s0 = 1;
    }

    static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(m_s1 * 5, 7) * 9;
        uint t = m_s1 << 9;
        m_s2 ^= m_s0; m_s3 ^= m_s1; m_s1 ^= m_s2; m_s0 ^= m_s3;
        m_s2 ^= t;
        m_s3 = BitOperations.RotateLeft(m_s3, 11);
        return result;
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real from 0 to 1, both included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;
}
