/*
 * Feeds small JSON templates to AssetMapReader and checks the asset map or card map that comes
 * back. Each template is built in memory and read with a resolver that looks picture references up
 * in a fixed dictionary or finds none. The tests then query the map by item id, rarity or resource
 * id, including values it has no entry for. Malformed templates must end in a FormatException
 * whose text begins with the template name and the path of the bad key.
 */
using System.Text;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

public sealed class AssetMapTests
{
    /// <summary>
    /// Splices the builder key into the given object by trimming it and dropping its opening brace:
    /// `{ "items": 3 }` with assetMap becomes `{"builder": "assetMap",  "items": 3 }`. The
    /// properties must start with a brace and hold at least one key, or the text ends up with a
    /// dangling comma.
    /// </summary>
    private static TemplateAsset Template(string builder, string properties) =>
        TemplateAsset.Parse("cards", Encoding.UTF8.GetBytes($"{{\"builder\": \"{builder}\", " + properties.Trim()[1..]), "test");

    private static readonly Dictionary<string, Sprite> Pictures = new()
    {
        ["ui/icons:a"] = Sprite.Create(new Texture(4, 4, "a")),
        ["ui/icons:b"] = Sprite.Create(new Texture(4, 4, "b")),
        ["ui/frames:common"] = Sprite.Create(new Texture(4, 4, "common")),
        ["ui/frames:gold"] = Sprite.Create(new Texture(4, 4, "gold")),
        ["ui/frames:gem"] = Sprite.Create(new Texture(4, 4, "gem")),
    };

    /// <summary>
    /// The arrays differ in length (two colours, one frame colour, one frame, no mask), so a single
    /// rarity can hit one array and miss another. The cast holds because the cardMap builder yields
    /// a CardMap.
    /// </summary>
    private static CardMap Cards() => (CardMap)AssetMapReader.Read(Template("cardMap", """
        { "items": [ { "id": "xyz", "picture": "ui/icons:a" }, { "id": "xyz", "picture": "ui/icons:b" }, { "id": "gone", "picture": "ui/icons:none" } ],
          "rarityColors": ["#ff0000", "#00ff00"], "rarityFrameColors": ["#0000ff"],
          "rarityFrames": ["ui/frames:common"], "rarityMasks": [],
          "goldFrame": "ui/frames:gold", "gemFrame": "ui/frames:gem" }
        """), r => Pictures.GetValueOrDefault(r));

    [Fact]
    public void The_first_entry_of_an_id_wins_and_its_text_ids_follow_the_id()
    {
        var map = Cards();
        var item = map.GetItemConfig("xyz")!;
        Assert.Equal("a", item.picture!.name);
        Assert.Equal(("xyz_name", "xyz_desc"), (item.NameLocId, item.DescLocId));
        // This entry exists but its picture reference resolves to nothing, so the item is returned
        // without a picture. The lookups below find no item at all; ids are case-sensitive.
        Assert.Null(map.GetItemConfig("gone")!.picture);
        Assert.Null(map.GetItemConfig("XYZ"));
        Assert.Null(map.GetItemConfig(""));
        Assert.Null(map.GetItemConfig(null));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_rarity_outside_the_arrays_gives_black_or_nothing(int rarity)
    {
        // Rarity 1 is past the single frame and frame colour but still inside the two rarity
        // colours, so only that lookup answers, with green.
        var map = Cards();
        Assert.Equal(Color.black, map.GetFrameColorForRarity(rarity));
        Assert.Null(map.GetFrameForRarity(rarity));
        Assert.Null(map.GetMaskForRarity(0));
        Assert.Equal(rarity == 1 ? new Color(0, 1, 0, 1) : Color.black, map.GetColorForRarity(rarity));
        Assert.Null(new CardMap().GetFrameForRarity(0));
    }

    [Fact]
    public void The_ends_of_the_arrays_answer()
    {
        var map = Cards();
        Assert.Equal(new Color(0, 0, 1, 1), map.GetFrameColorForRarity(0));
        Assert.Equal("common", map.GetFrameForRarity(0)!.name);
        Assert.Equal(new Color(0, 1, 0, 1), map.GetColorForRarity(1));
    }

    [Theory]
    [InlineData(51ul, "gold")]
    [InlineData(112ul, "gem")]
    [InlineData(999999ul, "gem")]
    public void Gold_gets_the_gold_frame_and_anything_else_the_gem_frame(ulong id, string frame) =>
        Assert.Equal(frame, Cards().GetFrameForResource(id)!.name);

    [Theory]
    [InlineData("assetMap", "{ \"items\": 3 }", "template 'cards'.items: must be an array")]
    [InlineData("assetMap", "{ \"items\": [ { \"picture\": \"a\" } ] }", "template 'cards'.items[0]: an entry is an object with an \"id\"")]
    [InlineData("cardMap", "{ \"rarityColors\": [\"red\"] }", "template 'cards'.rarityColors[0]: 'red' is not a colour")]
    [InlineData("cardMap", "{ \"goldFrame\": 4 }", "template 'cards'.goldFrame: must be a text")]
    public void A_malformed_map_names_the_template_and_the_key(string builder, string properties, string message)
    {
        // The resolver finds no picture here, so the exception has to come from the template's
        // shape.
        var e = Assert.Throws<FormatException>(() => AssetMapReader.Read(Template(builder, properties), _ => null));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plain_asset_map_is_not_a_card_map()
    {
        using var host = new HeadlessHost();
        var map = AssetMapReader.Read(Template("assetMap", "{ \"items\": [ { \"id\": \"q\", \"picture\": \"ui/icons:b\" } ] }"), r => Pictures.GetValueOrDefault(r));
        Assert.IsNotType<CardMap>(map);
        Assert.Single(map.GetItems());
    }
}
