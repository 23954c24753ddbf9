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
    private SpriteSheetAsset(string name, Texture atlas, JsonElement description, ReadOnlyMemory<byte> undecoded = default)
    {
        Name = name;
        Atlas = atlas;
        Description = description;
        this.undecoded = undecoded;
    }

    // The atlas PNG of a sheet parsed undecoded (kept after a first decode: the pixels may go to the GPU); empty when parsed whole.
    private readonly ReadOnlyMemory<byte> undecoded;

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
        var (description, png) = Split(payload);
        return new SpriteSheetAsset(name, PngCodec.Decode(payload[png..], name), description);
    }

    /// <summary>
    /// The sheet with its atlas left undecoded: <see cref="Atlas"/> decodes its pixels when they are first read, and
    /// <see cref="ReadAtlasPixels"/> decodes them for one look without keeping them. <paramref name="payload"/> must
    /// stay unchanged while the sheet lives.
    /// </summary>
    /// <exception cref="FormatException">The payload is cut short, its description is not a JSON object, or its atlas is no PNG.</exception>
    public static SpriteSheetAsset ParseUndecoded(string name, ReadOnlyMemory<byte> payload)
    {
        var (description, at) = Split(payload.Span);
        var png = payload[at..];
        var (width, height) = PngCodec.ReadSize(png.Span, name);
        var atlas = Texture.DecodedOnRead(width, height, name, () => PngCodec.DecodePixels(png.Span, name, out _, out _));
        return new SpriteSheetAsset(name, atlas, description, png);
    }

    /// <summary>
    /// Hands the atlas's pixels (row-major, row 0 at the top) to <paramref name="use"/>: those in memory, or, for an
    /// undecoded sheet, a transient decode that leaves nothing behind.
    /// </summary>
    /// <exception cref="FormatException">The atlas of an undecoded sheet cannot be decoded.</exception>
    public void ReadAtlasPixels<TState>(TState state, System.Buffers.ReadOnlySpanAction<Engine.Mathematics.Color32, TState> use)
        where TState : allows ref struct
    {
        ArgumentNullException.ThrowIfNull(use);
        if (Atlas.HasPixels || undecoded.IsEmpty)
        {
            use(Atlas.Pixels, state);
            return;
        }
        PngCodec.DecodeTransient(undecoded.Span, Name, state, use);
    }

    // The description and where the atlas PNG starts.
    private static (JsonElement Description, int Png) Split(ReadOnlySpan<byte> payload)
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
        return (description, 4 + (int)length);
    }

    public override string ToString() => $"SpriteSheetAsset '{Name}' ({Atlas.Width}x{Atlas.Height})";
}
