/*
 * Draws cards through the static CardRenderer and checks their size, atlas slots, caching, upload
 * and pixels. The constructor empties the renderer, serves three card entities, builds the
 * renderer template and hands its view a card map; GetCard and GetPlayerCard then draw with that
 * view. Cache and atlases are static, so they are cleared both before and after a test. The view
 * keeps the state of the card drawn last, which some tests read after a draw.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.Meta;
using Halvern.Tests.Data;
using Halvern.Windows;
using static Halvern.Tests.Data.Fixtures;

namespace Halvern.Tests.Windows;

/// <summary>The card renderer over a headless host: real pixels from the CPU rasterizer, cards served by a fake library.</summary>
public sealed class CardRendererTests : IDisposable
{
    /// <summary>
    /// Indexed by rarity. The colours lie further apart than the tolerance of Near, so a frame
    /// pixel tells which rarity was drawn.
    /// </summary>
    private static readonly Color[] FrameColors = [new(0.4f, 0.5f, 0.6f, 1f), new(0.9f, 0.5f, 0.1f, 1f), new(0.6f, 0.3f, 0.8f, 1f), new(0.8f, 0.2f, 0.2f, 1f)];

    /// <summary>
    /// The screen height decides the card size: at 960 a card is 141x225, the last row of the size
    /// theory below.
    /// </summary>
    private readonly HeadlessHost host = new(540, 960);
    private readonly StaticDataScope data = new();
    private readonly CardRenderer renderer;

    public CardRendererTests()
    {
        // Cards and atlases left by an earlier test would otherwise answer from the cache, so they
        // go before anything is drawn.
        CardRenderer.Clear();
        data.Serve(Entity(401, "rifleman", Card(0), Item("Rifleman")), Entity(402, "lobber", Card(1), Item("Lobber")), Entity(403, "wasp", Card(2), Item("SparkWasp")));
        renderer = CardRendererTemplate.Build().GetComponent<CardRenderer>()!;
        renderer.cardView!.cardMap = Map();
    }

    private static readonly Color ArtColor = new(0.2f, 0.7f, 0.6f, 1f);

    // Art for the rifleman and the lobber; the wasp has none.
    private static CardMap Map()
    {
        // The art is one flat colour, so a pixel from inside the art area can be compared whatever
        // the scaling did.
        var art = new Texture(4, 4, "art");
        art.Fill((Color32)ArtColor);
        var picture = Sprite.Create(art);
        return new CardMap
        {
            rarityFrameColors = FrameColors,
            items = [new AssetMap.ItemConfig { id = "Rifleman", picture = picture }, new AssetMap.ItemConfig { id = "Lobber", picture = picture }],
        };
    }

    private static bool IsPlaceholder(Color32 c)
    {
        // Exact comparison with two texels of the placeholder texture. White is ruled out so that
        // a blank area does not count as the placeholder.
        var t = MissingPicture.Texture;
        return (c == t.GetPixel(0, 0) || c == t.GetPixel(2, 0)) && c != (Color32)Color.white;
    }

    public void Dispose()
    {
        // Teardown runs in the reverse order of setup: the renderer lets go of its atlases while
        // the data and the host still exist.
        CardRenderer.Clear();
        data.Dispose();
        host.Dispose();
    }

    // Pixels of a sprite counted from its lower-left corner.
    private static Color32 Pixel(Sprite sprite, float fx, float fy)
    {
        // The fractions run from 0 up to, but not including, 1; a 1 would land just past the
        // sprite. The sprite's rectangle counts y upwards while GetPixel counts rows from the top,
        // hence the flip: in a sprite filling a texture 225 high, a fraction of 0.95 gives y 213
        // and so row 11.
        var t = sprite.texture;
        int x = (int)(sprite.rect.x + (fx * sprite.rect.width));
        int y = (int)(sprite.rect.y + (fy * sprite.rect.height));
        return t.GetPixel(x, t.height - 1 - y);
    }

    private static (float, float) Size(Sprite sprite) => (sprite.rect.width, sprite.rect.height);

    /// <summary>
    /// Compares red, green and blue on the 0 to 255 scale and ignores alpha. A channel of 0.2 is
    /// 51, so 46 to 56 pass, which leaves room for rounding while drawing.
    /// </summary>
    private static bool Near(Color32 a, Color b) =>
        Math.Abs(a.r - (b.r * 255)) < 6 && Math.Abs(a.g - (b.g * 255)) < 6 && Math.Abs(a.b - (b.b * 255)) < 6;

    /// <summary>
    /// The full size of 300x480 holds from 2048 pixels up. Below that it is scaled by height / 2048
    /// and rounded up: 1080 gives 158.2 by 253.1, hence 159x254, and 960 gives 140.6 by exactly
    /// 225.
    /// </summary>
    [Theory]
    [InlineData(1080, 159, 254)]
    [InlineData(2048, 300, 480)]
    [InlineData(4096, 300, 480)]
    [InlineData(960, 141, 225)]
    public void The_card_shrinks_with_screens_under_2048_pixels(int screenHeight, int width, int height)
    {
        CardRenderer.GetDeviceCardSize(screenHeight, out int w, out int h);
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// With six slots an atlas, position 3 is the second column of the second row, at (50, 40).
    /// Position 8 is 6 + 2, so it goes to atlas 1, first column, second row, at (0, 40).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 50, 0)]
    [InlineData(3, 0, 50, 40)]
    [InlineData(4, 0, 0, 80)]
    [InlineData(7, 1, 50, 0)]
    [InlineData(8, 1, 0, 40)]
    public void Slots_fill_rows_from_the_lower_left_then_the_next_atlas(int position, int atlas, int x, int y)
    {
        // 3 rows of 2 slots of 50x40 in a 100x120 atlas: 6 a texture.
        var store = new CardRenderer.RenderAtlas(50, 40, 100, 120);
        Assert.Equal(6, store.countPerAtlas);
        Assert.Equal((atlas, x, y), store.SlotOrigin(position));
    }

    /// <summary>
    /// The last two rows are one pixel too narrow and one too low. A slot exactly as large as its
    /// atlas is accepted, as the next test relies on.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 100, 120)]
    [InlineData(50, -1, 100, 120)]
    [InlineData(50, 40, 49, 120)]
    [InlineData(50, 40, 100, 39)]
    public void A_slot_of_no_size_or_larger_than_its_atlas_is_refused(int sw, int sh, int aw, int ah)
    {
        var e = Assert.Throws<ArgumentException>(() => new CardRenderer.RenderAtlas(sw, sh, aw, ah));
        Assert.Equal("Invalid atlas size", e.Message);
    }

    [Fact]
    public void A_texture_of_another_size_than_the_slot_is_a_mismatch()
    {
        var store = new CardRenderer.RenderAtlas(50, 40, 50, 40);
        // A difference in width alone is enough for the refusal, although the height fits.
        var e = Assert.Throws<CardRenderer.RenderAtlas.AtlasMismatchException>(() => store.WriteTextureToAtlas(new RenderTexture(60, 40), -1));
        Assert.Equal("Source 60x40, on slot 50x40", e.Message);
        Assert.Equal((60, 40, 50, 40), (e.texWidth, e.texHeight, e.slotWidth, e.slotHeight));
    }

    [Fact]
    public void The_same_state_and_level_render_once_and_a_new_level_redraws_the_same_slot()
    {
        var card = new MetaCardsData.Card { staticId = 401, level = 2 };
        var first = CardRenderer.GetPlayerCard(card, CardView.CardState.Possesed);
        // The pass count stands for drawing work: if it has not moved after the second call, the
        // sprite came from the cache.
        int passes = host.Recorder.OffscreenPasses;
        var again = CardRenderer.GetPlayerCard(card, CardView.CardState.Possesed);
        Assert.Same(first, again);
        Assert.Equal(passes, host.Recorder.OffscreenPasses);

        // The same card object is changed in place, so the renderer has to notice the level, not a
        // new reference. It returns a new sprite over the same texture and rectangle, and the last
        // written position stays 0, so an upgrade uses up no further slot.
        card.level = 3;
        var upgraded = CardRenderer.GetPlayerCard(card, CardView.CardState.Possesed);
        Assert.NotSame(first, upgraded);
        Assert.True(host.Recorder.OffscreenPasses > passes);
        Assert.Same(first!.texture, upgraded!.texture);
        Assert.Equal(first.rect, upgraded.rect);
        Assert.Equal(0, CardRenderer.atlasManager.LastWrittenPostion);
    }

    [Fact]
    public void Plain_cards_cache_also_an_unknown_card_and_after_Clear_start_again_at_Card_Atlas_0()
    {
        // An id without data gives null but still takes a cache entry. It takes no atlas, which is
        // why the next card lands in Card_Atlas_0. Each card drawn here gets an atlas of its own.
        Assert.Null(CardRenderer.GetCard(999));
        Assert.Equal(1, CardRenderer.CachedCount);
        Assert.Equal("Card_Atlas_0", CardRenderer.GetCard(401)!.texture.Name);
        Assert.Equal("Card_Atlas_1", CardRenderer.GetCard(402)!.texture.Name);
        // Held across Clear to show that the texture is released. Sprites handed out earlier are
        // no use after that, so views must ask for new ones.
        var old = CardRenderer.GetCard(402)!.texture;

        CardRenderer.Clear();
        Assert.True(old.IsReleased);
        var next = CardRenderer.GetCard(403)!;
        Assert.Equal("Card_Atlas_0", next.texture.Name);
        Assert.Equal(0, CardRenderer.atlasManager.LastWrittenPostion);
    }

    [Fact]
    public void After_Clear_on_a_screen_of_another_height_cards_are_drawn_at_its_size_without_a_mismatch()
    {
        Assert.Equal((141f, 225f), Size(CardRenderer.GetCard(401)!));
        var log = new Engine.Diagnostics.RecordingLogSink();
        Engine.Diagnostics.Log.AddSink(log);
        try
        {
            // The size changes before Clear, so the atlases made afterwards take their slot size
            // from the new height: 159x254 at 1080.
            host.Screen.SetSize(675, 1080);
            CardRenderer.Clear();

            Assert.Equal((159f, 254f), Size(CardRenderer.GetCard(402)!));
            Assert.DoesNotContain(log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        }
        finally
        {
            // The log is process-wide; a sink left in place would go on recording during other
            // tests.
            Engine.Diagnostics.Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Many_cards_drawn_in_one_frame_are_uploaded_once_each_at_its_end()
    {
        var sprites = new[] { CardRenderer.GetCard(401)!, CardRenderer.GetCard(402)!, CardRenderer.GetCard(403)! };
        // The player's copy of the first card overwrites its own slot twice in the same frame.
        var card = new MetaCardsData.Card { staticId = 401, level = 0 };
        CardRenderer.GetPlayerCard(card, CardView.CardState.Possesed);
        card.level = 1;
        CardRenderer.GetPlayerCard(card, CardView.CardState.Possesed);
        // Five draws went into four atlases, the player's copy being drawn twice. Drawing only
        // marks an atlas dirty; the versions are noted before the step, so a rise of exactly one
        // shows a single upload each, also for the slot drawn twice.
        var textures = CardRenderer.atlasManager.atlases.ToArray();
        var versions = textures.Select(t => t.Version).ToArray();
        Assert.True(CardRenderer.atlasManager.ShouldApply);
        Assert.Equal(4, CardRenderer.atlasManager.dirtyAtlases.Count);

        host.Step();

        Assert.False(CardRenderer.atlasManager.ShouldApply);
        Assert.Equal(versions.Select(v => v + 1), textures.Select(t => t.Version));
        Assert.Equal(sprites.Length + 1, textures.Length);
    }

    [Theory]
    [InlineData(401, 0, true)]
    [InlineData(402, 1, true)]
    [InlineData(403, 2, false)]
    public void A_card_shows_its_rarity_frame_and_its_art_or_the_placeholder(ulong id, int rarity, bool hasArt)
    {
        // The point at 0.03 of the width lies on the frame and the one at (0.2, 0.3) on the art.
        // The wasp's item is missing from the map, so its art area shows the placeholder.
        var sprite = CardRenderer.GetCard(id)!;
        Assert.True(Near(Pixel(sprite, 0.03f, 0.5f), FrameColors[rarity]), $"frame pixel {Pixel(sprite, 0.03f, 0.5f)}");
        var art = Pixel(sprite, 0.2f, 0.3f);
        Assert.True(hasArt ? Near(art, ArtColor) : IsPlaceholder(art), $"art pixel {art}");
    }

    [Fact]
    public void Cards_drawn_before_the_map_arrives_show_the_placeholder_then_their_art_in_the_same_sprites()
    {
        // Without a map the view has no picture for either card, so both the plain and the
        // player's card are first cached with the placeholder.
        renderer.cardView!.cardMap = null;
        var plain = CardRenderer.GetCard(401)!;
        var owned = CardRenderer.GetPlayerCard(new MetaCardsData.Card { staticId = 402, level = 1 }, CardView.CardState.Possesed)!;
        Assert.True(IsPlaceholder(Pixel(plain, 0.2f, 0.3f)), $"plain art pixel {Pixel(plain, 0.2f, 0.3f)}");
        Assert.True(IsPlaceholder(Pixel(owned, 0.2f, 0.3f)), $"owned art pixel {Pixel(owned, 0.2f, 0.3f)}");

        renderer.cardView.cardMap = Map();
        // Redraws plain and player's cards alike into the slots they already hold, so callers need
        // not fetch their sprites again.
        CardRenderer.RefreshAllCards();

        // The views keep the sprites they were given: the slots behind them now hold the art.
        Assert.Same(plain, CardRenderer.GetCard(401));
        Assert.True(Near(Pixel(plain, 0.2f, 0.3f), ArtColor), $"plain art pixel {Pixel(plain, 0.2f, 0.3f)}");
        Assert.True(Near(Pixel(owned, 0.2f, 0.3f), ArtColor), $"owned art pixel {Pixel(owned, 0.2f, 0.3f)}");
    }

    [Fact]
    public void A_card_the_map_has_no_art_for_is_named_in_one_warning()
    {
        // Names already warned about are remembered beyond one test, so an earlier draw of the
        // wasp could have used up its warning.
        MissingPicture.ResetWarnings();
        var log = new Engine.Diagnostics.RecordingLogSink();
        Engine.Diagnostics.Log.AddSink(log);
        try
        {
            CardRenderer.GetCard(403);
            CardRenderer.GetPlayerCard(new MetaCardsData.Card { staticId = 403, level = 1 }, CardView.CardState.Possesed);
            CardRenderer.GetCard(401);
        }
        finally
        {
            Engine.Diagnostics.Log.RemoveSink(log);
        }
        // The wasp is drawn twice, once plain and once as a player's card, yet warns once; the
        // rifleman has art and adds nothing.
        var warning = Assert.Single(log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning && l.Message.Contains("picture", StringComparison.Ordinal));
        Assert.Contains("'SparkWasp'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_locked_card_is_grey_with_its_lock_and_never_shows_energy_or_level()
    {
        var sprite = CardRenderer.GetPlayerCard(new MetaCardsData.Card { staticId = 402, level = 1 }, CardView.CardState.Locked)!;
        Assert.True(Near(Pixel(sprite, 0.03f, 0.5f), CardViewRenderer.LockedGrey), $"frame pixel {Pixel(sprite, 0.03f, 0.5f)}");
        // The art is multiplied by the grey and keeps its own hue, whereas the frame pixel above
        // is the grey itself.
        Assert.True(Near(Pixel(sprite, 0.2f, 0.3f), ArtColor * CardViewRenderer.LockedGrey), $"art pixel {Pixel(sprite, 0.2f, 0.3f)}");
        // The padlock covers the art's middle (its fill or its dark rim, by the card's size).
        Assert.False(Near(Pixel(sprite, 0.5f, 0.5f), ArtColor * CardViewRenderer.LockedGrey), $"lock pixel {Pixel(sprite, 0.5f, 0.5f)}");
        // The view still holds the locked card, so its groups can be checked directly: energy and
        // level are hidden by alpha, while the league object stays active.
        var view = renderer.cardView!;
        Assert.Same(Halvern.Economy.ChestSlotDecorations.SpriteOf(Halvern.Economy.ChestSlotWidget.SlotState.Locked), view.lockFlag!.sprite);
        Assert.Equal(0f, view.energyGroup!.alpha);
        Assert.Equal(0f, view.levelGroup!.alpha);
        Assert.True(view.league!.gameObject.activeSelf);
    }

    [Fact]
    public void An_owned_card_shows_its_energy_and_level_and_the_highest_level_reads_max()
    {
        var sprite = CardRenderer.GetPlayerCard(new MetaCardsData.Card { staticId = 401, level = 0 }, CardView.CardState.Possesed)!;
        var view = renderer.cardView!;
        Assert.Equal(1f, view.energyGroup!.alpha);
        Assert.Equal(1f, view.levelGroup!.alpha);
        Assert.True(Near(Pixel(sprite, 0.05f, 0.95f), CardRendererTemplate.EnergyFill), $"energy pixel {Pixel(sprite, 0.05f, 0.95f)}");
        // The texts and the ladder are process-wide; the level reads whichever of the two its level is under them.
        var id = 0 >= Halvern.StaticData.StaticData.GetCardMaxLevel(0) ? "card_level_max" : "card_level";
        // The number filled in is 1 for a stored level of 0: levels count from zero but are shown
        // from one.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Kestrune.Localisation.Localisation.GetLocaleText("gui", id, "text"), 1), view.level!.text);

        // A level of 99 is beyond the ladder and still reads as the maximum.
        CardRenderer.GetPlayerCard(new MetaCardsData.Card { staticId = 401, level = 99 }, CardView.CardState.Possesed);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "card_level_max", "text"), view.level.text);
    }
}
