using System.Text.Json;
using Engine.Assets;
using Engine.Audio;
using Kestrune.Audio;

namespace Halvern.Content;

/// <summary>The content layer's template builders: card descriptions and music objects.</summary>
public static class ContentReaders
{
    public const string CardDescriptionBuilder = "cardDescription";

    /// <summary>Registers the builders a catalogue's templates may name. Music objects are read with their archive (their clip lives there).</summary>
    public static void Register(TemplateBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (!registry.IsRegistered(CardDescriptionBuilder))
        {
            registry.Register(CardDescriptionBuilder, template => ReadCardDescription(template));
        }
    }

    /// <summary>
    /// The object a template describes, for the builders of this layer; a map's pictures are answered by
    /// <paramref name="pictures"/>.
    /// </summary>
    /// <exception cref="FormatException">The template names another builder or is malformed.</exception>
    public static object Build(TemplateAsset template, Func<string, Engine.Rendering.Sprite?> pictures) => template.Builder switch
    {
        CardDescriptionBuilder => ReadCardDescription(template),
        Windows.AssetMapReader.AssetMapBuilder or Windows.AssetMapReader.CardMapBuilder => Windows.AssetMapReader.Read(template, pictures),
        _ => throw new FormatException($"template '{template.Name}': builder '{template.Builder}' is not one of the content layer's"),
    };

    /// <exception cref="FormatException">The description is malformed; the message names the template and key.</exception>
    public static CardDescription ReadCardDescription(TemplateAsset template)
    {
        if (template.Builder != CardDescriptionBuilder)
        {
            throw new FormatException($"template '{template.Name}': built by '{template.Builder}', not '{CardDescriptionBuilder}'");
        }
        return ReadDescription(template.Properties, $"template '{template.Name}'");
    }

    /// <summary>
    /// Every sound event template of an archive, by name, with its clips from the same archive: events naming the same
    /// sound share one clip, so the sound manager holds back a crowd of them together.
    /// </summary>
    public static Dictionary<string, SoundEvent> ReadSoundEvents(object[]? assets)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var sound in assets?.OfType<SoundAsset>() ?? [])
        {
            clips.TryAdd(sound.Name, AudioClip.FromSound(sound));
        }
        var events = new Dictionary<string, SoundEvent>(StringComparer.Ordinal);
        foreach (var template in assets?.OfType<TemplateAsset>().Where(t => t.Builder == AudioTemplates.SoundEventBuilder) ?? [])
        {
            events[template.Name] = AudioTemplates.ReadSoundEvent(template, name => clips.GetValueOrDefault(name));
        }
        return events;
    }

    /// <summary>The music object of a music archive's assets, its clip taken from the same archive.</summary>
    /// <exception cref="FormatException">The archive holds no well-formed music object or lacks its clip.</exception>
    public static MusicObject ReadMusicObject(object[]? assets)
    {
        var template = assets?.OfType<TemplateAsset>().FirstOrDefault(t => t.Builder == AudioTemplates.MusicObjectBuilder)
            ?? throw new FormatException("the archive holds no music object template");
        var sounds = assets.OfType<SoundAsset>().ToArray();
        return AudioTemplates.ReadMusicObject(template, clip => sounds.FirstOrDefault(s => s.Name == clip) is { } sound ? AudioClip.FromSound(sound) : null);
    }

    private static CardDescription ReadDescription(JsonElement properties, string where)
    {
        if (properties.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}: the description must be an object");
        }
        var description = new CardDescription();
        foreach (var property in properties.EnumerateObject())
        {
            switch (property.Name)
            {
                case "builder":
                    break;
                case "stats":
                    if (property.Value.ValueKind != JsonValueKind.Array || property.Value.EnumerateArray().Any(s => s.ValueKind != JsonValueKind.String))
                    {
                        throw new FormatException($"{where}: \"stats\" must be an array of stat names");
                    }
                    description.stats = property.Value.EnumerateArray().Select(s => s.GetString()!).ToList();
                    break;
                case "unpackObject":
                    if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw new FormatException($"{where}: \"unpackObject\" must be true or false");
                    }
                    description.unpackObject = property.Value.GetBoolean();
                    break;
                case "objDescription":
                    description.objDescription = ReadDescription(property.Value, where + ".objDescription");
                    break;
                default:
                    throw new FormatException($"{where}: unknown key \"{property.Name}\"");
            }
        }
        return description;
    }
}
