namespace Halvern.Offline.State;

/// <summary>The seeded random stream: SplitMix64, whose whole state is one number kept in the save.</summary>
public static class SplitMix64
{
    public static ulong Next(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [min, max], both included.</summary>
    public static int Range(ref ulong state, int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)(max - min + 1);
        return min + (int)(Next(ref state) % span);
    }

    /// <summary>A stable seed from a text (FNV-1a), so a name gives the same stream on every machine.</summary>
    public static ulong Seed(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        return hash;
    }
}
