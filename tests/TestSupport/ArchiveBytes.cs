using System.Text;
using Engine.Assets;

namespace TestSupport;

/// <summary>Small archives made in memory for tests.</summary>
public static class ArchiveBytes
{
    /// <summary>An archive of text entries, in the order given (the first is the main asset).</summary>
    public static byte[] OfTexts(params (string Name, string Text)[] entries)
    {
        var writer = new ArchiveWriter();
        foreach (var (name, text) in entries)
        {
            writer.Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(text));
        }
        return writer.ToArray();
    }

    /// <summary>An archive of entries of any kind.</summary>
    public static byte[] Of(params (string Name, AssetKind Kind, byte[] Data)[] entries)
    {
        var writer = new ArchiveWriter();
        foreach (var (name, kind, data) in entries)
        {
            writer.Add(name, kind, data);
        }
        return writer.ToArray();
    }

    /// <summary>A larger archive of one entry of <paramref name="size"/> pseudo-random bytes (a text kind, never decoded in tests).</summary>
    public static byte[] OfSize(int size, int seed = 1)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return Of(("blob.bin", AssetKind.Text, data));
    }
}
