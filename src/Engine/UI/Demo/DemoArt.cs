using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI.Demo;

/// <summary>Pictures made in code for the demo screens: a framed panel for nine slicing and a sheet of icons.</summary>
public static class DemoArt
{
    /// <summary>A 48 x 48 panel with a 12 pixel dark frame and rounded-looking corners; borders 12 on every side.</summary>
    public static Sprite Panel(Color32 fill, Color32 frame)
    {
        const int size = 48, border = 12;
        var t = new Texture(size, size, "demo panel");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int dx = Math.Min(x, size - 1 - x), dy = Math.Min(y, size - 1 - y);
                bool corner = dx + dy < 4;
                bool edge = dx < border / 2 || dy < border / 2;
                t.SetPixel(x, y, corner ? new Color32(0, 0, 0, 0) : edge ? frame : fill);
            }
        }
        t.Apply();
        return new Sprite(t, new Rect(0, 0, size, size), new System.Numerics.Vector2(0.5f, 0.5f)) { border = new System.Numerics.Vector4(border) };
    }

    /// <summary>A sheet of four 32 x 32 icons (a coin, a gem, a heart, a star) in one row.</summary>
    public static TextSpriteSheet Icons()
    {
        var t = new Texture(128, 32, "demo icons");
        Color32[] colors = { new(250, 200, 40, 255), new(60, 200, 240, 255), new(230, 60, 80, 255), new(250, 240, 120, 255) };
        for (int i = 0; i < 4; i++)
        {
            for (int y = 0; y < 32; y++)
            {
                for (int x = 0; x < 32; x++)
                {
                    float dx = x - 15.5f, dy = y - 15.5f;
                    bool inside = i switch
                    {
                        0 => (dx * dx) + (dy * dy) < 14 * 14,
                        1 => MathF.Abs(dx) + MathF.Abs(dy) < 15,
                        2 => ((dx * dx) + (dy * dy) < 13 * 13) && dy < 10,
                        _ => MathF.Abs(dx) < 14 && MathF.Abs(dy) < 5 || MathF.Abs(dy) < 14 && MathF.Abs(dx) < 5,
                    };
                    t.SetPixel((i * 32) + x, y, inside ? colors[i] : new Color32(0, 0, 0, 0));
                }
            }
        }
        t.Apply();
        var rects = new Rect[4];
        for (int i = 0; i < 4; i++)
        {
            rects[i] = new Rect(i * 32, 0, 32, 32);
        }
        return new TextSpriteSheet(t, rects, "demo icons");
    }
}
