/*
 * Judges the game's pictures by their pixels, using the archives and data that GamePictures opens.
 * Cards, ChestAssets and Assets pick the entries to visit, Entry finds a picture in an asset map,
 * and Check rejects missing, released or flat pictures and digests the rest. Looks gathers the
 * digests of one kind of entry and reports equal ones. Problems collect in faults, which the two
 * walking tests assert to be empty at their end, so one run shows them together.
 */
using System.Security.Cryptography;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Content;

/// <summary>
/// Walks every asset id the game data names and gets its picture the way the windows do. A missing picture, or one
/// that draws as a flat square of one colour (what an image without its picture shows), fails, and so do two entries
/// of the roster that look alike; each failure lists every entry at fault.
/// </summary>
public sealed class GamePicturesTests : IDisposable
{
    private readonly GamePictures game = new();
    /// <summary>
    /// Filled by Check, by Looks.ReportShared and by the tests themselves; an empty list at the end
    /// of a walk means it passed.
    /// </summary>
    private readonly List<string> faults = [];

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_card_hero_unit_tower_and_chest_has_a_picture_of_its_own()
    {
        // Map answers null when the asset is not an AssetMap. Entry passes that null on, so each
        // lookup is reported as missing instead of throwing.
        var cardMap = game.Map("cards");
        var heroMap = game.Map("heroes");
        var stats = game.Map("stats");
        var faces = new Looks("card faces");
        // Each kind has its own Looks, because pictures are compared only within a kind: a card's
        // face may equal its card image.
        var images = new Looks("card pictures");
        var heroes = new Looks("hero pictures");
        var classes = new Looks("hero class pictures");
        foreach (var (entity, card, asset) in Cards())
        {
            var who = $"card {asset} (entity {entity.id})";
            // Check answers null for a picture at fault and Add ignores null, so a bad picture is
            // reported once and takes no part in the comparison.
            faces.Add(asset, Check(who, "the card map's picture", Entry(cardMap, asset)));
            images.Add(asset, Check(who, "its card image", game.CardImage(asset)));
            // Cards of rarity 4 need two more pictures: one in the hero map under the same id, and
            // one in the stats map under the id with _class appended.
            if (card.rarity == 4)
            {
                heroes.Add(asset, Check(who, "the hero map's picture", Entry(heroMap, asset)));
                classes.Add(asset, Check(who, "its class picture (stats map, " + asset + "_class)", Entry(stats, asset + "_class")));
            }
        }
        var units = new Looks("units and towers");
        foreach (var asset in Assets<GMatchEntity>(e => e.sceneAssetId))
        {
            // Unit archives are looked up in lower case while the data keeps capitals: Rifleman
            // gives prefabs/match/units/rifleman.
            var archive = "prefabs/match/units/" + asset.ToLowerInvariant();
            var textures = game.ArchiveTextures(archive);
            if (textures is null)
            {
                faults.Add($"unit {asset}: the build wrote no archive {archive}");
                continue;
            }
            // The whole texture is examined here, not a sprite's part of it, since the archive is
            // read for its textures alone.
            var drawn = textures.Where(t => !OneColour(t, new Rect(0, 0, t.Width, t.Height))).ToList();
            if (drawn.Count == 0)
            {
                faults.Add($"unit {asset}: {archive} holds no picture other than one of a single colour");
            }
            // The digests are sorted before joining, so the order of textures in an archive does
            // not matter. Two units look alike only when their whole sets of drawn textures agree.
            units.Add(asset, string.Join("+", drawn.Select(t => Digest(t, new Rect(0, 0, t.Width, t.Height))).Order(StringComparer.Ordinal)));
        }
        var chests = new Looks("chests");
        foreach (var asset in ChestAssets())
        {
            var chest = game.Chest(asset);
            var body = chest?.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.name == "Body");
            var letter = chest?.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.name == "Letter");
            // A chest is drawn (its body shows the archive's picture) or, without pictures, flat with its letter.
            var drawnBody = body?.sprite?.texture is { } t ? Digest(t, body.sprite.rect) : null;
            // Past this check a chest without a drawn body surely has a letter, which is why
            // letter can be used below without a null test.
            if (body is null || (drawnBody is null && (letter is null || letter.text.Length == 0)))
            {
                faults.Add($"chest {asset}: its archive gives no chest with a drawn body, nor one with a letter");
                continue;
            }
            // A flat chest is told apart by its body colour and letter together, so two of them
            // may share either one but not both.
            chests.Add(asset, drawnBody ?? $"{body.color} {letter!.text}");
        }
        foreach (var looks in new[] { faces, images, heroes, classes, units, chests })
        {
            looks.ReportShared(faults);
        }

        // Without entries the walk would find no faults and pass, so the roster must first reach a
        // minimum size: over 20 cards, over 20 units and over 5 chests.
        Assert.True(Registry.Cards.Count > 20 && units.Count > 20 && chests.Count > 5, "the walk found the roster");
        Assert.True(faults.Count == 0, $"{faults.Count} pictures at fault:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_icon_the_windows_look_up_for_the_data_resolves()
    {
        var items = game.Map("items");
        foreach (var entity in game.Entities)
        {
            // Cards and chests are left out because the roster test already checks their pictures.
            if (entity.GetComponent<GItem>() is { } item && entity.GetComponent<GCard>() is null && !IsChest(entity))
            {
                Check($"item {item.assetId} (entity {entity.id})", "the items map's picture", Entry(items, item.assetId));
            }
        }
        var leagues = game.Map("leagues");
        foreach (var entity in game.Entities)
        {
            if (entity.GetComponent<GMatchLeague>() is { } league)
            {
                var who = $"league {league.sceneAssetId} (entity {entity.id})";
                Check(who, "the leagues map's picture", Entry(leagues, league.sceneAssetId));
                // A season league needs a second entry in the same map, under its id with
                // _division appended.
                if (entity.GetComponent<GMatchSeasonLeague>() is not null)
                {
                    Check(who, "its division picture", Entry(leagues, league.sceneAssetId + "_division"));
                }
            }
        }
        var quests = game.Map("quests");
        foreach (var description in Assets<GQuest>(q => q.description))
        {
            Check("quest " + description, "the quests map's picture", Entry(quests, description));
        }
        var shop = game.Map("shop");
        // Special offers show their own panel picture; the gold packs of the shop take theirs from the shop map.
        var offers = game.Entities.Select(e => e.GetComponent<GShopSpecialOffer>()?.entry).OfType<ulong>().ToHashSet();
        foreach (var entity in game.Entities)
        {
            // A gold pack counts only when no special offer points at its entity.
            if (entity.GetComponent<GShopEntry>() is { item: UIConfiguration.GoldId } pack && !offers.Contains(entity.id))
            {
                Check($"gold pack {pack.assetId} (entity {entity.id})", "the shop map's picture", Entry(shop, pack.assetId));
            }
        }
        foreach (var entity in game.Entities)
        {
            if (entity.GetComponent<GShopSpecialOffer>() is { } offer && Registry.GetEntityComponent<GShopEntry>(offer.entry) is { } entry)
            {
                var textures = game.ArchiveTextures("ui/specialoffers/" + entry.assetId);
                // All is true for an empty list, so an archive without textures is at fault just
                // like one with only flat ones.
                if (textures is null || textures.All(t => OneColour(t, new Rect(0, 0, t.Width, t.Height))))
                {
                    faults.Add($"special offer {entry.assetId} (entity {entity.id}): ui/specialoffers/{entry.assetId} holds no picture other than one of a single colour");
                }
            }
        }
        var stats = game.Map("stats");
        foreach (var (entity, _, asset) in Cards())
        {
            // Follows the chain of nested descriptions until it ends. A card with stats LifePoint
            // and ObjectCount and a nested description with LifePoint gets three checks; a card
            // without a description gets none.
            for (var description = game.Description(asset); description is not null; description = description.objDescription)
            {
                foreach (var stat in description.stats)
                {
                    Check($"card {asset} (entity {entity.id})", $"the picture of its stat {stat}", Entry(stats, stat));
                }
            }
        }
        // The frames belong to CardMap, not to AssetMap. If the cast fails, frames is null and
        // each frame below is reported as missing.
        var frames = game.Map("cards") as CardMap;
        foreach (var rarity in Cards().Select(c => c.Card.rarity).Distinct().Order())
        {
            Check($"rarity {rarity}", "its card frame", frames?.GetFrameForRarity(rarity));
        }
        Check("gold", "its reward frame", frames?.goldFrame);
        Check("gems", "its reward frame", frames?.gemFrame);

        Assert.True(faults.Count == 0, $"{faults.Count} icons at fault:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_inline_pictures_of_prices_and_amounts_draw_from_a_sheet()
    {
        // Texts name no sheet of their own: without the default one a price reads "10 <sprite=5>".
        var sheet = Text.defaultSpriteSheet;
        Assert.NotNull(sheet);
        var used = new[] { 0, 1, 2, 3, 4, UIConfiguration.SpriteGold, UIConfiguration.SpriteGems, UIConfiguration.SpriteExperience };
        // The index is tested against the glyph count first, so a number beyond the sheet is
        // listed as blank instead of throwing.
        var blank = used.Where(i => i >= sheet.glyphs.Count || OneColour(sheet.texture, sheet.glyphs[i].rect)).ToList();
        Assert.True(blank.Count == 0, "no picture for <sprite=" + string.Join(">, <sprite=", blank) + ">");
    }

    /// <summary>
    /// An entity needs both components, since the asset id stands on GItem and the rarity on GCard.
    /// The filter is what makes the null-forgiving operators below hold.
    /// </summary>
    private IEnumerable<(Entity Entity, GCard Card, string Asset)> Cards() =>
        game.Entities.Where(e => e.GetComponent<GCard>() is not null && e.GetComponent<GItem>() is not null)
            .Select(e => (e, e.GetComponent<GCard>()!, e.GetComponent<GItem>()!.assetId));

    /// <summary>
    /// A chest without a GItem yields an empty id here, whereas Assets drops empty ids.
    /// </summary>
    private IEnumerable<string> ChestAssets() =>
        game.Entities.Where(IsChest).Select(e => e.GetComponent<GItem>()?.assetId ?? "").Distinct().Order(StringComparer.Ordinal);

    /// <summary>
    /// Some chests are known by their GCycleChest component and others only by their name being
    /// among the master loot names.
    /// </summary>
    private static bool IsChest(Entity e) => e.GetComponent<GCycleChest>() is not null || Registry.MasterLootNames.Contains(e.name);

    /// <summary>
    /// Entities without the component drop out, as do empty and repeated ids. The ordinal sort
    /// keeps the fault list in the same order from run to run.
    /// </summary>
    private IEnumerable<string> Assets<T>(Func<T, string> asset)
        where T : EntityComponent =>
        game.Entities.Select(e => e.GetComponent<T>()).OfType<T>().Select(asset).Where(a => a.Length > 0).Distinct().Order(StringComparer.Ordinal);

    /// <summary>
    /// A null map, a null config and a null picture all end as null, which Check reports as
    /// missing.
    /// </summary>
    private static Sprite? Entry(AssetMap? map, string id) => map?.GetItemConfig(id)?.picture;

    /// <summary>Notes a missing or flat picture; answers the picture's digest, or null when it is at fault.</summary>
    private string? Check(string who, string what, Sprite? picture)
    {
        // The order matters: null is ruled out before the texture is touched, and a released
        // texture before its pixels are read.
        string? fault = picture is null ? "missing"
            : picture.texture.IsReleased ? "released"
            : OneColour(picture.texture, picture.rect) ? "one colour, drawn like the missing-picture square"
            : null;
        if (fault is not null)
        {
            faults.Add($"{who}: {what} is {fault}");
            return null;
        }
        return Digest(picture!.texture, picture.rect);
    }

    // `area` counts rows from the bottom, as sprite rects do; the pixels count them from the top.
    private static bool OneColour(Texture texture, Rect area)
    {
        // Turns the area's rows round. In a texture 100 high, an area from y 10 to 30 covers pixel
        // rows 70 to 89, and its first pixel is taken from row 70.
        var first = texture.GetPixel((int)area.x, texture.Height - (int)area.yMax);
        for (int y = texture.Height - (int)area.yMax; y < texture.Height - (int)area.y; y++)
        {
            for (int x = (int)area.x; x < (int)area.xMax; x++)
            {
                if (!texture.GetPixel(x, y).Equals(first))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Hashes the four colour bytes of each pixel, row by row, so a change in one channel gives
    /// another digest. An area of 2 by 2 feeds 16 bytes.
    /// </summary>
    private static string Digest(Texture texture, Rect area)
    {
        var bytes = new List<byte>();
        for (int y = (int)area.y; y < (int)area.yMax; y++)
        {
            for (int x = (int)area.x; x < (int)area.xMax; x++)
            {
                var c = texture.GetPixel(x, y);
                bytes.AddRange([c.r, c.g, c.b, c.a]);
            }
        }
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()));
    }

    /// <summary>The looks of one kind of roster entry, by asset id, to find entries that look alike.</summary>
    private sealed class Looks(string kind)
    {
        private readonly Dictionary<string, string> byAsset = new(StringComparer.Ordinal);

        public int Count => byAsset.Count;

        public void Add(string asset, string? look)
        {
            if (look is not null)
            {
                // Keeps the first look of an asset, so two entities sharing an asset id count once
                // and are not reported as looking like each other.
                byAsset.TryAdd(asset, look);
            }
        }

        public void ReportShared(List<string> faults)
        {
            // A group of one is a look of its own. Three assets with one digest give a single
            // fault that names the three.
            foreach (var same in byAsset.GroupBy(p => p.Value).Where(g => g.Count() > 1))
            {
                faults.Add($"{kind}: {string.Join(", ", same.Select(p => p.Key).Order(StringComparer.Ordinal))} look the same");
            }
        }
    }
}
