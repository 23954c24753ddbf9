using System.Buffers.Binary;
using System.Text.Json;
using Engine.Imaging;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// An atlas picture with the JSON that describes its frames (a sprite animation's directions, frame lengths,
/// locators and events). Stored as a little-endian u32 length of the UTF-8 JSON, the JSON, then the atlas PNG; what
/// the JSON means is for the framework's reader.
/// </summary>
public sealed class SpriteSheetAsset
{
    private SpriteSheetAsset(string name, Texture atlas, JsonElement description)
    {
        Name = name;
        Atlas = atlas;
        Description = description;
    }

    public string Name { get; }

    public Texture Atlas { get; }

    /// <summary>The description, a JSON object.</summary>
    public JsonElement Description { get; }

    /// <summary>The payload for an atlas and its description.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> descriptionJson, ReadOnlySpan<byte> atlasPng)
    {
        var bytes = new byte[4 + descriptionJson.Length + atlasPng.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (uint)descriptionJson.Length);
        descriptionJson.CopyTo(bytes.AsSpan(4));
        atlasPng.CopyTo(bytes.AsSpan(4 + descriptionJson.Length));
        return bytes;
    }

    /// <exception cref="FormatException">The payload is cut short, its description is not a JSON object, or its atlas is no PNG.</exception>
    public static SpriteSheetAsset Parse(string name, ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 4)
        {
            throw new FormatException("sprite sheet payload is shorter than its 4-byte header");
        }
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        if (length > payload.Length - 4)
        {
            throw new FormatException($"sprite sheet description of {length} bytes runs past the payload of {payload.Length}");
        }
        JsonElement description;
        try
        {
            using var document = JsonDocument.Parse(payload.Slice(4, (int)length).ToArray());
            description = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"sprite sheet description is not valid JSON ({e.Message})", e);
        }
        if (description.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("sprite sheet description is not a JSON object");
        }
        var atlas = PngCodec.Decode(payload[(4 + (int)length)..], name);
        return new SpriteSheetAsset(name, atlas, description);
    }

    public override string ToString() => $"SpriteSheetAsset '{Name}' ({Atlas.Width}x{Atlas.Height})";
}
