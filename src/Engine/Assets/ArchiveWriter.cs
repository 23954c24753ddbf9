using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// Writes an asset archive. Entries keep the order they were added in (the first is the archive's main asset, the one
/// an empty asset name loads); the output depends only on the names, kinds and bytes added.
/// </summary>
public sealed class ArchiveWriter
{
    private readonly List<(string Name, AssetKind Kind, byte[] Data)> entries = new();
    private readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The entries added so far, in order.</summary>
    public int Count => entries.Count;

    /// <summary>Adds an entry.</summary>
    /// <exception cref="ArgumentException">The name is invalid or already used (names compare without case).</exception>
    public void Add(string name, AssetKind kind, ReadOnlySpan<byte> data)
    {
        var problem = ArchiveFormat.CheckName(name);
        if (problem != null)
        {
            throw new ArgumentException($"entry '{name}': {problem}", nameof(name));
        }
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), $"entry '{name}': unknown kind {(int)kind}");
        }
        if (!names.Add(name))
        {
            throw new ArgumentException($"entry '{name}' is added twice (names compare without case)", nameof(name));
        }
        entries.Add((name, kind, data.ToArray()));
    }

    /// <summary>The archive's bytes.</summary>
    public byte[] ToArray()
    {
        var tableSize = 0L;
        foreach (var e in entries)
        {
            tableSize += ArchiveFormat.EntryFixedSize + Encoding.UTF8.GetByteCount(e.Name);
        }
        var total = ArchiveFormat.HeaderSize + tableSize;
        foreach (var e in entries)
        {
            total += e.Data.Length;
        }
        if (total > uint.MaxValue)
        {
            throw new InvalidOperationException($"archive of {total} bytes is larger than the format's 4 GiB");
        }
        var output = new byte[total];
        var span = output.AsSpan();
        ArchiveFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], ArchiveFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)entries.Count);
        var row = ArchiveFormat.HeaderSize;
        var payload = ArchiveFormat.HeaderSize + tableSize;
        foreach (var e in entries)
        {
            var nameLength = Encoding.UTF8.GetBytes(e.Name, span[(row + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(span[row..], (ushort)nameLength);
            row += 2 + nameLength;
            span[row] = (byte)e.Kind;
            BinaryPrimitives.WriteUInt32LittleEndian(span[(row + 1)..], (uint)payload);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(row + 5)..], (uint)e.Data.Length);
            row += 9;
            e.Data.CopyTo(span[(int)payload..]);
            payload += e.Data.Length;
        }
        return output;
    }

    /// <summary>Writes the archive to a file, replacing it.</summary>
    public void WriteTo(string path) => File.WriteAllBytes(path, ToArray());
}
