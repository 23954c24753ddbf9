using System.Text;

namespace Engine.Assets;

/// <summary>A text or JSON asset: its bytes and their UTF-8 text (a leading byte-order mark is dropped).</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes, AssetKind kind = AssetKind.Text)
    {
        Name = name;
        Bytes = bytes;
        Kind = kind;
    }

    /// <summary>The entry name in its archive.</summary>
    public string Name { get; }

    /// <summary><see cref="AssetKind.Text"/> or <see cref="AssetKind.Json"/>.</summary>
    public AssetKind Kind { get; }

    /// <summary>The raw bytes as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text, decoded on first use.</summary>
    public string Text => text ??= Decode(Bytes);

    public override string ToString() => $"TextAsset '{Name}' ({Bytes.Length} bytes)";

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
