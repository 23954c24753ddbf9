using Halvern.UI.Chest;
using Halvern.Windows;

namespace Halvern.Tests.Windows;

/// <summary>
/// The pictures of amounts come from the skin: the text sprites in their numbered order, the same signs beside the
/// counters and, for a reward of gold or gems, a heap of it rather than the small sign a price shows.
/// </summary>
public sealed class ResourceSpriteSheetTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Texts_draw_the_skins_signs_in_their_order_and_rewards_show_a_heap()
    {
        var sheet = ResourceSpriteSheet.Shared;
        Assert.Equal(8, sheet.glyphs.Count);
        var gold = ResourceSpriteSheet.ItemPicture(UIConfiguration.GoldId)!;
        var gems = ResourceSpriteSheet.ItemPicture(UIConfiguration.GemsId)!;
        Assert.Same(sheet.texture, gold.texture);
        // The heaps are drawn twice the size of the signs; without the skin a reward would show the sign itself.
        Assert.True(gold.rect.width == sheet.glyphs[UIConfiguration.SpriteGold].rect.width * 2 && gold.rect != gems.rect, "a reward shows the sign, not a heap");
        // Each glyph is its own picture: a wrong order or name would show one sign for another.
        var texture = sheet.texture;
        var signs = sheet.glyphs.Select(g => Enumerable.Range(0, (int)g.rect.width).Select(x => texture.GetPixel((int)g.rect.x + x, texture.Height - (int)g.rect.yMax + ((int)g.rect.height / 2))).ToArray()).ToList();
        Assert.Equal(signs.Count, signs.Select(s => string.Join(",", s)).Distinct().Count());
        // An "sd" build halves the text sheets made for full size; these come from the variant's own archive.
        var before = sheet.glyphs[UIConfiguration.SpriteGold].rect;
        Assert.False(GraphicSettings.Halve(sheet));
        Assert.Equal(before, sheet.glyphs[UIConfiguration.SpriteGold].rect);
        // A counter shows the sign, as a price does.
        Assert.Equal(sheet.glyphs[UIConfiguration.SpriteGems].rect, ResourceSpriteSheet.Sign(UIConfiguration.GemsId)!.rect);
        Assert.Null(ResourceSpriteSheet.ItemPicture(UIConfiguration.MedalsId));
    }
}
