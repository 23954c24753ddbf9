/*
 * Turns a sprite sheet's JSON description and atlas into a SpriteAnimation, and keeps the result
 * per sheet so that later reads return the same instance. Read looks in that cache first and calls
 * Parse only on a miss. Parse checks the sizes against the atlas before it cuts any sprites, then
 * hands the optional locators and events to their own readers. The small typed helpers at the end
 * do the field checks, and they receive a "where" text that grows on the way down, so an error
 * names the exact element.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Sprites;

/// <summary>
/// Reads a <see cref="SpriteAnimation"/> from a sprite sheet of an archive: the atlas holds one row of frames per
/// stored direction (direction 0 at the top), and the description gives the frame size, pivot and pixels per unit,
/// fps, frame lengths, mirroring, looping, locators and frame events. Each sheet is read once; later loads share it.
/// </summary>
public static class SpriteAnimationReader
{
    /// <summary>
    /// Keyed by the sheet object itself, not by its name. The table holds its keys weakly, so an
    /// entry does not keep a sheet alive. Callers share the cached animation, so a change made
    /// through one reference shows in all of them.
    /// </summary>
    private static readonly ConditionalWeakTable<SpriteSheetAsset, SpriteAnimation> read = new();

    /// <exception cref="FormatException">The description is malformed; the message names the archive, the asset and the field.</exception>
    public static SpriteAnimation Read(SpriteSheetAsset sheet, string archive)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        // A hit ignores the archive argument, which serves only the error messages.
        if (read.TryGetValue(sheet, out var known))
        {
            return known;
        }
        var where = $"archive '{archive}', sprite animation '{sheet.Name}'";
        var anim = Parse(sheet, where);
        // Reached only when Parse succeeds, so a malformed sheet is never cached and throws again
        // on the next read.
        read.AddOrUpdate(sheet, anim);
        return anim;
    }

    private static SpriteAnimation Parse(SpriteSheetAsset sheet, string where)
    {
        var d = sheet.Description;
        int frameWidth = Int(d, "frameWidth", where, 1, 4096);
        int frameHeight = Int(d, "frameHeight", where, 1, 4096);
        int directionCount = Int(d, "directions", where, 1, 64);
        float ppu = Float(d, "pixelsPerUnit", where, 100f);
        // The default pivot is the centre of the frame. Only X and Y are used below.
        var pivot = d.TryGetProperty("pivot", out var p) ? Vector(p, $"{where}: pivot", 2) : new Vector3(0.5f, 0.5f, 0);
        // The number of frame lengths is also the number of frames in each row; the description
        // has no separate count. An empty array gives rows without sprites.
        var lengths = Ints(d, "frameLengths", where);
        int frames = lengths.Length;
        var atlas = sheet.Atlas;
        // The atlas may be larger than the grid but not smaller: 4 frames of 32x48 in 8 directions
        // need at least 128x384.
        if (atlas.Width < frames * frameWidth || atlas.Height < directionCount * frameHeight)
        {
            throw new FormatException($"{where}: the atlas of {atlas.Width}x{atlas.Height} cannot hold {directionCount} rows of {frames} frames of {frameWidth}x{frameHeight}");
        }
        var anim = new SpriteAnimation
        {
            name = sheet.Name,
            fps = Float(d, "fps", where, 12f),
            loop = Bool(d, "loop"),
            mirrored = Bool(d, "mirrored"),
            durationMultiplier = lengths,
            directions = new AnimationDirection[directionCount],
        };
        for (int row = 0; row < directionCount; row++)
        {
            var sprites = new Sprite?[frames];
            // Rows are stored from the top while y counts up from the bottom edge. With a height
            // of 384 and frames 48 high, row 0 starts at y 336 and row 7 at y 0. Spare height
            // therefore stays unused at the bottom.
            float y = atlas.Height - ((row + 1) * frameHeight);
            for (int f = 0; f < frames; f++)
            {
                sprites[f] = new Sprite(atlas, new Rect(f * frameWidth, y, frameWidth, frameHeight), new Vector2(pivot.X, pivot.Y), ppu,
                    string.Create(CultureInfo.InvariantCulture, $"{sheet.Name}_{row}_{f}"));
            }
            anim.directions[row] = new AnimationDirection { sprites = sprites };
        }
        anim.locators = d.TryGetProperty("locators", out var ls) ? Locators(ls, where) : [];
        anim.events = d.TryGetProperty("events", out var es) ? Events(es, frames, where) : [];
        return anim;
    }

    private static Locator[] Locators(JsonElement array, string where)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where}: locators is not an array");
        }
        var result = new List<Locator>();
        int i = 0;
        foreach (var l in array.EnumerateArray())
        {
            var at = $"{where}: locators[{i++}]";
            result.Add(new Locator
            {
                name = l.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"{at}: needs a name"),
                scale = Float(l, "scale", at, 1f),
                positions = Vectors(l, "positions", at),
                forward = Vectors(l, "forward", at),
                up = Vectors(l, "up", at),
            });
        }
        return [.. result];
    }

    private static SpriteAnimationEvent[] Events(JsonElement array, int frames, string where)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where}: events is not an array");
        }
        var result = new List<SpriteAnimationEvent>();
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            var at = $"{where}: events[{i++}]";
            // A missing type counts as "none". The match below is case-sensitive, so "Int" is
            // rejected.
            var type = e.TryGetProperty("type", out var t) ? t.GetString() : "none";
            // The last valid frame is frames - 1, so 8 frames allow 0 to 7; Math.Max keeps the
            // range valid for an empty animation, which accepts only frame 0. The parameters are
            // read whatever the type says, so a malformed "float" fails even on an "int" event.
            result.Add(new SpriteAnimationEvent
            {
                frame = Int(e, "frame", at, 0, Math.Max(0, frames - 1)),
                functionName = e.TryGetProperty("function", out var fn) && fn.ValueKind == JsonValueKind.String ? fn.GetString()! : throw new FormatException($"{at}: needs a function"),
                parameterType = type switch
                {
                    "none" => SpriteAnimationEvent.EventParameterType.None,
                    "int" => SpriteAnimationEvent.EventParameterType.Int,
                    "float" => SpriteAnimationEvent.EventParameterType.Float,
                    "bool" => SpriteAnimationEvent.EventParameterType.Bool,
                    _ => throw new FormatException($"{at}: type '{type}' is not none, int, float or bool"),
                },
                intParameter = e.TryGetProperty("int", out _) ? Int(e, "int", at, int.MinValue, int.MaxValue) : 0,
                floatParameter = Float(e, "float", at, 0f),
                boolParameter = Bool(e, "bool"),
                stringParameter = e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "",
            });
        }
        return [.. result];
    }

    private static int Int(JsonElement o, string key, string where, int min, int max)
    {
        // The kind is tested first because TryGetInt32 throws on a value that is not a number. It
        // returns false for fractions such as 1.5 and for values beyond 32 bits.
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
        {
            throw new FormatException($"{where}: {key} must be a whole number");
        }
        // Both bounds are inclusive.
        if (n < min || n > max)
        {
            throw new FormatException($"{where}: {key} is {n}, outside {min} to {max}");
        }
        return n;
    }

    private static float Float(JsonElement o, string key, string where, float fallback)
    {
        // Only an absent field takes the fallback; a field that is present but null fails the
        // check below.
        if (!o.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        // A number too large for a float, such as 1e999, can be read as infinity, which IsFinite
        // turns into an error.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
        {
            throw new FormatException($"{where}: {key} must be a number");
        }
        return v.GetSingle();
    }

    /// <summary>
    /// Anything but a literal true gives false without an error, including the string "true" and
    /// the number 1.
    /// </summary>
    private static bool Bool(JsonElement o, string key) => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    private static int[] Ints(JsonElement o, string key, string where)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where}: {key} must be an array of whole numbers");
        }
        var result = new int[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < 1)
            {
                throw new FormatException($"{where}: {key}[{i}] must be a whole number of at least 1");
            }
            // The index moves on only after a value is stored, so the message above names the
            // element that failed.
            result[i++] = n;
        }
        return result;
    }

    private static Vector3[]? Vectors(JsonElement o, string key, string where)
    {
        // An absent field gives null, which stays distinct from an empty array.
        if (!o.TryGetProperty(key, out var v))
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where}: {key} must be an array of [x, y, z]");
        }
        var result = new Vector3[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            result[i] = Vector(e, $"{where}: {key}[{i}]", 3);
            i++;
        }
        return result;
    }

    private static Vector3 Vector(JsonElement e, string where, int size)
    {
        // The exact length check keeps the writes below within the buffer, as long as size is at
        // most 3.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != size)
        {
            throw new FormatException($"{where}: must be an array of {size} numbers");
        }
        // There are three slots whatever the size; a pivot fills only the first two.
        Span<float> c = stackalloc float[3];
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number)
            {
                throw new FormatException($"{where}: must be an array of {size} numbers");
            }
            c[i++] = n.GetSingle();
        }
        return new Vector3(c[0], c[1], c[2]);
    }
}
