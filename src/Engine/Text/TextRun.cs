using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// One line of text at one pixel size, laid out when its text, font or size changes (or its atlas grows) and emitted
/// as glyph quads from the cached layout, so drawing an unchanged run allocates nothing. Glyphs land on whole pixels.
/// </summary>
public sealed class TextRun
{
    private Font font;
    private int pixelSize;
    private string text = "";
    private Placed[] placed = new Placed[16];
    private int placedCount;
    private FontAtlas? atlas;
    private int layoutGeneration = -1;
    private bool dirty = true;
    private float width;

    public TextRun(Font font, int pixelSize, string text = "")
    {
        this.font = font ?? throw new ArgumentNullException(nameof(font));
        this.pixelSize = pixelSize;
        this.text = text ?? "";
        _ = font.GetAtlas(pixelSize);
    }

    public Font Font
    {
        get => font;
        set
        {
            if (!ReferenceEquals(font, value))
            {
                font = value ?? throw new ArgumentNullException(nameof(value));
                dirty = true;
            }
        }
    }

    public int PixelSize
    {
        get => pixelSize;
        set
        {
            if (pixelSize != value)
            {
                _ = font.GetAtlas(value);
                pixelSize = value;
                dirty = true;
            }
        }
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                dirty = true;
            }
        }
    }

    /// <summary>Pen advance of the whole line in pixels.</summary>
    public float Width
    {
        get
        {
            EnsureLayout();
            return width;
        }
    }

    /// <summary>Glyphs with ink in the current layout.</summary>
    public int QuadCount
    {
        get
        {
            EnsureLayout();
            return placedCount;
        }
    }

    /// <summary>Sum of advances of <paramref name="line"/> at <paramref name="pixelSize"/>; control characters advance nothing.</summary>
    public static float Measure(Font font, ReadOnlySpan<char> line, float pixelSize)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            if (!System.Text.Rune.IsControl(rune))
            {
                w += font.GetAdvance(rune.Value, pixelSize);
            }
        }
        return w;
    }

    /// <summary>Emits the glyph quads with the pen starting at <paramref name="baselineStart"/> (screen pixels, origin bottom-left).</summary>
    public void Emit(RenderList list, Vector2 baselineStart, Color32 color)
    {
        EnsureLayout();
        var tex = atlas!.Texture;
        float ox = MathF.Round(baselineStart.X), oy = MathF.Round(baselineStart.Y);
        for (int i = 0; i < placedCount; i++)
        {
            ref readonly var p = ref placed[i];
            float x0 = ox + p.min.X, y0 = oy + p.min.Y, x1 = x0 + p.size.X, y1 = y0 + p.size.Y;
            list.AddQuad(tex, null, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), p.uv, color);
        }
    }

    private void EnsureLayout()
    {
        var current = font.GetAtlas(pixelSize);
        if (!dirty && ReferenceEquals(current, atlas) && layoutGeneration == current.Generation)
        {
            return;
        }
        atlas = current;
        atlas.RequestCharacters(text);
        layoutGeneration = atlas.Generation;
        placedCount = 0;
        float pen = 0;
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            if (!atlas.TryGetGlyph(rune.Value, out var g))
            {
                continue;
            }
            if (g.size.X > 0)
            {
                if (placedCount == placed.Length)
                {
                    Array.Resize(ref placed, placed.Length * 2);
                }
                placed[placedCount++] = new Placed { min = new Vector2(MathF.Round(pen) + g.offset.X, g.offset.Y), size = g.size, uv = g.uv };
            }
            pen += g.advance;
        }
        width = pen;
        dirty = false;
    }

    private struct Placed
    {
        public Vector2 min;
        public Vector2 size;
        public Rect uv;
    }
}
