using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;

namespace Halvern.UI.Chest;

/// <summary>
/// The inline pictures of prices and amounts ("&lt;sprite=N&gt;" in a text): 0 to 4 the card rarities, 5 gold, 6 gems,
/// 7 experience, drawn once in code.
/// </summary>
public static class ResourceSpriteSheet
{
    public const int Size = 32;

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
    private static Sprite?[]? icons;

    /// <summary>The sheet, made on first use.</summary>
    public static TextSpriteSheet Shared => shared ??= Draw();

    /// <summary>The picture of gold or gems as a sprite; null for any other item.</summary>
    public static Sprite? ItemPicture(ulong itemId)
    {
        var icon = itemId == UIConfiguration.GoldId ? UIConfiguration.SpriteGold : itemId == UIConfiguration.GemsId ? UIConfiguration.SpriteGems : -1;
        if (icon < 0)
        {
            return null;
        }
        icons ??= new Sprite?[Colors.Length];
        var sheet = Shared;
        return icons[icon] ??= new Sprite(sheet.texture, new Rect(icon * Size, 0, Size, Size), new System.Numerics.Vector2(0.5f, 0.5f));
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
