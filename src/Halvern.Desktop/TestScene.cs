/*
 * Builds the engine test scene on fixed coordinates from TestSceneLayout. Build sets up an
 * orthographic camera whose scale matches the layout's pixels, then passes textures computed pixel
 * by pixel to AddSprite, which converts each screen rectangle into a world position and size. The
 * overlay component added last draws the remaining shapes and text in screen space.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvern.Desktop;

/// <summary>
/// What the window shows until the game's shell exists: a camera, sprites from textures made in code, filled shapes,
/// a line of TrueType text and a marker that follows the pointer.
/// </summary>
public static class TestScene
{
    public static void Build(EngineHost host)
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        // Orthographic size is half the view height in world units: 960 / 2 / 100 = 4.8, so at the
        // default window size one unit covers 100 pixels.
        cam.orthographicSize = TestSceneLayout.Height / 2f / TestSceneLayout.PixelsPerUnit;
        cam.backgroundColor = TestSceneLayout.Background;
        camObject.transform.position = new Vector3(0, 0, -10);

        AddSprite("Checker", Checker(64, 8), TestSceneLayout.Checker);
        AddSprite("Disc", Disc(128), TestSceneLayout.Disc);
        AddSprite("Quadrants", Quadrants(48), TestSceneLayout.Quadrants);
        // The spinner sets only the local rotation, so the square turns in place about the
        // position AddSprite gave it.
        AddSprite("Spinner", Square(80, new Color32(200, 120, 255, 255)), TestSceneLayout.Spinner).AddComponent<Spinner>();

        new GameObject("Overlay").AddComponent<TestOverlay>();
    }

    /// <summary>
    /// Only the rectangle's width sets the scale, so texture and rectangle need the same
    /// proportions. The 64-pixel checker in a 100-pixel rectangle gets 64 pixels per unit, hence
    /// one world unit, or 100 screen pixels.
    /// </summary>
    private static GameObject AddSprite(string name, Texture texture, Rect screen)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        // One texture pixel per screen pixel: the sprite covers exactly its layout rectangle.
        sr.sprite = Sprite.Create(texture, TestSceneLayout.PixelsPerUnit * texture.Width / screen.width);
        var c = screen.center;
        // Layout pixels start at the bottom-left but the camera looks at the world origin, so half
        // the screen is subtracted first: the checker's centre (150, 720) becomes (-1.2, 2.4).
        go.transform.position = new Vector3((c.X - (TestSceneLayout.Width / 2f)) / TestSceneLayout.PixelsPerUnit, (c.Y - (TestSceneLayout.Height / 2f)) / TestSceneLayout.PixelsPerUnit, 0);
        return go;
    }

    private static Texture Checker(int size, int cells)
    {
        var t = new Texture(size, size, "checker") { FilterMode = FilterMode.Point };
        // Integer division, 64 / 8 = 8 pixels a cell; more cells than pixels would give 0 and make
        // the divisions below throw.
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? new Color32(220, 40, 40, 255) : new Color32(245, 245, 245, 255));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture Disc(int size)
    {
        var t = new Texture(size, size, "disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Opaque up to one pixel inside the radius, then fading to 0 at the rim: with r =
                // 64, a distance of 63.5 gives 0.5.
                float alpha = Math.Clamp(r - d, 0f, 1f);
                // Falls from 1 at the centre to 0.5 at the rim, and stays positive even in the
                // transparent corners, so the byte casts get no negative value.
                float shade = 1f - (0.5f * d / r);
                t.SetPixel(x, y, new Color32((byte)(40 * shade), (byte)(120 * shade), (byte)(255 * shade), (byte)(255 * alpha)));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture Quadrants(int size)
    {
        var t = new Texture(size, size, "quadrants") { FilterMode = FilterMode.Point };
        int half = size / 2;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Row 0 is the top of a texture.
                t.SetPixel(x, y, (x < half, y < half) switch
                {
                    (true, true) => TestSceneLayout.QuadrantTopLeft,
                    (false, true) => TestSceneLayout.QuadrantTopRight,
                    (true, false) => TestSceneLayout.QuadrantBottomLeft,
                    _ => TestSceneLayout.QuadrantBottomRight,
                });
            }
        }
        t.Apply();
        return t;
    }

    private static Texture Square(int size, Color32 color)
    {
        var t = new Texture(size, size, "square");
        t.Fill(color);
        t.Apply();
        return t;
    }
}
