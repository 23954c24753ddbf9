using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Sprites;

namespace Halvern.Unit;

/// <summary>
/// The plain, readable figures of the battlefield, drawn once per look: a grey body (grey takes the side colour in
/// the team-colour shader) with an amber facing mark in eight directions, a step pose, a muzzle flash and two fading
/// poses, in one atlas; the state animations are sequences of these cells.
/// </summary>
public static class UnitPictures
{
    public const int Directions = 8;

    /// <summary>Cell columns of the atlas: the poses.</summary>
    public enum Pose
    {
        Stand = 0,
        Step = 1,
        Flash = 2,
        Fade = 3,
        Gone = 4,
    }

    private const int Poses = 5;

    private static readonly Dictionary<(string Shape, int Size, float Ppu), Sprite[,]> atlases = new();

    /// <summary>The cells of a look, [direction, pose]; drawn on first use and shared.</summary>
    public static Sprite[,] Cells(string shape, int size, float pixelsPerUnit = 40f)
    {
        size = Math.Clamp(size, 16, 128);
        if (atlases.TryGetValue((shape, size, pixelsPerUnit), out var cached))
        {
            return cached;
        }
        var texture = new Texture(size * Poses, size * Directions, "unit " + shape + " " + size);
        var pixels = new Color32[texture.Width * texture.Height];
        var cells = new Sprite[Directions, Poses];
        for (int d = 0; d < Directions; d++)
        {
            for (int p = 0; p < Poses; p++)
            {
                Draw(pixels, texture.Width, texture.Height, p * size, d * size, size, shape, d, (Pose)p);
                cells[d, p] = new Sprite(texture, new Rect(p * size, d * size, size, size), new System.Numerics.Vector2(0.5f, 0.3f), pixelsPerUnit, shape + " " + d + " " + (Pose)p);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        atlases[(shape, size, pixelsPerUnit)] = cells;
        return cells;
    }

    /// <summary>A state animation over the cells: one row per stored direction, frames by pose, optional frame events.</summary>
    public static SpriteAnimation Animation(Sprite[,] cells, string name, float fps, bool loop, Pose[] frames, params (int Frame, string Function)[] events)
    {
        var directions = new AnimationDirection[Directions];
        for (int d = 0; d < Directions; d++)
        {
            var row = new Sprite?[frames.Length];
            for (int f = 0; f < frames.Length; f++)
            {
                row[f] = cells[d, (int)frames[f]];
            }
            directions[d] = new AnimationDirection { sprites = row };
        }
        return new SpriteAnimation
        {
            name = name,
            fps = fps,
            loop = loop,
            directions = directions,
            durationMultiplier = Enumerable.Repeat(1, frames.Length).ToArray(),
            events = events.Select(e => new SpriteAnimationEvent { frame = e.Frame, functionName = e.Function }).ToArray(),
        };
    }

    // Direction d of 8 shows the unit facing up the screen at 0 and turning clockwise (a quarter turn faces right).
    private static void Draw(Color32[] pixels, int stride, int height, int x0, int y0, int size, string shape, int direction, Pose pose)
    {
        double a = direction * Math.PI * 2 / Directions;
        float fx = (float)Math.Sin(a), fy = (float)Math.Cos(a);
        float lift = pose == Pose.Step ? 0.08f : 0f;
        float squash = pose == Pose.Gone ? 0.6f : 1f;
        byte alpha = pose switch { Pose.Fade => 150, Pose.Gone => 60, _ => 255 };
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Cell coordinates -1..1 with the body centred a little above the pivot.
                float u = ((px + 0.5f) / size * 2f) - 1f;
                float v = (((py + 0.5f) / size * 2f) - 1f - lift + 0.1f) / squash;
                var c = new Color32(0, 0, 0, 0);
                float edge = Inside(shape, u, v);
                if (edge >= 0f)
                {
                    byte g = edge < 0.1f ? (byte)90 : (byte)200;
                    c = new Color32(g, g, g, alpha);
                    float r = MathF.Sqrt((u * u) + (v * v));
                    if (r > 0.2f && r < 0.62f && ((u * fx) + (v * fy)) / r > 0.9f)
                    {
                        c = new Color32(240, 176, 48, alpha);
                    }
                }
                if (pose == Pose.Flash)
                {
                    float du = u - (fx * 0.8f), dv = v - (fy * 0.8f);
                    if ((du * du) + (dv * dv) < 0.06f)
                    {
                        c = new Color32(255, 236, 120, 255);
                    }
                }
                // Pixel rows run from the top of the picture; sprite rectangles and v from its bottom.
                pixels[((height - 1 - (y0 + py)) * stride) + x0 + px] = c;
            }
        }
    }

    // How far inside the shape a point lies (negative outside), on the scale of the cell.
    private static float Inside(string shape, float u, float v)
    {
        float au = MathF.Abs(u), av = MathF.Abs(v);
        return shape switch
        {
            "hexagon" => 0.62f - MathF.Max((au * 0.866f) + (av * 0.5f), av),
            "diamond" => 0.68f - (au + av),
            "tower" => MathF.Min(0.45f - au, MathF.Min(0.62f - v, v + 0.7f)),
            "shield" => v > -0.1f ? MathF.Min(0.5f - au, 0.55f - v) : 0.55f - MathF.Sqrt((u * u) + ((v + 0.1f) * (v + 0.1f) * 1.6f)),
            "spell" => av < 0.25f ? 0.62f - MathF.Sqrt((u * u) + (v * v * 4f)) : -1f,
            _ => 0.55f - MathF.Sqrt((u * u) + (v * v)),
        };
    }
}
