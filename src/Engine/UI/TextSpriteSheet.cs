using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The one sprite sheet a text's &lt;sprite=N&gt; tags draw from: glyph N is the N-th rect (pixels, origin
/// bottom-left) of the texture. A sprite is as tall as the font size times <see cref="scale"/> times its own scale.
/// </summary>
public sealed class TextSpriteSheet
{
    public TextSpriteSheet(Texture texture, IReadOnlyList<Rect> rects, string name = "")
    {
        this.texture = texture;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
        var list = new List<Glyph>(rects.Count);
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.width <= 0 || r.height <= 0 || r.xMin < 0 || r.yMin < 0 || r.xMax > texture.Width || r.yMax > texture.Height)
            {
                throw new ArgumentException($"sprite sheet '{Name}': glyph {i} rect {r} lies outside the {texture.Width}x{texture.Height} texture or is empty", nameof(rects));
            }
            list.Add(new Glyph { rect = r, scale = 1f });
        }
        glyphs = list;
        lock (live)
        {
            live.RemoveAll(static w => !w.TryGetTarget(out _));
            live.Add(new WeakReference<TextSpriteSheet>(this));
        }
    }

    private static readonly List<WeakReference<TextSpriteSheet>> live = new();

    /// <summary>Every sheet still in memory, whether a text uses it or not (for settings that adjust all of them).</summary>
    public static List<TextSpriteSheet> Loaded()
    {
        lock (live)
        {
            var sheets = new List<TextSpriteSheet>(live.Count);
            foreach (var w in live)
            {
                if (w.TryGetTarget(out var sheet))
                {
                    sheets.Add(sheet);
                }
            }
            return sheets;
        }
    }

    public struct Glyph
    {
        public Rect rect;
        public float scale;
    }

    public string Name { get; }

    public Texture texture { get; }

    public List<Glyph> glyphs { get; }

    /// <summary>Scales every sprite of the sheet against the font size.</summary>
    public float scale { get; set; } = 1f;

    /// <summary>Scales one sprite.</summary>
    public void SetGlyphScale(int index, float glyphScale)
    {
        var g = glyphs[index];
        g.scale = glyphScale;
        glyphs[index] = g;
    }

    public Rect GetUV(int index)
    {
        var r = glyphs[index].rect;
        return new Rect(r.x / texture.Width, r.y / texture.Height, r.width / texture.Width, r.height / texture.Height);
    }
}
