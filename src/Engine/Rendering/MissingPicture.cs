using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What shows where a picture is missing: a muted checker that reads as "no picture here" rather than as a white box,
/// with one warning per missing picture naming it. A released texture that is still drawn shows it too.
/// </summary>
public static class MissingPicture
{
    private const int Size = 8;
    private static readonly Color32 Dark = new(58, 63, 75, 255);
    private static readonly Color32 Light = new(88, 94, 110, 255);
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private static readonly HashSet<int> warnedTextures = new();
    private static readonly object gate = new();
    private static Texture? texture;
    private static Sprite? sprite;

    /// <summary>The placeholder's texture (made on first use; never released).</summary>
    public static Texture Texture
    {
        get
        {
            if (texture is null)
            {
                var t = new Texture(Size, Size, "MissingPicture") { FilterMode = FilterMode.Point };
                for (int y = 0; y < Size; y++)
                {
                    for (int x = 0; x < Size; x++)
                    {
                        t.SetPixel(x, y, ((x / 2) + (y / 2)) % 2 == 0 ? Dark : Light);
                    }
                }
                texture = t;
            }
            return texture;
        }
    }

    /// <summary>The placeholder as a sprite over the whole texture.</summary>
    public static Sprite Sprite => sprite ??= new Sprite(Texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100f, "MissingPicture");

    /// <summary><paramref name="picture"/>, or the placeholder with one warning naming <paramref name="what"/> when there is none.</summary>
    public static Sprite Or(Sprite? picture, string what)
    {
        if (picture is not null)
        {
            return picture;
        }
        Warn(what);
        return Sprite;
    }

    /// <summary>Logs that <paramref name="what"/> has no picture, once for the life of the process.</summary>
    public static void Warn(string what)
    {
        lock (gate)
        {
            if (!warned.Add(what))
            {
                return;
            }
        }
        Log.Warning($"the picture {what} is missing; a placeholder shows instead");
    }

    /// <summary>The texture to draw for <paramref name="drawn"/>: itself while alive, the placeholder once it was released.</summary>
    public static Texture? Substitute(Texture? drawn)
    {
        if (drawn is not { IsReleased: true })
        {
            return drawn;
        }
        bool first;
        lock (gate)
        {
            // Keyed by id: the name is only formatted once, not every frame the texture is drawn.
            first = warnedTextures.Add(drawn.Id);
        }
        if (first)
        {
            Log.Warning($"the picture '{drawn.Name}' (texture #{drawn.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)}) was released while still drawn; a placeholder shows instead");
        }
        return Texture;
    }

    /// <summary>Forgets which pictures were warned about (tests).</summary>
    public static void ResetWarnings()
    {
        lock (gate)
        {
            warned.Clear();
            warnedTextures.Clear();
        }
    }
}
