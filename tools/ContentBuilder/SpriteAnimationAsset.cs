/*
 * Turns one JSON source into a game-ready sprite sheet: a PNG atlas of generated arrow frames
 * joined to a JSON description. Build drives the whole run: it reads the frame lengths first,
 * checks each direction against them, has the atlas painted into one shared pixel array, then
 * streams the description and encodes both. The drawing helpers write straight into that array,
 * each frame confined to its own square cell. The writer helpers check locators and events while
 * emitting them, so a bad entry throws after the atlas is drawn, and the half-written buffer is
 * dropped. No state is kept between calls.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Imaging;
using Engine.Mathematics;

namespace ContentBuilder;

/// <summary>
/// Builds a sprite-animation asset: an atlas with one row of frames per stored direction, each frame a readable
/// figure (an arrow along the direction it shows, the frame's label on it), and the description the game reads
/// (fps, frame lengths, mirroring, looping, locators and frame events), as a sprite sheet payload.
/// </summary>
public static class SpriteAnimationAsset
{
    /// <summary>
    /// Upper bound of "frameSize", in pixels per side of one square frame. It does not bound the
    /// atlas, whose sides grow with the number of frames and directions.
    /// </summary>
    public const int MaxFrameSize = 256;

    /// <exception cref="ContentException">The source is malformed; the message names the file and the place.</exception>
    public static byte[] Build(SourceObject spec)
    {
        spec.OnlyKeys("name", "kind", "animation");
        var a = spec.Object("animation");
        a.OnlyKeys("comment", "fps", "loop", "mirrored", "frameLengths", "frameSize", "pixelsPerUnit", "pivot", "color", "directions", "locators", "events");
        // Read before the directions, because the number of lengths fixes how many frames each
        // direction must hold.
        var lengths = FrameLengths(a);
        var directions = a.Array("directions", required: true).ToList();
        if (directions.Count == 0)
        {
            throw new ContentException($"{a.Where}.directions", "a sprite animation needs at least one direction");
        }
        bool mirrored = a.Bool("mirrored", false);
        // DrawAtlas spreads mirrored rows over rows - 1 steps, so a single row would divide zero
        // by zero and give an angle that is not a number.
        if (mirrored && directions.Count < 2)
        {
            throw new ContentException($"{a.Where}.directions", "a mirrored animation needs at least two stored directions");
        }
        var labels = new List<IReadOnlyList<string>>();
        foreach (var (element, where) in directions)
        {
            var direction = new SourceObject(element, where);
            direction.OnlyKeys("comment", "frames");
            var frames = direction.Strings("frames");
            // Equal counts make the label table rectangular. DrawAtlas takes its column count from
            // the first row alone and indexes the other rows with it.
            if (frames.Count != lengths.Count)
            {
                throw new ContentException($"{where}.frames", $"the direction holds {frames.Count} frames, but \"frameLengths\" has {lengths.Count}");
            }
            labels.Add(frames);
        }
        int size = a.Int("frameSize", 96, 16, MaxFrameSize);
        var color = a.Color("color", new Color32(70, 130, 200, 255));
        var pixels = DrawAtlas(labels, size, mirrored, color, out int width, out int height);

        using var buffer = new MemoryStream();
        // The writer has its own block because it holds back output until it is flushed or
        // disposed; the buffer is complete only once this block ends, before ToArray is called
        // below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("fps", a.Number("fps", 12, 0, 240));
            w.WriteBoolean("loop", a.Bool("loop", false));
            w.WriteBoolean("mirrored", mirrored);
            w.WriteStartArray("frameLengths");
            foreach (int l in lengths)
            {
                w.WriteNumberValue(l);
            }
            w.WriteEndArray();
            w.WriteNumber("frameWidth", size);
            w.WriteNumber("frameHeight", size);
            w.WriteNumber("directions", directions.Count);
            w.WriteNumber("pixelsPerUnit", a.Number("pixelsPerUnit", 100, 1, 10000));
            // An absent pivot is left out of the description rather than replaced by a default. A
            // present one is checked for its form, two numbers, and copied as it stands.
            if (a.Has("pivot"))
            {
                var pivot = a.Element.GetProperty("pivot");
                if (pivot.ValueKind != JsonValueKind.Array || pivot.GetArrayLength() != 2 || pivot.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
                {
                    throw new ContentException($"{a.Where}.pivot", "the pivot is [x, y], fractions of the frame");
                }
                w.WritePropertyName("pivot");
                pivot.WriteTo(w);
            }
            // Locators are counted over the whole atlas but events within a single direction: with
            // 4 directions of 6 frames, a locator list needs 24 entries, while an event's frame
            // lies from 0 to 5.
            WriteLocators(w, a, directions.Count * lengths.Count);
            WriteEvents(w, a, lengths.Count);
            w.WriteEndObject();
        }
        return SpriteSheetAsset.Encode(buffer.ToArray(), PngCodec.Encode(pixels, width, height, PngColorType.Rgba));
    }

    /// <summary>
    /// Reads the lengths in source order, one per frame, shared by all directions. The result is
    /// never empty, which the frame range of events and the atlas width rely on.
    /// </summary>
    private static List<int> FrameLengths(SourceObject a)
    {
        var result = new List<int>();
        foreach (var (element, where) in a.Array("frameLengths", required: true))
        {
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number; on a fraction such as 2.5 it returns false, so that ends in the same
            // message.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int n) || n < 1 || n > 1000)
            {
                throw new ContentException(where, "a frame length is a whole number of frame units from 1 to 1000");
            }
            result.Add(n);
        }
        if (result.Count == 0)
        {
            throw new ContentException($"{a.Where}.frameLengths", "a sprite animation needs at least one frame");
        }
        return result;
    }

    private static void WriteLocators(Utf8JsonWriter w, SourceObject a, int poses)
    {
        w.WriteStartArray("locators");
        // Names are compared ordinally, so "Hand" and "hand" count as two locators.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (element, where) in a.Array("locators"))
        {
            var l = new SourceObject(element, where);
            l.OnlyKeys("comment", "name", "scale", "positions", "forward", "up");
            var name = l.String("name");
            if (!names.Add(name))
            {
                throw new ContentException($"{where}.name", $"locator '{name}' appears twice");
            }
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("scale", l.Number("scale", 1, 0, 1000));
            // Each of the three lists is optional on its own and is skipped when absent. One that
            // is given must cover all poses, so a partial list is an error and is not padded.
            foreach (var key in new[] { "positions", "forward", "up" })
            {
                if (!l.Has(key))
                {
                    continue;
                }
                var list = l.Array(key).ToList();
                if (list.Count != poses)
                {
                    throw new ContentException($"{where}.{key}", $"{list.Count} entries, but the animation has {poses} frames over all stored directions");
                }
                w.WriteStartArray(key);
                foreach (var (v, vWhere) in list)
                {
                    if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
                    {
                        throw new ContentException(vWhere, "a locator entry is [x, y, z]");
                    }
                    v.WriteTo(w);
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes the events in source order; several may share a frame. The type is checked against
    /// the known four, but "int", "float" and "string" are written whenever the source has them,
    /// whatever the type says, while "bool" is always written, false by default.
    /// </summary>
    private static void WriteEvents(Utf8JsonWriter w, SourceObject a, int frames)
    {
        w.WriteStartArray("events");
        foreach (var (element, where) in a.Array("events"))
        {
            var e = new SourceObject(element, where);
            e.OnlyKeys("comment", "frame", "function", "type", "int", "float", "bool", "string");
            var type = e.String("type", "none");
            if (type is not ("none" or "int" or "float" or "bool"))
            {
                throw new ContentException($"{where}.type", $"unknown event type '{type}' (known: none, int, float, bool)");
            }
            w.WriteStartObject();
            w.WriteNumber("frame", e.Int("frame", 0, frames - 1));
            w.WriteString("function", e.String("function"));
            w.WriteString("type", type);
            if (e.Has("int"))
            {
                w.WriteNumber("int", e.Int("int", int.MinValue, int.MaxValue));
            }
            if (e.Has("float"))
            {
                w.WriteNumber("float", e.Number("float", -1e9, 1e9));
            }
            w.WriteBoolean("bool", e.Bool("bool", false));
            if (e.Has("string"))
            {
                w.WriteString("string", e.String("string"));
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Row d (from the top) shows stored direction d; column f its frame f.</summary>
    private static Color32[] DrawAtlas(List<IReadOnlyList<string>> labels, int size, bool mirrored, Color32 color, out int width, out int height)
    {
        int rows = labels.Count;
        int columns = labels[0].Count;
        width = columns * size;
        height = rows * size;
        var pixels = new Color32[width * height];
        // Five mirrored rows get turns of 0, 1/8, 1/4, 3/8 and 1/2, including both ends. Four
        // unmirrored rows get 0, 1/4, 1/2 and 3/4; the full turn is left out because it would look
        // the same as row 0.
        for (int row = 0; row < rows; row++)
        {
            // Stored directions turn away from the camera's view to one side: half a turn when mirrored, else a full one.
            float turn = mirrored ? row / (float)(rows - 1) * 0.5f : row / (float)rows;
            for (int f = 0; f < columns; f++)
            {
                DrawFrame(pixels, width, f * size, row * size, size, turn, labels[row][f], f, color);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Paints one cell whose top left corner is (x0, y0); stride is the width of the whole atlas,
    /// not of the frame. Measures are fractions of the size, so the figure scales with it. The
    /// arrow reaches at most 0.38 of the size from the centre and so stays inside the ring, which
    /// starts at 0.44.
    /// </summary>
    private static void DrawFrame(Color32[] pixels, int stride, int x0, int y0, int size, float turn, string label, int frame, Color32 color)
    {
        var ring = new Color32(40, 40, 48, 200);
        var white = new Color32(255, 255, 255, 255);
        float c = size / 2f;
        float angle = turn * MathF.Tau;
        // Screen up is the camera's view direction; the turn goes clockwise, to the right.
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        // A small bob per frame makes the animation visible even where a direction stands still.
        float reach = size * (0.34f + (0.04f * (frame % 2)));
        // Each pixel is tested at its centre, hence the added half. Later tests override earlier
        // ones, so the order below decides what lies on top.
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - c, py = y + 0.5f - c;
                float r = MathF.Sqrt((px * px) + (py * py));
                Color32? paint = null;
                if (r > size * 0.44f && r < size * 0.48f)
                {
                    paint = ring;
                }
                // Arrow: a shaft along the direction and a head at its end.
                float along = (px * dx) + (py * dy);
                // The direction has length one, so these two products are distances in pixels
                // along the arrow and sideways from it.
                float across = MathF.Abs((px * -dy) + (py * dx));
                if (along > -size * 0.1f && along < reach - (size * 0.12f) && across < size * 0.05f)
                {
                    paint = color;
                }
                // Distance back from the tip; the head widens with it. At size 100 on an even
                // frame the reach is 34: the shaft ends at 22 and the head spans 14 to 34, so the
                // two overlap without a gap.
                float head = reach - along;
                if (head >= 0 && head < size * 0.2f && across < head * 0.6f)
                {
                    paint = color;
                }
                // Pixels outside the figure are not written and keep the array's default value.
                if (paint is { } p)
                {
                    pixels[((y0 + y) * stride) + x0 + x] = p;
                }
            }
        }
        // Comes last so that the label covers the arrow.
        DrawLabel(pixels, stride, x0, y0, size, label, white);
    }

    private static void DrawLabel(Color32[] pixels, int stride, int x0, int y0, int size, string label, Color32 color)
    {
        if (label.Length == 0)
        {
            return;
        }
        int cells = BitmapFont.Measure(label);
        // The largest whole scale that keeps the text within a quarter of the frame's width and a
        // fifth of its height, but at least 1. At size 96 a label 11 cells wide allows 24 / 11 = 2
        // by width; one of 30 cells gives 0 and is raised to 1, so it may exceed the quarter.
        int scale = Math.Max(1, Math.Min(size / 4 / Math.Max(1, cells), size / 5 / BitmapFont.GlyphHeight));
        int left = x0 + ((size - (cells * scale)) / 2);
        int top = y0 + ((size - (BitmapFont.GlyphHeight * scale)) / 2);
        var shadow = new Color32(0, 0, 0, 255);
        // The whole shadow is drawn before the text; done letter by letter, the shadow of one
        // could cover its neighbour. The offset is half the scale, at least one pixel.
        for (int pass = 0; pass < 2; pass++)
        {
            int o = pass == 0 ? Math.Max(1, scale / 2) : 0;
            for (int i = 0; i < label.Length; i++)
            {
                for (int gy = 0; gy < BitmapFont.GlyphHeight; gy++)
                {
                    for (int gx = 0; gx < BitmapFont.GlyphWidth; gx++)
                    {
                        if (!BitmapFont.IsSet(label[i], gx, gy))
                        {
                            continue;
                        }
                        for (int sy = 0; sy < scale; sy++)
                        {
                            for (int sx = 0; sx < scale; sx++)
                            {
                                int x = left + o + (((i * (BitmapFont.GlyphWidth + 1)) + gx) * scale) + sx;
                                int y = top + o + (gy * scale) + sy;
                                // Cells share one array, so a long label or its shadow is cut at
                                // the frame's edge; otherwise it would run into the next frame or
                                // past the end of the array.
                                if (x >= x0 && x < x0 + size && y >= y0 && y < y0 + size)
                                {
                                    pixels[(y * stride) + x] = pass == 0 ? shadow : color;
                                }
                            }
                        }
                    }
                }
            }
        }
    }
}
