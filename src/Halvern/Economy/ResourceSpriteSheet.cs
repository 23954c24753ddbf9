using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;

namespace Halvern.UI.Chest;

/// <summary>
/// The inline pictures of prices and amounts ("&lt;sprite=N&gt;" in a text): 0 to 4 the card rarities, 5 gold, 6 gems,
/// 7 experience, and the reward pictures of gold and gems (a heap of each), read once from the skin archive; plain
/// shapes drawn in code where the skin is missing.
/// </summary>
public static class ResourceSpriteSheet
{
    public const int Size = 32;

    /// <summary>The skin's pictures: the sheet's glyphs in order, then the piles of gold and gems.</summary>
    public static readonly string[] Pictures =
        ["res_common", "res_rare", "res_epic", "res_unique", "res_hero", "res_gold", "res_gems", "res_xp", "pile_gold", "pile_gems"];

    private static readonly Color32[] Colors =
    [
        new(170, 176, 186, 255), // common
        new(245, 150, 45, 255), // rare
        new(170, 80, 220, 255), // epic
        new(50, 200, 185, 255), // legendary
        new(245, 205, 50, 255), // hero
        new(250, 196, 40, 255), // gold
        new(236, 70, 150, 255), // gems
        new(70, 150, 245, 255), // experience
    ];

    private static TextSpriteSheet? shared;
    private static Rect[]? piles;
    private static Sprite?[]? icons;

    // Whether the sheet holds the plain shapes, and the host that had no skin then: another host may have one.
    private static bool plain;
    private static Engine.Hosting.EngineHost? plainFor;

    /// <summary>The sheet, made on first use (again for a new host while the skin was missing).</summary>
    public static TextSpriteSheet Shared
    {
        get
        {
            var host = Engine.Hosting.EngineHost.Current;
            if (shared is null || (plain && host is not null && !ReferenceEquals(host, plainFor)))
            {
                icons = null;
                piles = null;
                shared = Read();
                plain = shared is null;
                plainFor = host;
                shared ??= Draw();
            }
            return shared;
        }
    }

    /// <summary>The reward picture of gold or gems (a heap of it) as a sprite; null for any other item.</summary>
    public static Sprite? ItemPicture(ulong itemId) => Picture(itemId, heap: true);

    /// <summary>The sign of gold or gems a text shows beside an amount, as a sprite (for a counter); null for any other item.</summary>
    public static Sprite? Sign(ulong itemId) => Picture(itemId, heap: false);

    private static Sprite? Picture(ulong itemId, bool heap)
    {
        var icon = itemId == UIConfiguration.GoldId ? UIConfiguration.SpriteGold : itemId == UIConfiguration.GemsId ? UIConfiguration.SpriteGems : -1;
        if (icon < 0)
        {
            return null;
        }
        var sheet = Shared;
        icons ??= new Sprite?[2 * Colors.Length];
        var rect = heap && piles is not null ? piles[icon == UIConfiguration.SpriteGold ? 0 : 1] : sheet.glyphs[icon].rect;
        return icons[(heap ? Colors.Length : 0) + icon] ??= new Sprite(sheet.texture, rect, new System.Numerics.Vector2(0.5f, 0.5f));
    }

    private static TextSpriteSheet? Read()
    {
        if (UiSkin.LoadPictures(Pictures, "resource icons") is not { } found)
        {
            return null;
        }
        var (texture, rects) = found;
        piles = rects[Colors.Length..];
        var sheet = new TextSpriteSheet(texture, rects[..Colors.Length], "resource icons");
        // Read from the variant's own archive: an "sd" build's pictures are half size already.
        GraphicSettings.KeepSize(sheet);
        return sheet;
    }

    /// <summary>Gives <paramref name="text"/> the sheet when it has none of its own.</summary>
    public static Text Use(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.spriteSheet ??= Shared;
        return text;
    }

    private static TextSpriteSheet Draw()
    {
        var t = new Texture(Size * Colors.Length, Size, "resource icons");
        var clear = new Color32(0, 0, 0, 0);
        var rim = new Color32(40, 30, 20, 255);
        for (int i = 0; i < Colors.Length; i++)
        {
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    float dx = x - 15.5f, dy = y - 15.5f;
                    float d = Shape(i, dx, dy);
                    t.SetPixel((i * Size) + x, y, d < 0.82f ? Colors[i] : d < 1f ? rim : clear);
                }
            }
        }
        t.Apply();
        var rects = new Rect[Colors.Length];
        for (int i = 0; i < rects.Length; i++)
        {
            rects[i] = new Rect(i * Size, 0, Size, Size);
        }
        return new TextSpriteSheet(t, rects, "resource icons");
    }

    // Below 1 inside the shape: rarities and gems are diamonds, gold a coin, experience a star-like cross.
    private static float Shape(int icon, float dx, float dy) => icon switch
    {
        5 => MathF.Sqrt((dx * dx) + (dy * dy)) / 15f,
        7 => Math.Min(Math.Max(MathF.Abs(dx) / 6f, MathF.Abs(dy) / 15f), Math.Max(MathF.Abs(dx) / 15f, MathF.Abs(dy) / 6f)),
        _ => (MathF.Abs(dx) / 12f) + (MathF.Abs(dy) / 15f),
    };
}
