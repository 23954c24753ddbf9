using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.FlowMap;

/// <summary>Bakes the flow maps below it into one PNG whose red and green give the direction of flow over the ground.</summary>
public class FlowMapRenderer : Behaviour
{
    /// <summary>Where the bake goes when no path is given, under the working folder.</summary>
    public const string DefaultPath = "Assets/flowmap.png";

    public float pixelPerUnit = 1f;

    /// <summary>
    /// Bakes every map below into a texture over the union of their rectangles (pixel rows counted from the smallest z,
    /// so the picture has z up) and writes it as PNG to <paramref name="path"/>, replacing any earlier one.
    /// </summary>
    public Texture RenderToMap(string path = DefaultPath)
    {
        var maps = GetComponentsInChildren<FlowMap>(includeInactive: true);
        if (maps.Length == 0)
        {
            throw new InvalidOperationException($"flow map renderer '{name}' has no flow map below it: there is nothing to bake");
        }
        if (!(pixelPerUnit > 0f) || float.IsInfinity(pixelPerUnit))
        {
            throw new InvalidOperationException($"flow map renderer '{name}' needs a positive pixelPerUnit, got {pixelPerUnit}");
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var map in maps)
        {
            map.CollectInfluences();
            minX = MathF.Min(minX, map.Min.X);
            minY = MathF.Min(minY, map.Min.Y);
            maxX = MathF.Max(maxX, map.Max.X);
            maxY = MathF.Max(maxY, map.Max.Y);
        }
        int width = (int)MathF.Ceiling((maxX - minX) * pixelPerUnit);
        int height = (int)MathF.Ceiling((maxY - minY) * pixelPerUnit);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidOperationException($"flow map renderer '{name}': its maps cover {maxX - minX} × {maxY - minY} units, which bakes to no pixel");
        }
        var texture = new Texture(width, height, "flowmap");
        var pixels = new Color32[width * height];
        float half = 0.5f / pixelPerUnit;
        for (int i = 0; i < width; i++)
        {
            for (int j = 0; j < height; j++)
            {
                var p = new Vector2(minX + (i / pixelPerUnit) + half, minY + (j / pixelPerUnit) + half);
                pixels[i + ((height - 1 - j) * width)] = GetColorFromMaps(p, maps);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var temporary = full + ".tmp";
        File.WriteAllBytes(temporary, texture.EncodeToPNG());
        File.Move(temporary, full, overwrite: true);
        return texture;
    }

    private static Color GetColorFromMaps(Vector2 pos, FlowMap[] maps)
    {
        foreach (var map in maps)
        {
            if (map.Contains(pos))
            {
                return map.GetColorAtPos(pos);
            }
        }
        return FlowMap.Neutral;
    }
}
