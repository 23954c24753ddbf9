using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Mathematics;
using SkiaSharp;
using Svg.Skia;

namespace ContentBuilder;

/// <summary>
/// Rasterises pictures drawn as SVG sources of our own: a stack of layers, each an SVG file under the content folder
/// whose "${name}" tokens take the picture's parameters, so one drawing serves every palette, rarity or side. A token
/// may carry a default ("${name=#ffffff}") and a colour token a shade ("${name.dark}", "${name.deep}",
/// "${name.light}"). Each layer's view box is stretched over the whole picture, anti-aliased, at any scale.
/// </summary>
public static class VectorPicture
{
    // Parsed drawings by their resolved text: icons and frames share layers, and tests build many times per process.
    private static readonly ConcurrentDictionary<string, SKPicture> parsed = new(StringComparer.Ordinal);

    /// <summary>Renders a picture with "layers" at <paramref name="scale"/> of its size; row 0 at the top.</summary>
    /// <exception cref="ContentException">A layer is missing, unreadable or names a parameter it is not given.</exception>
    public static Color32[] Render(SourceObject spec, string contentFolder, float scale, out int width, out int height)
    {
        spec.OnlyKeys("width", "height", "layers", "params");
        int fullWidth = spec.Int("width", 1, PictureGenerator.MaxSize);
        int fullHeight = spec.Int("height", 1, PictureGenerator.MaxSize);
        width = Math.Max(1, (int)(fullWidth * scale));
        height = Math.Max(1, (int)(fullHeight * scale));
        var shared = Params(spec);
        var layers = new List<Layer>();
        foreach (var (element, where) in spec.Array("layers", required: true))
        {
            string file;
            SKRect? view = null;
            var blend = SKBlendMode.SrcOver;
            var values = shared;
            if (element.ValueKind == JsonValueKind.String)
            {
                file = element.GetString()!;
            }
            else
            {
                var layer = new SourceObject(element, where);
                layer.OnlyKeys("file", "params", "view", "blend");
                file = layer.String("file");
                view = View(layer);
                blend = Blend(layer);
                values = new Dictionary<string, string>(shared, StringComparer.Ordinal);
                foreach (var (k, v) in Params(layer))
                {
                    values[k] = v;
                }
            }
            var text = Encoding.UTF8.GetString(ContentBuild.ReadContentFile(file, where, contentFolder));
            layers.Add(new Layer(Parse(Resolve(text, values, $"{where} ({file})"), $"{where} ({file})"), view, blend));
        }
        return Rasterise(layers, width, height);
    }

