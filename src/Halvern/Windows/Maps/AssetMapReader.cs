/*
 * Turns a template's JSON properties into a look-up map, with one reader serving both builder
 * names. Register puts that reader into the registry, and Read then picks the map type from the
 * template's builder name, fills the entries and, for a card map, the rarity lists and single
 * frames. The small helpers check each value's JSON kind and carry a growing path, so a malformed
 * value stops the whole read with a message that locates it. A picture that cannot be resolved is
 * no error and stays null.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvern.Windows;

/// <summary>
/// Builds <see cref="AssetMap"/> and <see cref="CardMap"/> from the templates "assetMap" and "cardMap". Pictures are
/// references ("archive:asset") that a resolver turns into sprites; an unresolved one gives no picture.
/// </summary>
public static class AssetMapReader
{
    public const string AssetMapBuilder = "assetMap";
    public const string CardMapBuilder = "cardMap";

    /// <summary>Registers both builders once; <paramref name="resolve"/> answers a picture reference with its sprite or null.</summary>
    public static void Register(TemplateBuilderRegistry registry, Func<string, Sprite?> resolve)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(resolve);
        // Each name is checked separately, so a repeated call keeps the first builder together
        // with the resolver it captured; a different resolver passed later is ignored.
        if (!registry.IsRegistered(AssetMapBuilder))
        {
            registry.Register(AssetMapBuilder, t => Read(t, resolve));
        }
        if (!registry.IsRegistered(CardMapBuilder))
        {
            registry.Register(CardMapBuilder, t => Read(t, resolve));
        }
    }

    /// <exception cref="FormatException">The template is malformed; the message names the template and the key.</exception>
    public static AssetMap Read(TemplateAsset template, Func<string, Sprite?> resolve)
    {
        ArgumentNullException.ThrowIfNull(template);
        var where = $"template '{template.Name}'";
        bool card = template.Builder == CardMapBuilder;
        if (!card && template.Builder != AssetMapBuilder)
        {
            throw new FormatException($"{where}: built by '{template.Builder}', not by a map builder");
        }
        var p = template.Properties;
        // TryGetProperty throws InvalidOperationException on anything but an object, so this check
        // comes first and keeps the failure a FormatException that names the template.
        if (p.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}: the properties must be an object");
        }
        AssetMap map = card ? new CardMap() : new AssetMap();
        // Without "items" the map keeps its empty array. The index goes into the path, so a bad
        // third entry of a template named "cards" reports "template 'cards'.items[2]".
        if (p.TryGetProperty("items", out var items))
        {
            map.items = Array(items, where + ".items").Select((e, i) => Item(e, $"{where}.items[{i}]", resolve)).ToArray();
        }
        if (map is CardMap cards)
        {
            // Lists are indexed by rarity, the first element being rarity 0. A missing key leaves
            // null, for which the map's getters return their fallback.
            cards.rarityColors = Colors(p, "rarityColors", where);
            cards.rarityFrameColors = Colors(p, "rarityFrameColors", where);
            cards.rarityFrames = PictureList(p, "rarityFrames", where, resolve);
            cards.rarityMasks = PictureList(p, "rarityMasks", where, resolve);
            cards.goldFrame = p.TryGetProperty("goldFrame", out var gold) ? resolve(Text(gold, where + ".goldFrame")) : null;
            cards.gemFrame = p.TryGetProperty("gemFrame", out var gem) ? resolve(Text(gem, where + ".gemFrame")) : null;
            cards.energyGem = p.TryGetProperty("energyGem", out var energy) ? resolve(Text(energy, where + ".energyGem")) : null;
            cards.levelPlate = p.TryGetProperty("levelPlate", out var plate) ? resolve(Text(plate, where + ".levelPlate")) : null;
        }
        return map;
    }

    /// <summary>
    /// The id is required but may be empty; GetItemConfig returns null for an empty id, so it would
    /// not find such an entry. The picture is optional.
    /// </summary>
    private static AssetMap.ItemConfig Item(JsonElement e, string where, Func<string, Sprite?> resolve)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id))
        {
            throw new FormatException($"{where}: an entry is an object with an \"id\"");
        }
        return new AssetMap.ItemConfig
        {
            id = Text(id, where + ".id"),
            picture = e.TryGetProperty("picture", out var picture) ? resolve(Text(picture, where + ".picture")) : null,
        };
    }

    /// <summary>
    /// One unreadable colour fails the whole map, while a missing key gives null.
    /// </summary>
    private static Color[]? Colors(JsonElement p, string key, string where) =>
        p.TryGetProperty(key, out var list)
            ? Array(list, $"{where}.{key}").Select((e, i) => Color.TryParseHtml(Text(e, $"{where}.{key}[{i}]"), out var c)
                ? c
                : throw new FormatException($"{where}.{key}[{i}]: '{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)")).ToArray()
            : null;

    /// <summary>
    /// An unresolved picture stays in the list as null, so the rarities after it keep their index.
    /// </summary>
    private static Sprite?[]? PictureList(JsonElement p, string key, string where, Func<string, Sprite?> resolve) =>
        p.TryGetProperty(key, out var list) ? Array(list, $"{where}.{key}").Select((e, i) => resolve(Text(e, $"{where}.{key}[{i}]"))).ToArray() : null;

    /// <summary>
    /// A key written as JSON null counts as present, so it ends here as an error and not as a
    /// missing key.
    /// </summary>
    private static JsonElement[] Array(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray().ToArray() : throw new FormatException($"{where}: must be an array");

    private static string Text(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"{where}: must be a text");
}
