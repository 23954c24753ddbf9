using System.Text.Json;
using Engine.Assets;
using Engine.Mathematics;

namespace ContentBuilder;

/// <summary>
/// The battlefield figures of one unit: a "figures" source asset becomes one sprite animation per state path
/// ("Main.Idle", "Main.Shot", "Shot.PreShot", …), each eight rows of directions by its frames. A figure is a grey body
/// (grey takes the side colour in the team-colour shader) in the unit's shape, its letters in dark on it, a facing mark
/// in the unit's own colour, a step pose, a muzzle-flash pose and two fading poses. Every shooting animation carries
/// the frame event "PlayBullet".
/// </summary>
public static class UnitFigures
{
    public const string SourceKind = "figures";
    public const int Directions = 8;
    public const float PixelsPerUnit = 40f;

    public static readonly string[] Kinds = ["character", "tower", "tank", "spell"];
    public static readonly string[] Shapes = ["circle", "hexagon", "diamond", "tower", "shield", "spell"];

    private enum Pose
    {
        Stand,
        Step,
        Flash,
        Fade,
        Gone,
    }

    private sealed record State(string Path, float Fps, bool Loop, Pose[] Frames, bool Fires = false);

    private static readonly State[] Body =
    [
        new("Idle", 2f, true, [Pose.Stand, Pose.Stand]),
        new("Move", 8f, true, [Pose.Stand, Pose.Step, Pose.Stand, Pose.Step]),
        new("Spawn", 8f, false, [Pose.Gone, Pose.Fade, Pose.Stand]),
        new("Dead", 5f, false, [Pose.Fade, Pose.Gone, Pose.Gone]),
        new("Placement", 2f, true, [Pose.Stand]),
    ];

    private static readonly State[] Weapon =
    [
        new("PreShot", 8f, false, [Pose.Stand, Pose.Step, Pose.Stand]),
        new("Shot", 10f, false, [Pose.Flash, Pose.Flash, Pose.Stand], Fires: true),
        new("Attack", 10f, true, [Pose.Flash, Pose.Stand]),
        new("Turn", 12f, false, [Pose.Step, Pose.Stand]),
    ];

    /// <summary>The state paths a figure of a kind holds, in archive order.</summary>
    public static IReadOnlyList<string> StatePaths(string kind) => Plan(kind).Select(p => p.Player + "." + p.State.Path).ToArray();

    private static IEnumerable<(string Player, State State, bool Turret)> Plan(string kind) => kind switch
    {
        "spell" => Body.Where(s => s.Path != "Move").Select(s => ("Main", s, false)),
        // A tank's chassis walks; its turret ("Shot") aims and fires.
        "tank" => Body.Select(s => ("Main", s, false)).Concat(new[] { Body[0] }.Concat(Weapon).Select(s => ("Shot", s, true))),
        _ => Body.Concat(Weapon).Select(s => ("Main", s, false)),
    };