    /// <summary>
    /// Draws parsed layers, each stretched over the canvas (its view box, or the part of it a layer names), and returns
    /// straight-alpha pixels.
    /// </summary>
    public static Color32[] Rasterise(IReadOnlyList<Layer> layers, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint();
        foreach (var (picture, view, blend) in layers)
        {
            var box = view ?? picture.CullRect;
            // A layer that blends otherwise than over is drawn whole first, so a mask ("dstIn") clips what is below.
            paint.BlendMode = blend;
            canvas.SaveLayer(paint);
            canvas.Scale(width / box.Width, height / box.Height);
            canvas.Translate(-box.Left, -box.Top);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
        return ReadStraight(surface, width, height);
    }

    /// <summary>The surface's pixels with straight alpha, as the archives store them; row 0 at the top.</summary>
    internal static unsafe Color32[] ReadStraight(SKSurface surface, int width, int height)
    {
        var pixels = new Color32[width * height];
        fixed (Color32* p = pixels)
        {
            surface.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)p, width * 4, 0, 0);
        }
        return pixels;
    }

    /// <summary>Parses resolved SVG text once per distinct text.</summary>
    /// <exception cref="ContentException">The text is no drawable SVG.</exception>
    public static SKPicture Parse(string svg, string where) => parsed.GetOrAdd(svg, text =>
    {
        SKSvg document;
        try
        {
            document = SKSvg.CreateFromSvg(text);
        }
        catch (Exception e) when (e is System.Xml.XmlException or FormatException or ArgumentException or InvalidOperationException)
        {
            throw new ContentException(where, $"not a valid SVG drawing ({e.Message})", e);
        }
        return document.Picture is { } p && p.CullRect.Width > 0 && p.CullRect.Height > 0
            ? p
            : throw new ContentException(where, "the SVG draws nothing (it needs a viewBox and some shapes)");
    });

    /// <summary>Replaces every "${name}" token; a token with no value and no default is an error.</summary>
    public static string Resolve(string text, IReadOnlyDictionary<string, string> values, string where)
    {
        var result = new StringBuilder(text.Length);
        int at = 0;
        while (true)
        {
            int start = text.IndexOf("${", at, StringComparison.Ordinal);
            if (start < 0)
            {
                return result.Append(text, at, text.Length - at).ToString();
            }
            int end = text.IndexOf('}', start);
            if (end < 0)
            {
                throw new ContentException(where, $"unclosed token at character {start}");
            }
            result.Append(text, at, start - at).Append(Value(text[(start + 2)..end], values, where));
            at = end + 1;
        }
    }

    private static string Value(string token, IReadOnlyDictionary<string, string> values, string where)
    {
        string? fallback = null;
        int eq = token.IndexOf('=', StringComparison.Ordinal);
        if (eq >= 0)
        {
            fallback = token[(eq + 1)..];
            token = token[..eq];
        }
        string name = token, shade = "";
        int dot = token.LastIndexOf('.');
        if (dot > 0 && token[(dot + 1)..] is "dark" or "deep" or "light" or "pale")
        {
            name = token[..dot];
            shade = token[(dot + 1)..];
        }
        var value = values.TryGetValue(name, out var v) ? v : fallback
            ?? throw new ContentException(where, $"no value for the parameter '{name}'");
        return shade.Length == 0 ? value : Shade(SourceObject.ParseColor(value, $"{where} ${{{token}}}"), shade);
    }

    // Shades keep the hue: outlines are the fill darkened, not black.
    private static string Shade(Color32 c, string shade)
    {
        float f = shade switch { "dark" => 0.62f, "deep" => 0.38f, "light" => 1.35f, _ => 1.7f };
        byte Channel(byte x) => (byte)Math.Clamp(f > 1 ? x + ((255 - x) * (f - 1) / 1.4f) : x * f, 0, 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{Channel(c.r):x2}{Channel(c.g):x2}{Channel(c.b):x2}");
    }

    /// <summary>One drawing of a picture, the part of it to show, and how it meets the layers below.</summary>
    public readonly record struct Layer(SKPicture Picture, SKRect? View, SKBlendMode Blend);

    private static readonly Dictionary<string, SKBlendMode> blends = new(StringComparer.Ordinal)
    {
        ["over"] = SKBlendMode.SrcOver, ["mask"] = SKBlendMode.DstIn, ["cut"] = SKBlendMode.DstOut, ["atop"] = SKBlendMode.SrcATop,
        ["multiply"] = SKBlendMode.Multiply, ["screen"] = SKBlendMode.Screen, ["add"] = SKBlendMode.Plus, ["overlay"] = SKBlendMode.Overlay,
    };

    // "mask" keeps what is below where the layer draws, "cut" removes it there, "atop" draws only over what is below.
    private static SKBlendMode Blend(SourceObject layer)
    {
        var name = layer.String("blend", "over");
        return blends.TryGetValue(name, out var mode)
            ? mode
            : throw new ContentException($"{layer.Where}.blend", $"unknown blend '{name}' (known: {string.Join(", ", blends.Keys)})");
    }

    // "view": [x, y, width, height] of the drawing's own units, so a card's subject can also fill a square icon.
    private static SKRect? View(SourceObject layer)
    {
        if (!layer.Has("view"))
        {
            return null;
        }
        var box = layer.Element.GetProperty("view");
        if (box.ValueKind != JsonValueKind.Array || box.GetArrayLength() != 4 || box.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
        {
            throw new ContentException($"{layer.Where}.view", "the view is [x, y, width, height]");
        }
        var n = box.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
        return n[2] > 0 && n[3] > 0
            ? SKRect.Create(n[0], n[1], n[2], n[3])
            : throw new ContentException($"{layer.Where}.view", "the view needs a positive width and height");
    }

    private static Dictionary<string, string> Params(SourceObject spec)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!spec.Has("params"))
        {
            return result;
        }
        var p = spec.Object("params");
        foreach (var property in p.Element.EnumerateObject())
        {
            result[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString()!,
                JsonValueKind.Number => property.Value.GetRawText(),
                _ => throw new ContentException($"{p.Where}.{property.Name}", "a parameter is a text or a number"),
            };
        }
        return result;
    }
}
