using System.Text;

namespace Nexor.Stavex;

/// <summary>
/// The one name hash of state hosts, behaviours, configuration rows and visual events: FNV-1a over the UTF-8 bytes,
/// the same function as the animation controllers' name-to-hash.
/// </summary>
public static class StateNameHash
{
    /// <summary>The 32-bit hash of <paramref name="name"/>; the empty text hashes like any other.</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<byte> buffer = name.Length <= 128 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length)] : new byte[Encoding.UTF8.GetByteCount(name)];
        int count = Encoding.UTF8.GetBytes(name, buffer);
        uint hash = 2166136261;
        for (int i = 0; i < count; i++)
        {
            hash ^= buffer[i];
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }
}