    /// <summary>The archive entries of a "figures" asset: one sprite-animation source per state path.</summary>
    /// <exception cref="ContentException">The figure is malformed; the message names the place.</exception>
    public static IEnumerable<(string Name, JsonElement Source)> Expand(SourceObject spec)
    {
        spec.OnlyKeys("name", "kind", "figure");
        var figure = spec.Object("figure");
        figure.OnlyKeys("comment", "kind", "shape", "size", "letter", "mark", "drawing");
        var kind = figure.String("kind");
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            throw new ContentException($"{figure.Where}.kind", $"unknown figure kind '{kind}' (known: {string.Join(", ", Kinds)})");
        }
        var shape = figure.String("shape", "circle");
        if (Array.IndexOf(Shapes, shape) < 0)
        {
            throw new ContentException($"{figure.Where}.shape", $"unknown figure shape '{shape}' (known: {string.Join(", ", Shapes)})");
        }
        figure.Int("size", 48, 16, 128);
        figure.Color("mark", default);
        var letter = figure.String("letter", "");
        foreach (var c in letter)
        {
            if (!BitmapFont.Has(c))
            {
                throw new ContentException($"{figure.Where}.letter", $"'{c}' is not in the built-in font");
            }
        }
        foreach (var path in StatePaths(kind))
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("name", path);
                w.WriteString("kind", "spriteAnimation");
                w.WriteString("state", path);
                w.WritePropertyName("figure");
                figure.Element.WriteTo(w);
                w.WriteEndObject();
            }
            using var document = JsonDocument.Parse(buffer.ToArray());
            yield return (path, document.RootElement.Clone());
        }
    }

    // The poses of drawn figures. The battlefield packs every unit into one atlas page and keeps one copy of frames that
    // are alike, so the animations share a few poses: standing, two strides, a wind-up, a shot's flash, a hit flash and
    // a fading puff (and nothing, once gone).
    private static readonly DrawnFigure.Pose Stand = new(), StrideLeft = new(Step: 3, Bob: -1), StrideRight = new(Step: -3, Bob: -1),
        WindUp = new(Recoil: 2.5f, Bob: -1), Fire = new(Flash: 1, Reach: 5, Recoil: -1), Hit = new(Hit: 0.85f),
        Puff = new(Alpha: 0.5f, Scale: 0.8f, Puff: 0.9f), Gone = new(Alpha: 0);

    private static (float Fps, DrawnFigure.Pose[] Frames) DrawnState(string state, bool walks) => state switch
    {
        // Breathing: the chest rises and the weapon comes up a little.
        "Idle" => (2f, [Stand, WindUp]),
        "Move" => walks ? (8f, [StrideLeft, Stand, StrideRight, Stand]) : (2f, [Stand]),
        "Spawn" => (10f, [Puff, Hit, Stand]),
        "Dead" => (10f, [Hit, Puff, Gone]),
        "PreShot" => (8f, [Stand, WindUp]),
        "Shot" => (12f, [Fire, WindUp, Stand]),
        "Attack" => (10f, [WindUp, Fire, Stand]),
        "Turn" => (12f, [walks ? StrideLeft : WindUp, Stand]),
        _ => (2f, [Stand]),
    };

    /// <summary>The sprite-sheet payload of one state of a figure (a source made by <see cref="Expand"/>).</summary>
    public static byte[] Build(SourceObject spec, string contentFolder)
    {
        var figure = spec.Object("figure");
        var kind = figure.String("kind");
        var path = spec.String("state");
        var (_, state, turret) = Plan(kind).First(p => p.Player + "." + p.State.Path == path);
        if (figure.Has("drawing"))
        {
            return BuildDrawn(figure, state, turret, contentFolder);
        }
        int size = figure.Int("size", 48, 16, 128);
        var shape = kind == "spell" ? "spell" : figure.String("shape", "circle");
        var mark = figure.Color("mark", new Color32(240, 176, 48, 255));
        var letter = turret ? "" : figure.String("letter", "");
        if (turret)
        {
            size = Math.Max(16, size / 2);
            shape = "diamond";
        }
        int width = size * state.Frames.Length, height = size * Directions;
        var pixels = new Color32[width * height];
        for (int d = 0; d < Directions; d++)
        {
            for (int f = 0; f < state.Frames.Length; f++)
            {
                Draw(pixels, width, f * size, d * size, size, shape, d, state.Frames[f], mark, letter);
            }
        }
        return SpriteSheetAsset.Encode(Description(state.Fps, state.Loop, state.Frames.Length, size, state.Fires), ContentBuild.EncodeSmallest(pixels, width, height));
    }

    private static byte[] BuildDrawn(SourceObject figure, State state, bool turret, string contentFolder)
    {
        int size = figure.Int("size", 48, 16, 128);
        if (turret)
        {
            size = Math.Max(16, size / 2);
        }
        var drawings = DrawnFigure.Read(figure.String("drawing"), $"{figure.Where}.drawing", contentFolder);
        var (fps, frames) = DrawnState(state.Path, figure.String("kind") is "character" or "tank");
        int width = size * frames.Length, height = size * Directions;
        var pixels = new Color32[width * height];
        // Frames are independent: drawn side by side, each into its own cell.
        Parallel.For(0, Directions * frames.Length, cell =>
        {
            int d = cell / frames.Length, f = cell % frames.Length;
            DrawnFigure.Draw(pixels, width, f * size, d * size, size, drawings, turret, d, Directions, frames[f]);
        });
        return SpriteSheetAsset.Encode(Description(fps, state.Loop, frames.Length, size, state.Fires), ContentBuild.EncodeSmallest(pixels, width, height));
    }

    private static byte[] Description(float fps, bool loop, int frames, int size, bool fires)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("fps", fps);
            w.WriteBoolean("loop", loop);
            w.WriteBoolean("mirrored", false);
            w.WriteStartArray("frameLengths");
            for (int i = 0; i < frames; i++)
            {
                w.WriteNumberValue(1);
            }
            w.WriteEndArray();
            w.WriteNumber("frameWidth", size);
            w.WriteNumber("frameHeight", size);
            w.WriteNumber("directions", Directions);
            w.WriteNumber("pixelsPerUnit", PixelsPerUnit);
            w.WriteStartArray("pivot");
            w.WriteNumberValue(0.5);
            w.WriteNumberValue(0.3);
            w.WriteEndArray();
            w.WriteStartArray("locators");
            w.WriteEndArray();
            w.WriteStartArray("events");
            if (fires)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", 0);
                w.WriteString("function", "PlayBullet");
                w.WriteString("type", "none");
                w.WriteBoolean("bool", false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Direction d of 8 faces up the screen at 0 and turns clockwise (a quarter turn faces right). Row d of the atlas,
    // from its top, holds direction d; v runs up the cell.
    private static void Draw(Color32[] pixels, int stride, int x0, int y0, int size, string shape, int direction, Pose pose, Color32 mark, string letter)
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
                        c = new Color32(mark.r, mark.g, mark.b, alpha);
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
                pixels[((y0 + size - 1 - py) * stride) + x0 + px] = c;
            }
        }
        if (pose is Pose.Stand or Pose.Step or Pose.Flash)
        {
            DrawLetters(pixels, stride, x0, y0, size, letter, lift);
        }
    }

    // The letters sit upright on the body whichever way it faces, so each unit reads by name as well as by shape. They
    // are drawn mirrored: the match camera mirrors the world's x to put the player's side at the bottom.
    private static void DrawLetters(Color32[] pixels, int stride, int x0, int y0, int size, string letter, float lift)
    {
        if (letter.Length == 0)
        {
            return;
        }
        int scale = size >= 64 ? 2 : 1;
        int w = BitmapFont.Measure(letter) * scale, h = BitmapFont.GlyphHeight * scale;
        if (w > size * 0.7f)
        {
            return;
        }
        var ink = new Color32(24, 24, 24, 255);
        int left = x0 + ((size - w) / 2);
        // The body's centre is 0.1 of the half cell below the cell's middle (0.45 of the cell from its bottom).
        int top = y0 + (int)(size * (0.55f - (lift / 2f))) - (h / 2);
        foreach (var (gx, gy) in BitmapFont.Pixels(letter, scale))
        {
            int x = left + w - 1 - gx, y = top + gy;
            if (x >= x0 && x < x0 + size && y >= y0 && y < y0 + size)
            {
                pixels[(y * stride) + x] = ink;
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
